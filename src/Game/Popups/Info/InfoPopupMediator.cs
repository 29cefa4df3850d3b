/*
 * Presents a building's current level on two pages of one popup. The template builds both pages
 * and leaves the details page inactive; the mediator's Init fills both at once, so changing page
 * later only switches scene objects on and off. The info page reads the popup's init data, while
 * the level table reads Building and its definition, so one page can be filled when the other
 * lacks its data. BuildingLevelTable reaches the table's parts through the ILevelTableView side of
 * the view.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Popups;

public class InfoPopupView : View, ILevelTableView
{
    public SceneObject? InfoPopup;
    public SceneObject? DetailsPopup;
    public Button? CloseButton;
    public CanvasGroup? CanvasGroup;
    public CoinBarView? CoinBarView;
    public UIText? LabelText;
    public UIText? LevelTransferLabelText;
    public UIText? BuildingDescription;
    public RectTransform? CharacteristicPanelParent;
    public InfoCharItem? InfoCharItemPrefab;
    public Button? OpenDetailsButton;
    public Button? OpenInfoButton;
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

    /// <summary>
    /// A field cannot implement an interface property, so these explicit members pass the public
    /// fields on; the decoration parents are widened from RectTransform to Transform on the way.
    /// </summary>
    Table? ILevelTableView.Table => Table;
    Transform? ILevelTableView.TableRowTopDecorationParent => TableRowTopDecorationParent;
    SceneObject? ILevelTableView.RowDecorationTopPrefab => RowDecorationTopPrefab;
    Transform? ILevelTableView.TableRowDownDecorationParent => TableRowDownDecorationParent;
    SceneObject? ILevelTableView.RowDecorationDownPrefab => RowDecorationDownPrefab;
    Color ILevelTableView.OrdinaryCellsColor => OrdinaryCellsColor;
    Color ILevelTableView.HighlightedCellsColor => HighlightedCellsColor;
}

/// <summary>
/// What a building gives at its level: name, long description, current and last level, one row per characteristic
/// the level raises with its present value, and the power; a details page with every level.
/// </summary>
public class InfoPopupMediator : BuildingLevelPopupMediator<InfoPopupView>
{
    protected override void Init()
    {
        base.Init();
        // Without a view there is nothing to fill or hook up, so the coin bar, the table and the
        // listeners are all left out.
        if (View == null) return;
        ShowCoinBar(View.CoinBarView);
        BuildLevelTable();
        FillInfoPanel();
        AttachButtonListener(View.CloseButton!, CloseAndUnlockCamera);
        AttachButtonListener(View.OpenDetailsButton!, ShowDetailsPage);
        AttachButtonListener(View.OpenInfoButton!, ShowInfoPage);
        AttachButtonListener(View.DetailsBackButton!, ShowInfoPage);
    }

    public override void Destroy()
    {
        base.Destroy();
        // Counterpart of ShowCoinBar in Init. It also runs for a popup that had no view and so
        // showed no bar.
        DestroyCoinBar();
    }

    public void ShowInfoPage()
    {
        // The other page goes off before this one comes on, because both fill the same panel and
        // would overlap.
        SetActive(View!.DetailsPopup, false);
        SetActive(View.InfoPopup, true);
    }

    public void ShowDetailsPage()
    {
        SetActive(View!.InfoPopup, false);
        SetActive(View.DetailsPopup, true);
    }

    private void FillInfoPanel()
    {
        // The label is read once and used twice, as the title of the info page and as the building
        // name on the details page.
        var label = _popupInitData?.Get(PopupInitData.Keys.Label) as string ?? string.Empty;
        SetText(View!.LabelText, label);
        SetText(View.BuildingDescription, _popupInitData?.Get(PopupInitData.Keys.Description) as string ?? string.Empty);
        SetText(View.DetailsBuildingNameText, label);
        var current = _popupInitData?.Get(PopupInitData.Keys.CurrentBuildingLevel) as BuildingLevel;
        var last = _popupInitData?.Get(PopupInitData.Keys.LastBuildingLevel) as BuildingLevel;
        // The level texts and the rows need both levels. If either is missing, the method stops
        // here with the name and description already written and no rows added.
        if (current == null || last == null) return;
        var levels = current.LevelNumber + "/" + last.LevelNumber;
        SetText(View.LevelTransferLabelText, levels);
        SetText(View.DetailsBuildingLevelText, levels);
        // One row for each upgrade plus one for power: three upgrades give 4, and a level without
        // upgrades gives 1. Each row is told this total through SetHeightFor, so a further row
        // added below must be counted here too.
        var n = current.BuildingUpgrades.Length + 1;
        // The value comes from the characteristic manager, not from the upgrade entry, so a row
        // shows what the characteristic is now and not what the level adds. The enum's own name is
        // used when the settings are missing or hold no nice name.
        foreach (var up in current.BuildingUpgrades)
            AddCharacteristicItem(_characteristicsSettingsDef?.GetSetting(up.CharacteristicUpgradeType).NiceName ?? up.CharacteristicUpgradeType.ToString(),
                BuildingLevelTable.CurrentValue(_gameCharacteristicManager, up.CharacteristicUpgradeType), n);
        // Power is added last and loses its divider, since no row follows it. The result can be
        // null, hence the conditional call.
        AddCharacteristicItem(UiTexts.Get("popup.power"), current.Power, n)?.EnableDivider(false);
    }

    /// <summary>
    /// Returns null when the template or the parent is missing, or when the clone carries no
    /// InfoCharItem, so callers have to allow for null.
    /// </summary>
    private InfoCharItem? AddCharacteristicItem(string name, long value, int count)
    {
        if (View!.InfoCharItemPrefab == null || View.CharacteristicPanelParent == null) return null;
        var item = EngineObject.Instantiate(View.InfoCharItemPrefab.SceneObject, View.CharacteristicPanelParent).GetComponent<InfoCharItem>();
        item?.SetData(name, value);
        item?.SetHeightFor(count);
        return item;
    }

    private void BuildLevelTable()
    {
        var building = Building;
        var def = building != null ? _buildingDefs.GetDef(building.GetBuildingId()) : null;
        // A missing building and an unknown definition both end up as a null def, so one test
        // covers them, and past it building cannot be null. Only the table is skipped: Init
        // carries on with the info page.
        if (def == null)
        {
            Log.Error("InfoPopup: the building or its definition is missing");
            return;
        }
        BuildingLevelTable.Build(View!, def, building!.GetCurrentLevel().LevelNumber, _gameCharacteristicManager, _characteristicsSettingsDef);
    }
}

public static class InfoPopupTemplate
{
    public const string Path = "Prefabs/UI/Popups/InfoPopup";

    public static void Register() => Resources.RegisterFactory(Path, Build);

    public static SceneObject Build()
    {
        var root = PopupKit.Root("InfoPopup");
        var view = root.AddComponent<InfoPopupView>();
        view.CanvasGroup = root.AddComponent<CanvasGroup>();
        // The fade works on the same CanvasGroup that the view holds, so it has to be added to the
        // root before this line.
        root.AddComponent<CanvasGroupFadeIn>().CanvasGroup = view.CanvasGroup;
        PopupKit.InputBlocker(root);
        // the panel starts below the place of a notice under the currency bar
        var panel = PopupKit.Panel(root, PopupKit.LevelPanelSize, PopupKit.LevelPanelPosition);
        view.CloseButton = PopupKit.CloseButton(panel);
        view.CoinBarView = PopupKit.CoinBar(root);
        // The row template gets 680, the same number as the width of the Characteristics column
        // below; change the two together.
        view.InfoCharItemPrefab = PopupKit.InfoCharItemTemplate(680);

        var page = UiKit.Fill(panel, "InfoPage").SceneObject;
        view.InfoPopup = page;
        view.LabelText = PopupKit.Header(page, string.Empty, 800);
        view.LevelTransferLabelText = UiKit.Text(page, "LevelTransferLabel", string.Empty, new(0f, 1f), new(40, -150), new(680, 70), 44, PopupKit.TitleColor, TextAnchor.MiddleLeft);
        view.CharacteristicPanelParent = PopupKit.Column(page, "Characteristics", new(0f, 1f), new(40, -230), new(680, 444), 0);
        view.BuildingDescription = UiKit.Text(page, "Description", string.Empty, new(1f, 1f), new(-40, -150), new(660, 440), 34, PopupKit.BodyColor, TextAnchor.UpperLeft);
        view.OpenDetailsButton = UiKit.Button(page, "OpenDetailsButton", "ui/Button_Blue", new(0f, 0f), new(40, 40), new(340, 100), UiTexts.Get("popup.details"), 38);

        var details = UiKit.Fill(panel, "DetailsPage").SceneObject;
        view.DetailsPopup = details;
        view.DetailsBuildingNameText = PopupKit.Header(details, string.Empty, 800);
        view.DetailsBuildingLevelText = UiKit.Text(details, "DetailsLevel", string.Empty, new(0.5f, 1f), new(0, -160), new(680, 60), 40, PopupKit.TitleColor);
        // BuildTemplate returns the table with its decoration parents and prefabs, and the view
        // needs all five for ILevelTableView. The level data comes later, when Init calls
        // BuildingLevelTable.Build.
        var t = BuildingLevelTable.BuildTemplate(details, new(0, -42), new(1380, 500));
        view.Table = t.Table;
        view.TableRowTopDecorationParent = t.Top;
        view.RowDecorationTopPrefab = t.TopPrefab;
        view.TableRowDownDecorationParent = t.Down;
        view.RowDecorationDownPrefab = t.DownPrefab;
        view.DetailsBackButton = UiKit.Button(details, "DetailsBackButton", "ui/Back", new(0f, 1f), new(70, -70), new(100, 100));
        view.OpenInfoButton = UiKit.Button(details, "OpenInfoButton", "ui/Button_Green", new(0.5f, 0f), new(0, 20), new(340, 90), UiTexts.Get("popup.info"), 38);
        // The popup opens on the info page. Without this line both pages would be drawn over each
        // other until the first page change.
        details.SetActive(false);
        return root;
    }
}
