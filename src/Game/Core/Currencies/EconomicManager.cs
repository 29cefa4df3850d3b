using Castellan.Engine;
using Kavrel;

namespace Castellan.Game.Core;

/// <summary>
/// Holds the three currency amounts, saves every change at once and announces it afterwards with
/// <see cref="OnCurrencyChangedEvent"/>; adds on <see cref="AddCurrencieEvent"/> and spends on request.
/// Amounts start at 0; saved amounts are read only by <see cref="LoadCurrencies"/> (the start path that
/// resumes a saved game).
/// </summary>
public class EconomicManager : IDestroyable
{
    private Currency _woodCurrency;
    private Currency _crystalCurrency;
    private Currency _donationCurrency;
    private readonly Dictionary<CurrencyType, Currency> _currencies;

    [Inject] private IEventDispatcher _eventDispatcher;
    private readonly Subscriptions _subscriptions = new();

    public EconomicManager()
    {
        _currencies = new Dictionary<CurrencyType, Currency>();
        InitCurrencies();
    }

    private void InitCurrencies()
    {
        _woodCurrency = new Currency(0, CurrencyType.木, false);
        _crystalCurrency = new Currency(0, CurrencyType.水晶, false);
        _donationCurrency = new Currency(0, CurrencyType.赠送, false);
        foreach (var currency in new[] { _woodCurrency, _crystalCurrency, _donationCurrency })
        {
            var type = currency.GetCurrencyType();
            currency.OnChanged = _ => _eventDispatcher?.DispatchEvent(new OnCurrencyChangedEvent(type));
            _currencies.Add(type, currency);
        }
    }

    [PostConstruct]
    public void PostConstruct()
    {
        _subscriptions.Listen<AddCurrencieEvent>(_eventDispatcher, OnAddCurrency);
    }

    private void OnAddCurrency(AddCurrencieEvent e)
    {
        if (Find(e.CurrencyType) is { } currency) currency.Add(e.Value);
    }

    /// <summary>Reads the saved amounts of wood, crystal and premium, in this order, without notifying.</summary>
    public void LoadCurrencies()
    {
        _woodCurrency.Load();
        _crystalCurrency.Load();
        _donationCurrency.Load();
    }

    /// <summary>The save-file key of each currency, in the order wood, crystal, premium.</summary>
    public IEnumerable<string> CurrencySaveKeys => _currencies.Values.Select(c => c.SaveKey);

    public long GetCurrency(CurrencyType type) => Find(type)?.GetAmount() ?? 0;

    public bool TrySpendCurrency(CurrencyType type, long amount) => Find(type)?.TrySpend(amount) ?? false;

    /// <summary>A new map of every amount, in the order wood, crystal, premium.</summary>
    public Dictionary<CurrencyType, long> GetAllCurrencies()
    {
        var all = new Dictionary<CurrencyType, long>();
        foreach (var (type, currency) in _currencies) all.Add(type, currency.GetAmount());
        return all;
    }

    public void OnDestroy()
    {
        _subscriptions.DisposeAll();
    }

    private Currency? Find(CurrencyType type)
    {
        if (_currencies.TryGetValue(type, out var currency)) return currency;
        Log.Error($"EconomicManager: there is no currency {(int)type}");
        return null;
    }
}
