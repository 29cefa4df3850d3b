namespace Castellan.Game.Core;

/// <summary>An amount of one currency (a reward, or a bound of the kill reward).</summary>
[Serializable]
public class CurrencieReward
{
    public CurrencyType CurrencyType { get; init; }
    public long Value { get; set; } // writable: tests set it on built definitions
}
