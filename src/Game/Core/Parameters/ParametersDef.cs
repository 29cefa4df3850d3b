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

    /// <summary>Top speed of enemy units.</summary>
    public float MaxEnemySpeed { get; init; }

    /// <summary>Top speed of the player's units.</summary>
    public float MaxPlayerSpeed { get; init; }

    /// <summary>Largest number of live enemy groups the battle keeps on the field (1 to 30).</summary>
    public int MaxSandboxGroup { get; set; } // writable: the check scenes, benchmarks and tests hold the battle still with it

    /// <summary>No code reads it (0 to 2).</summary>
    public float MinDistToUpSpeed { get; init; }

    /// <summary>No code reads it (1 to 2).</summary>
    public float MultiUpSpeed { get; init; }

    /// <summary>Size of the battlefield, centred on the origin; a tutorial action switches it.</summary>
    public Vector2 GridSize { get; set; } // writable: a tutorial action switches it

    /// <summary>Start point of the player's group and of the battle camera.</summary>
    public Vector3 StartPosition { get; init; }

    /// <summary>Radius of a new group's free-place test.</summary>
    public float GroupColliderCheckerRadius { get; init; } = 1f;

    /// <summary>Player units farther than this (plus count / 15) from their group's point do not move its average.</summary>
    public float DistanceForIgnoringUnit { get; init; } = 10f;

    /// <summary>Units farther than this from their group's average point stray off into groups of their own.</summary>
    public float DistanceForExcludeUnit { get; init; } = 5f;

    /// <summary>Strayed units within this distance of each other form one new group.</summary>
    public float DistanceForNeighbourUnits { get; init; } = 2f;

    /// <summary>Seconds between two checks for straying units (0.5 to 10).</summary>
    public float TimeForCheckExclusingUnits { get; init; } = 2f;

    /// <summary>
    /// Loads the asset from content. A missing or unreadable file gives a new asset with the defaults
    /// (logged); values that would break the battle (negative speeds or sizes, a non-positive check period)
    /// are logged by field and keep their defaults.
    /// </summary>
    public static ParametersDef Load(string path = ContentPath, ContentReport? report = null) =>
        ContentReport.Run(report, r => Read(path, r));

    private static ParametersDef Read(string path, ContentReport report)
    {
        var data = Content.LoadJson<ParametersDef.Data>(path);
        if (data == null)
            return Create<ParametersDef>();
        // the declared rules put a value that would break the battle back to its default
        ContentRules.Check(data, path, report);
        var def = new ParametersDef
        {
            Name = nameof(ParametersDef),
            MaxEnemySpeed = data.MaxEnemySpeed,
            MaxPlayerSpeed = data.MaxPlayerSpeed,
            MaxSandboxGroup = data.MaxSandboxGroup,
            MinDistToUpSpeed = data.MinDistToUpSpeed,
            MultiUpSpeed = data.MultiUpSpeed,
            StartPosition = data.StartPosition,
            GroupColliderCheckerRadius = data.GroupColliderCheckerRadius,
            DistanceForIgnoringUnit = data.DistanceForIgnoringUnit,
            DistanceForExcludeUnit = data.DistanceForExcludeUnit,
            DistanceForNeighbourUnits = data.DistanceForNeighbourUnits,
            TimeForCheckExclusingUnits = data.TimeForCheckExclusingUnits,
            EnableRewardForKillingEnemies = data.EnableRewardForKillingEnemies,
            MinCurrencieReward = data.MinCurrencieReward ?? Array.Empty<CurrencieReward>(),
            MaxCurrencieReward = data.MaxCurrencieReward ?? Array.Empty<CurrencieReward>(),
            DieRewardCurrencieOffset = data.DieRewardCurrencieOffset,
        };
        if (data.GridSize.X >= 0 && data.GridSize.Y >= 0) def.GridSize = data.GridSize;
        else report.Add(path, nameof(GridSize), $"{data.GridSize} {Data.Kept}");
        def.CheckRewards(path, report);
        return def;
    }

    /// <summary>The file's shape: the asset's fields by name.</summary>
    public sealed partial class Data
    {
        /// <summary>What a value that would break the battle is told (after the value); the default is kept.</summary>
        internal const string Kept = "is not allowed; the default is kept.";

        [Range(0, Message = "{0} " + Kept, Mend = 0)] public float MaxEnemySpeed;
        [Range(0, Message = "{0} " + Kept, Mend = 0)] public float MaxPlayerSpeed;
        [Range(0, Message = "{0} " + Kept, Mend = 0)] public int MaxSandboxGroup;
        public float MinDistToUpSpeed;
        public float MultiUpSpeed;
        public Vector2 GridSize;
        public Vector3 StartPosition;
        [Range(0, Message = "{0} " + Kept, Mend = 1)] public float GroupColliderCheckerRadius = 1f;
        [Range(0, Message = "{0} " + Kept, Mend = 10)] public float DistanceForIgnoringUnit = 10f;
        [Range(0, Message = "{0} " + Kept, Mend = 5)] public float DistanceForExcludeUnit = 5f;
        [Range(0, Message = "{0} " + Kept, Mend = 2)] public float DistanceForNeighbourUnits = 2f;
        [Range(0, AboveMin = true, Message = "{0} " + Kept, Mend = 2)] public float TimeForCheckExclusingUnits = 2f;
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
