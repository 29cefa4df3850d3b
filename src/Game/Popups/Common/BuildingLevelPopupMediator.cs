using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

/// <summary>
/// What the info and the upgrade popups' views share: the close button and the fade, the currency bar, the level
/// line and the characteristics column of the first page, and the details page with its level table.
/// </summary>
public abstract class BuildingLevelPopupView : View, ILevelTableView
{
    public SceneObject? DetailsPopup;
    public Button? CloseButton;
    public CanvasGroup? CanvasGroup;
    public CoinBarView? CoinBarView;
    public UIText? LevelTransferLabelText;
    public RectTransform? CharacteristicPanelParent;
    public InfoCharItem? InfoCharItemPrefab;
    public Button? OpenDetailsButton;
    public UIText? DetailsBuildingNameText;
    public UIText? DetailsBuildingLevelText;
    public Button? DetailsBackButton;
    public Table? Table;
    public RectTransform? TableRowTopDecorationParent;
    public SceneObject? RowDecorationTopPrefab;
    public RectTransform? TableRowDownDecorationParent;
    public SceneObject? RowDecorationDownPrefab;
    public Color OrdinaryCellsColor = PopupKit.BodyColor;
    public Color HighlightedCellsColor = PopupKit.HighlightColor;

    Table? ILevelTableView.Table => Table;
    Transform? ILevelTableView.TableRowTopDecorationParent => TableRowTopDecorationParent;
    SceneObject? ILevelTableView.RowDecorationTopPrefab => RowDecorationTopPrefab;
    Transform? ILevelTableView.TableRowDownDecorationParent => TableRowDownDecorationParent;
    SceneObject? ILevelTableView.RowDecorationDownPrefab => RowDecorationDownPrefab;
    Color ILevelTableView.OrdinaryCellsColor => OrdinaryCellsColor;
    Color ILevelTableView.HighlightedCellsColor => HighlightedCellsColor;
}

/// <summary>
/// What the info and the upgrade popups of a building share: the building named by the init data's ID, the
/// currency bar on top, the level table's services, and closing that lets the camera go from the building.
/// </summary>
public abstract class BuildingLevelPopupMediator<T> : PopupMediator<T> where T : class, IView
{
    [Inject] public GameCharacteristicManager _gameCharacteristicManager;
    [Inject] public CharacteristicsSettingsDef _characteristicsSettingsDef;
    [Inject] public BuildingSystem _buildingSystem;
    [Inject] public BuildingDefs _buildingDefs;
    [Inject] public EconomicManager _economicManager;
    [Inject] public CurrenciesSettingsDef _currenciesSettingsDef;
    protected PopupInitData? _popupInitData;
    private CoinBarMediator? _coinBarMediator;

    public override void SetInitData(ViewInitData data) => _popupInitData = data as PopupInitData;

    protected string Id => _popupInitData?.Get(PopupInitData.Keys.ID) as string ?? string.Empty;

    protected IBuildingController? Building => _buildingSystem.GetBuilding(Id);

    /// <summary>Runs the currency bar in <paramref name="view"/>, when the popup has one.</summary>
    protected void ShowCoinBar(CoinBarView? view)
    {
        if (!view) return;
        _coinBarMediator = new CoinBarMediator();
        _coinBarMediator.Initialize(view!, EventDispatcher, _economicManager, _currenciesSettingsDef);
    }

    protected void DestroyCoinBar() => _coinBarMediator?.Destroy();

    /// <summary>Closes the popup, lets the camera go from the building and refreshes the building's action buttons.</summary>
    protected void CloseAndUnlockCamera()
    {
        Close();
        var building = Building;
        var collider = building?.GetBuildingCollider();
        if (collider != null)
        {
            var c = collider.Bounds.Center;
            DispatchEvent(new UnlockCameraOnBuildingEvent(new Vector2(c.X, c.Y)));
        }
        building?.RefreshActionCanvas();
    }

    protected static void SetText(UIText? text, string value)
    {
        if (text) text!.Text = value;
    }

    protected static void SetActive(SceneObject? so, bool on)
    {
        if (so) so!.SetActive(on);
    }
}
