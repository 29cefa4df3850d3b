using Kavrel;

namespace Castellan.Game.Core;

/// <summary>Asks for an amount to be added to a currency.</summary>
public class AddCurrencieEvent : AbstractEvent
{
    public CurrencyType CurrencyType;
    public long Value;

    public AddCurrencieEvent(CurrencyType currencyType, long value)
    {
        CurrencyType = currencyType;
        Value = value;
    }
}

/// <summary>Announces that one currency's amount changed (and was saved).</summary>
public class OnCurrencyChangedEvent : AbstractEvent
{
    public CurrencyType CurrencyType;

    public OnCurrencyChangedEvent(CurrencyType currencyType)
    {
        CurrencyType = currencyType;
    }
}
