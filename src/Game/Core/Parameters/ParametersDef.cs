using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Core;

/// <summary>
/// The battle's tuning values (definition asset). The field defaults are those of a new asset; the
/// game's values come from content/defs/battle/parameters.json. The ranges in the comments bound only
/// what an author should type; the code does not clamp.
/// The kill-reward fields (EnableRewardForKillingEnemies, MinCurrencieReward, MaxCurrencieReward,
/// DieRewardCurrencieOffset) live beside the currencies (see ParametersDef.Rewards).
/// </summary>
public sealed partial class ParametersDef : Asset
{
    public const string ContentPath = "defs/battle/parameters.json";

    /// <summary>What a value that would break the battle is told; the default is kept.</summary>
    private const string Kept = "{0} is not allowed; the default is kept.";

    /// <summary>Top speed of enemy units.</summary>
    [Range(0, Message = Kept, Mend = 0)] public float MaxEnemySpeed { get; init; }

    /// <summary>Top speed of the player's units.</summary>
    [Range(0, Message = Kept, Mend = 0)] public float MaxPlayerSpeed { get; init; }

    /// <summary>Largest number of live enemy groups the battle keeps on the field (1 to 30).</summary>
    [Range(0, Message = Kept, Mend = 0)] public int MaxSandboxGroup { get; set; } // writable: the check scenes, benchmarks and tests hold the battle still with it

    /// <summary>No code reads it (0 to 2).</summary>
    public float MinDistToUpSpeed { get; init; }

    /// <summary>No code reads it (1 to 2).</summary>
    public float MultiUpSpeed { get; init; }

    /// <summary>Size of the battlefield, centred on the origin; a tutorial action switches it.</summary>
    public Vector2 GridSize { get; set; } // writable: a tutorial action switches it

    /// <summary>Start point of the player's group and of the battle camera.</summary>
    public Vector3 StartPosition { get; init; }

    /// <summary>Radius of a new group's free-place test.</summary>
    [Range(0, Message = Kept, Mend = 1)] public float GroupColliderCheckerRadius { get; init; } = 1f;

    /// <summary>Player units farther than this (plus count / 15) from their group's point do not move its average.</summary>
    [Range(0, Message = Kept, Mend = 10)] public float DistanceForIgnoringUnit { get; init; } = 10f;

    /// <summary>Units farther than this from their group's average point stray off into groups of their own.</summary>
    [Range(0, Message = Kept, Mend = 5)] public float DistanceForExcludeUnit { get; init; } = 5f;

    /// <summary>Strayed units within this distance of each other form one new group.</summary>
    [Range(0, Message = Kept, Mend = 2)] public float DistanceForNeighbourUnits { get; init; } = 2f;

    /// <summary>Seconds between two checks for straying units (0.5 to 10).</summary>
    [Range(0, AboveMin = true, Message = Kept, Mend = 2)] public float TimeForCheckExclusingUnits { get; init; } = 2f;

    /// <summary>
    /// Loads the asset from content. A missing or unreadable file gives a new asset with the defaults
    /// (logged); values that would break the battle (negative speeds or sizes, a non-positive check period)
    /// are logged by field and keep their defaults.
    /// </summary>
    public static ParametersDef Load(string path = ContentPath, ContentReport? report = null) =>
        ContentReport.Run(report, r => Read(path, r));

    private static ParametersDef Read(string path, ContentReport report)
    {
        var def = Content.LoadJson<ParametersDef>(path);
        if (def == null)
            return Create<ParametersDef>();
        def.Name = nameof(ParametersDef);
        // the declared rules put a value that would break the battle back to its default
        ContentRules.Check(def, path, report);
        if (!(def.GridSize.X >= 0 && def.GridSize.Y >= 0))
        {
            report.Add(path, nameof(GridSize), string.Format(Kept, def.GridSize));
            def.GridSize = default;
        }
        def.CheckRewards(path, report);
        return def;
    }
}

/// <summary>Tutorial tuning values (definition asset); the game state receives it, no code reads the values.</summary>
public sealed class TutorialSettingsDef : Asset
{
    public float DistanceToNearbyEnemiesGroup { get; init; } = 5f;
    public float PauseBeforeFindingEnemiesNearbyGroup { get; init; } = 5f;
}

/// <summary>Fixed constants of the unit animation.</summary>
public static class StaticVariablesManager
{
    /// <summary>Delays of the walk loop's four actions, in seconds.</summary>
    public static readonly float[] WalkAnimationDelays = { 0.06f, 0.12f, 0.06f, 0.12f };

    /// <summary>Delays of the hurt tint's three actions, in seconds.</summary>
    public static readonly float[] DamageAnimationDelays = { 0.09f, 0.06f, 0.1f };

    /// <summary>The light red tint of a hurt unit.</summary>
    public static readonly Color DamageColor = new(1f, 165f / 255f, 165f / 255f, 1f);
}

/// <summary>Resource sub-paths of the screen templates under "Prefabs/UI/".</summary>
public static class PathsString
{
    public const string BATTLE_SCREEN_ROOT = "BattleScreen/";
    public const string FAILED_SCREEN_ROOT = "FailedScreen/";
    public const string QUEST_SCREEN_ROOT = "QuestScreen/";
    public const string TOP_BAR_SCREEN_ROOT = "TopBarScreen/";
    public const string BUILD_SCREEN_ROOT = "BuildScreen/";
    public const string DEF_PATH = "Defs/";
}
