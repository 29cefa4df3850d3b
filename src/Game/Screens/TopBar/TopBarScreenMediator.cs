/*
 * Shows the player's power and one item per currency along the top edge, and keeps both current.
 * TopBarScreenTemplate builds the objects and fills the view's fields; the mediator's Init then
 * creates the currency items through CurrencyRow, writes the power and subscribes to changes. Each
 * event leads to a fresh read from the economy or the profile, so the events only say that
 * something changed. The item template is shared through CurrencyItemPath.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Screens;

/// <summary>The bar along the top of the screen: the player's power and a row of currencies. Fades in each time it is shown.</summary>
public class TopBarScreenView : View
{
    public const float FadeInSeconds = 0.5f;

    public UIText? PowerCountText;
    public RectTransform? CoinBarParent;
    public CustomHorizontalLayout? CoinBarLayout;
    public SceneObject? CurrencyItemPrefab;
    [SerializeField] public CanvasGroup? _canvasGroup;

    /// <summary>
    /// Ends a fade still running on the group before starting from 0, so that two tweens don't
    /// drive the same alpha. Without a canvas group the bar simply appears; the template adds the
    /// view before it assigns the group.
    /// </summary>
    protected override void OnEnable()
    {
        if (_canvasGroup == null) return;
        Tweens.Kill(_canvasGroup);
        _canvasGroup.Alpha = 0f;
        _canvasGroup.TweenAlpha(1f, FadeInSeconds);
    }
}

/// <summary>Shows the currencies and the power in both modes and follows their changes.</summary>
public class TopBarScreenMediator : Mediator<TopBarScreenView>
{
    [Inject] public EconomicManager _economicManager;
    [Inject] public CurrenciesSettingsDef _currenciesSettings;
    [Inject] public PlayerProfile _playerProfile;

    private Dictionary<CurrencyType, CurrencyItem> _currencyItems = new();

    /// <summary>
    /// Init puts a new dictionary in place, so a reference taken before it does not see the items.
    /// </summary>
    public IReadOnlyDictionary<CurrencyType, CurrencyItem> CurrencyItems => _currencyItems;

    protected override void Init()
    {
        base.Init();
        // The items are made before the events are listened to. A change is matched to an item by
        // its type, and a currency that GetAllCurrencies did not return here has no item, so its
        // later changes are ignored.
        _currencyItems = new Dictionary<CurrencyType, CurrencyItem>();
        if (View != null)
            CurrencyRow.CreateCurrencyItems(_currencyItems, View.CurrencyItemPrefab, View.CoinBarParent, View.CoinBarLayout, _economicManager, _currenciesSettings);
        UpdatePower();
        Subscriptions.Listen<OnCurrencyChangedEvent>(EventDispatcher, OnCurrencyChanged);
        Subscriptions.Listen<OnPlayerPowerChanged>(EventDispatcher, OnPlayerPowerChanged);
    }

    private void OnCurrencyChanged(OnCurrencyChangedEvent e) =>
        CurrencyRow.OnCurrencyChanged(_currencyItems, e.CurrencyType, View?.CoinBarLayout, _economicManager);

    private void OnPlayerPowerChanged(OnPlayerPowerChanged e) => UpdatePower();

    private void UpdatePower()
    {
        // Leaves the text as it is when the view, its label or the profile is missing.
        if (View?.PowerCountText == null || _playerProfile == null) return;
        View.PowerCountText.Text = _playerProfile.GetCharacteristicValue(ProfileCharacteristicType.Power).FormatGroupedNumber();
    }
}

/// <summary>The top bar's template and the currency item it repeats.</summary>
public static class TopBarScreenTemplate
{
    public const string Path = "Prefabs/UI/TopBarScreen/TopBarScreen";
    public const string CurrencyItemPath = "Prefabs/UI/Components/CurrencyItem";

    /// <summary>Where the bar's plates end, in reference pixels from the top edge.</summary>
    public const float PlatesBottom = PlatesTop + PlateHeight;

    /// <summary>
    /// The plates span 24 to 108 from the top, which makes PlatesBottom 108.
    /// </summary>
    public const float PlatesTop = 24f, PlateHeight = 84f;

    public static void Register()
    {
        Resources.RegisterFactory(Path, Build);
        Resources.RegisterFactory(CurrencyItemPath, BuildCurrencyItem);
    }

    public static SceneObject Build()
    {
        var root = UiKit.Root("TopBarScreen");
        var view = root.AddComponent<TopBarScreenView>();
        view._canvasGroup = root.AddComponent<CanvasGroup>();

        var power = UiKit.Image(root, "PowerPlate", "ui/CurrencyPlate", new(0f, 1f), new(30, -PlatesTop), new(300, PlateHeight)).SceneObject;
        UiKit.Image(power, "PowerIcon", "icons/Power", new(0f, 0.5f), new(10, 0), new(70, 70));
        view.PowerCountText = UiKit.Text(power, "PowerCountText", "0", new(0f, 0.5f), new(90, 0), new(200, 70), 40, alignment: TextAnchor.MiddleLeft);

        // Created with its pivot on the top edge, then re-pivoted to its centre and placed again
        // at -66: 24 down to the plates and half of their 84. Those literals have to follow
        // PlatesTop and PlateHeight.
        var row = UiKit.Rect(root, "CoinBar", new(0.5f, 1f), new(0, -PlatesTop - PlateHeight / 2), new(900, PlateHeight));
        row.Pivot = UiKit.Centre;
        row.AnchoredPosition = new Vector2(0, -24 - 42);
        view.CoinBarParent = row;
        view.CoinBarLayout = row.SceneObject.AddComponent<CustomHorizontalLayout>();
        view.CoinBarLayout.spacing = 24;
        view.CoinBarLayout.childAlignment = ChildAlignment.Middle;
        // Loading goes through the factory set by Register; if it gives nothing, the template is
        // built directly.
        view.CurrencyItemPrefab = Resources.Load<SceneObject>(CurrencyItemPath) ?? BuildCurrencyItem();
        return root;
    }

    /// <summary>
    /// CurrencyRow looks for the CurrencyItem component on the instantiated root, so it has to stay
    /// there. Within the width of 260 the icon covers 8 to 76 and the amount 84 to 250.
    /// </summary>
    public static SceneObject BuildCurrencyItem()
    {
        var root = SceneObject.CreateUI("CurrencyItem", null, template: true);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(260, 84);
        var item = root.AddComponent<CurrencyItem>();
        var plate = root.AddComponent<Image>();
        plate.Sprite = Sprites.Get("ui/CurrencyPlate");
        plate.Type = plate.Sprite != null && plate.Sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        plate.RaycastTarget = false;
        // No sprite yet: CurrencyRow sets the icon for each currency on the copies it makes.
        item.CurrencyIconImage = UiKit.Image(root, "CurrencyIcon", null, new(0f, 0.5f), new(8, 0), new(68, 68));
        item.CountText = UiKit.Text(root, "CountText", "0", new(0f, 0.5f), new(84, 0), new(166, 70), 40, alignment: TextAnchor.MiddleLeft);
        return root;
    }
}
