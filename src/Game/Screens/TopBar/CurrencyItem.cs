using Castellan.Engine;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Game.Screens;

/// <summary>One currency of a currency row: its icon and its amount.</summary>
public class CurrencyItem : Component
{
    public Image? CurrencyIconImage;
    public UIText? CountText;

    public void SetCurrencyIcon(Sprite? sprite)
    {
        if (CurrencyIconImage != null) CurrencyIconImage.Sprite = sprite;
    }

    public void SetCurrencyCountText(long amount)
    {
        if (CountText != null) CountText.Text = ((double)amount).FormatShortNumber();
    }
}

/// <summary>The row of currencies inside a popup's view.</summary>
public class CoinBarView : View
{
    public RectTransform? CoinBarParent;
    public CustomHorizontalLayout? CoinBarLayout;
    public SceneObject? CurrencyItemPrefab;
}

/// <summary>
/// Keeps a popup's currency row in step with the economy. Not a view mediator: the owning popup creates it,
/// initialises it on the <see cref="CoinBarView"/> of its own view and destroys it with itself (the items go
/// with the popup's view).
/// </summary>
public class CoinBarMediator
{
    public IEventDispatcher? EventDispatcher;
    private readonly Subscriptions _subscriptions = new();
    private EconomicManager? _economicManager;
    private CurrenciesSettingsDef? _currenciesSettings;
    private Dictionary<CurrencyType, CurrencyItem> _currencyItems = new();
    public CoinBarView? View;

    public IReadOnlyDictionary<CurrencyType, CurrencyItem> CurrencyItems => _currencyItems;

    public void Initialize(CoinBarView view, IEventDispatcher eventDispatcher, EconomicManager economicManager, CurrenciesSettingsDef currenciesSettings)
    {
        View = view;
        EventDispatcher = eventDispatcher;
        _economicManager = economicManager;
        _currenciesSettings = currenciesSettings;
        _currencyItems = new Dictionary<CurrencyType, CurrencyItem>();
        CurrencyRow.CreateCurrencyItems(_currencyItems, view?.CurrencyItemPrefab, view?.CoinBarParent, view?.CoinBarLayout, _economicManager, _currenciesSettings);
        if (EventDispatcher != null) _subscriptions.Listen<OnCurrencyChangedEvent>(EventDispatcher, OnCurrencyChanged);
    }

    public void Destroy() => _subscriptions.DisposeAll();

    private void OnCurrencyChanged(OnCurrencyChangedEvent e) =>
        CurrencyRow.OnCurrencyChanged(_currencyItems, e.CurrencyType, View?.CoinBarLayout, _economicManager);
}

/// <summary>What the top bar and the popups' currency rows share: building the items and following a change.</summary>
internal static class CurrencyRow
{
    /// <summary>How long the row is laid out again every frame after its items were made, while they settle.</summary>
    public const float SettleSeconds = 5f;

    public static void CreateCurrencyItems(Dictionary<CurrencyType, CurrencyItem> items, SceneObject? prefab, RectTransform? parent,
        CustomHorizontalLayout? layout, EconomicManager? economy, CurrenciesSettingsDef? settings)
    {
        if (economy == null) return;
        if (prefab == null || parent == null)
        {
            Log.Error("Currency row: the item template or its parent is missing");
            return;
        }
        foreach (var (type, amount) in economy.GetAllCurrencies())
        {
            var item = EngineObject.Instantiate(prefab, parent).GetComponent<CurrencyItem>();
            if (item == null)
            {
                Log.Error("Currency row: the item template has no CurrencyItem");
                return;
            }
            item.SetCurrencyIcon(settings?.GetSoftIcon(type)?.Sprite);
            item.SetCurrencyCountText(amount);
            items[type] = item;
        }
        layout?.UpdateLayoutForTime(SettleSeconds);
    }

    public static void OnCurrencyChanged(Dictionary<CurrencyType, CurrencyItem> items, CurrencyType type, CustomHorizontalLayout? layout, EconomicManager? economy)
    {
        if (economy == null || !items.TryGetValue(type, out var item) || item == null) return;
        item.SetCurrencyCountText(economy.GetCurrency(type));
        layout?.ApplyLayout();
    }
}
