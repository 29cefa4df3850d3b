namespace Castellan.Game.Core;

/// <summary>One currency's amount, saved under "Currency" + the member name on every change.</summary>
public class Currency
{
    private long _value;
    private long _startValue;
    private CurrencyType _currencyType;

    /// <summary>Called after every change, once the new amount is saved.</summary>
    public Action<Currency>? OnChanged;

    public Currency(long startValue, CurrencyType currencyType, bool load)
    {
        _value = _startValue = startValue;
        _currencyType = currencyType;
        if (load) Load();
    }

    public string SaveKey => SaveKeys.Currency + _currencyType.MemberName();

    public long GetAmount() => _value;

    public CurrencyType GetCurrencyType() => _currencyType;

    /// <summary>Adds any amount, of any sign; the sum stops at the 64-bit limits instead of wrapping round.</summary>
    public void Add(long amount)
    {
        _value = SaturatingLong.Add(_value, amount);
        Save();
        OnChanged?.Invoke(this);
    }

    /// <summary>Spends when the amount would not fall below 0 (otherwise changes nothing); spending a negative
    /// amount adds, and stops at the 64-bit limit.</summary>
    public bool TrySpend(long amount)
    {
        var after = SaturatingLong.Subtract(_value, amount);
        if (after < 0) return false;
        _value = after;
        Save();
        OnChanged?.Invoke(this);
        return true;
    }

    public void Save() => SaveSystem.Save<long>(SaveKey, _value);

    /// <summary>Reads the saved amount (the start value when none); does not notify.</summary>
    public void Load() => _value = SaveSystem.Load<long>(SaveKey, _startValue);
}
