using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>
/// The battle's tuning values. The field values below are those of a new definition; the game's values
/// come from its content file. The editor ranges of the authoring tool are not enforced here.
/// </summary>
public class ParametersDef : Asset, IDefinitionCheck
{
    public float MaxEnemySpeed;
    public float MaxPlayerSpeed;
    /// <summary>Largest enemy group the battle spawns (authored from 1 to 30).</summary>
    public int MaxSandboxGroup;
    /// <summary>Authored from 0 to 2; nothing reads it.</summary>
    public float MinDistToUpSpeed;
    /// <summary>Authored from 1 to 2; nothing reads it.</summary>
    public float MultiUpSpeed;
    /// <summary>Size of the battlefield, centred on the origin; a tutorial action switches it.</summary>
    public Vector2 GridSize;
    /// <summary>Start point of the player's group and of the battle camera.</summary>
    public Vector3 StartPosition;
    public float GroupColliderCheckerRadius = 1;
    public float DistanceForIgnoringUnit = 10;
    public float DistanceForExcludeUnit = 5;
    public float DistanceForNeighbourUnits = 2;
    /// <summary>Seconds between a group's checks for straying units (authored from 0.5 to 10).</summary>
    public float TimeForCheckExclusingUnits = 2;
    /// <summary>Kills pay currency; switched on by the start path and by a tutorial action.</summary>
    public bool EnableRewardForKillingEnemies;
    /// <summary>Lower bounds of the kill reward (inclusive), one entry per currency.</summary>
    public CurrencieReward[] MinCurrencieReward = Array.Empty<CurrencieReward>();
    /// <summary>Upper bounds of the kill reward (exclusive), paired by index with <see cref="MinCurrencieReward"/>.</summary>
    public CurrencieReward[] MaxCurrencieReward = Array.Empty<CurrencieReward>();
    /// <summary>Offset of the floating reward text from the dying unit.</summary>
    public Vector2 DieRewardCurrencieOffset;

    /// <summary>
    /// Keeps only the kill-reward pairs a kill can pay: both entries present, the same currency, whole
    /// numbers of 32 bits, the minimum not above the maximum. Every other pair is logged and dropped, so
    /// paying a kill never fails.
    /// </summary>
    public void Validate(string source)
    {
        var min = MinCurrencieReward ?? Array.Empty<CurrencieReward>();
        var max = MaxCurrencieReward ?? Array.Empty<CurrencieReward>();
        if (min.Length != max.Length)
            Log.Error($"{source}: MinCurrencieReward has {min.Length} entries and MaxCurrencieReward {max.Length}; the unpaired entries are skipped");

        var keptMin = new List<CurrencieReward>();
        var keptMax = new List<CurrencieReward>();
        for (int i = 0; i < Math.Min(min.Length, max.Length); i++)
        {
            var why = WhyUnpayable(min[i], max[i]);
            if (why != null)
            {
                Log.Error($"{source}: kill reward entry {i} is skipped: {why}");
                continue;
            }
            keptMin.Add(min[i]);
            keptMax.Add(max[i]);
        }
        MinCurrencieReward = keptMin.ToArray();
        MaxCurrencieReward = keptMax.ToArray();
    }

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
