using System.Numerics;
using System.Text.Json.Serialization;
using Castellan.Engine;

namespace Castellan.Game.Core;

// The kill reward's part of the battle parameters.
public sealed partial class ParametersDef
{
    /// <summary>Kills pay currency; switched on by the start path and by a tutorial action.</summary>
    public bool EnableRewardForKillingEnemies { get; set; } // writable: the start path and a tutorial action switch it

    /// <summary>Lower bounds of the kill reward (inclusive), one entry per currency.</summary>
    [JsonInclude] public CurrencieReward[] MinCurrencieReward { get; internal set; } = Array.Empty<CurrencieReward>(); // internal: its lint passes drop bad entries

    /// <summary>Upper bounds of the kill reward (exclusive), paired by index with <see cref="MinCurrencieReward"/>.</summary>
    [JsonInclude] public CurrencieReward[] MaxCurrencieReward { get; internal set; } = Array.Empty<CurrencieReward>(); // internal: its lint passes drop bad entries

    /// <summary>Offset of the floating reward text from the dying unit.</summary>
    public Vector2 DieRewardCurrencieOffset { get; init; }

    /// <summary>
    /// Keeps only the kill-reward pairs a kill can pay: both entries present, the same currency, bounds of
    /// 32 bits, the minimum not above the maximum. Every other pair is logged and dropped, so paying a kill
    /// never fails.
    /// </summary>
    public void CheckRewards(string file, ContentReport report) => ContentLints.Scope(report).Lint(this, file);

    /// <summary>Null when a kill can pay this pair; otherwise why not.</summary>
    public static string? WhyUnpayable(CurrencieReward? min, CurrencieReward? max)
    {
        if (min == null || max == null) return "an entry is empty";
        if (min.CurrencyType != max.CurrencyType)
            return $"the minimum is in {min.CurrencyType.MemberName()} and the maximum in {max.CurrencyType.MemberName()}";
        if (!Enum.IsDefined(min.CurrencyType)) return $"{(int)min.CurrencyType} is not a currency";
        if (min.Value < int.MinValue || min.Value > int.MaxValue || max.Value < int.MinValue || max.Value > int.MaxValue)
            return "the bounds do not fit in 32 bits";
        if (min.Value > max.Value) return $"the minimum {min.Value} is above the maximum {max.Value}";
        return null;
    }
}

/// <summary>
/// Keeps only the kill-reward pairs a kill can pay (<see cref="ParametersDef.WhyUnpayable"/>): both lists pair up by
/// index, and every other pair is named and dropped, so paying a kill never fails.
/// </summary>
public sealed class KillRewardsArePayable : IContentLint<ParametersDef>
{
    public void Check(ParametersDef def, ContentScope scope)
    {
        var min = def.MinCurrencieReward ?? Array.Empty<CurrencieReward>();
        var max = def.MaxCurrencieReward ?? Array.Empty<CurrencieReward>();
        if (min.Length != max.Length)
            scope.Fault("MinCurrencieReward", $"has {min.Length} entries and MaxCurrencieReward {max.Length}; the unpaired entries are skipped");

        var keptMin = new List<CurrencieReward>();
        var keptMax = new List<CurrencieReward>();
        for (int i = 0; i < Math.Min(min.Length, max.Length); i++)
        {
            if (ParametersDef.WhyUnpayable(min[i], max[i]) is { } why)
            {
                scope.Fault($"kill reward entry {i}", $"skipped: {why}");
                continue;
            }
            keptMin.Add(min[i]);
            keptMax.Add(max[i]);
        }
        def.MinCurrencieReward = keptMin.ToArray();
        def.MaxCurrencieReward = keptMax.ToArray();
    }
}
