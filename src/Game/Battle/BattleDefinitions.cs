using Castellan.Engine;
using Castellan.Game.Core;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Castellan.Game.Battle;

/// <summary>
/// The battle's definitions as loaded from content/defs/battle: unit kinds, group compositions,
/// unit icons and the group manager's template data. Bad records are reported by name and left out.
/// </summary>
public sealed class BattleDefinitions
{
    public const string UnitsPath = "defs/battle/units.json";
    public const string GroupsPath = "defs/battle/groups.json";
    public const string BattlePath = "defs/battle/battle.json";

    /// <summary>Distance from its destination within which a unit stops (the steering's stop distance).</summary>
    public const float SteeringStopDistance = 0.5f;

    public readonly List<Unit> Units = new();
    public readonly List<GroupDef> Groups = new();
    public UnitIconsDef Icons { get; } = new();
    public BattleTemplateData Battle { get; private set; } = new();

    public Unit? GetUnit(int id) => Units.Find(u => u.ID == id);
    public GroupDef? GetGroup(string name) => Groups.Find(g => g.Name == name);

    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Parses the three files. Every fault is added to <paramref name="errors"/> naming the file and record, one
    /// line per fault; faulty records are skipped, so the rest still loads.
    /// </summary>
    public static BattleDefinitions Parse(string unitsJson, string groupsJson, string battleJson, ContentReport errors)
    {
        var defs = new BattleDefinitions();
        var scope = ContentLints.Scope(errors);
        scope.Keep(defs);
        if (scope.Check(Read<UnitsFile>(unitsJson, UnitsPath, errors), UnitsPath, ContentRules.Checks.Sprites) is { } units)
        {
            defs.Units.AddRange(units.units ?? new());
            defs.Icons.UnitIcons.AddRange(units.icons ?? new());
        }
        if (scope.Check(Read<GroupsFile>(groupsJson, GroupsPath, errors), GroupsPath, ContentRules.Checks.Sprites) is { } groups)
            foreach (var g in groups.groups ?? new())
                defs.Groups.Add(new GroupDef
                {
                    Name = g.Name ?? "",
                    UnitGroup = (g.UnitGroup ?? Array.Empty<int>()).Select(id => defs.GetUnit(id)!).ToList(),
                    MinValueSpawn = ToBytes(g.MinValueSpawn),
                    MaxValueSpawn = ToBytes(g.MaxValueSpawn),
                    Ignore = g.Ignore,
                    IgnoreID = ToBytes(g.IgnoreID),
                });
        defs.Battle = scope.Check(Read<BattleTemplateData>(battleJson, BattlePath, errors), BattlePath,
            known: (kind, name) => kind != "group" || name != null && defs.GetGroup(name) != null) ?? defs.Battle;
        return defs;
    }

    static T? Read<T>(string json, string file, ContentReport errors) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, s_options);
        }
        catch (JsonException e)
        {
            errors.Add(file, "", $"unreadable ({e.Message})");
            return null;
        }
    }

    static byte[] ToBytes(int[]? values) => values == null ? Array.Empty<byte>() : Array.ConvertAll(values, ToByte);

    /// <summary>A group's value as the group holds it: a byte, what lies outside 0 to 255 clamped to it.</summary>
    internal static byte ToByte(int value) => (byte)Math.Clamp(value, 0, 255);

    internal sealed class UnitsFile
    {
        public List<Unit>? units;
        public List<UnitIcon>? icons;
    }

    internal sealed class GroupsFile
    {
        public List<GroupJson>? groups;
    }

    internal sealed class GroupJson
    {
        private const string Byte = "{1} = {0} is outside 0 to 255";

        [Required("no Name", BlankIsEmpty = false)] public string? Name;
        public int[]? UnitGroup;
        [Range(0, 255, Message = Byte)] public int[]? MinValueSpawn;
        [Range(0, 255, Message = Byte)] public int[]? MaxValueSpawn;
        public bool Ignore;
        [Range(0, 255, Message = Byte)] public int[]? IgnoreID;
    }
}

/// <summary>
/// Each unit kind keeps its declared rules, has a name, three attack sprites per side, and an id and a name no kept
/// unit has; a unit with a fault is left out, each fault one line.
/// </summary>
internal sealed class UnitsAreWellFormed : IContentLint<BattleDefinitions.UnitsFile>
{
    public void Check(BattleDefinitions.UnitsFile file, ContentScope scope)
    {
        var kept = new List<Unit>();
        foreach (var u in file.units ?? new())
        {
            var name = $"unit {u.ID} \"{u.Name}\"";
            var before = scope.Report.Count;
            if (kept.Exists(x => x.ID == u.ID)) scope.Fault(name, "duplicate ID");
            if (string.IsNullOrEmpty(u.Name)) scope.Fault(name, "no Name");
            if (kept.Exists(x => x.Name == u.Name)) scope.Fault(name, "duplicate Name");
            ContentRules.CheckEntry(u, name, scope.File, scope.Report);
            if (u.playerAttackSpriteNames.Length < 3 || u.enemyAttackSpriteNames.Length < 3)
                scope.Fault(name, "needs three attack sprites per side");
            if (scope.Report.Count == before) kept.Add(u);
        }
        file.units = kept;
    }
}

/// <summary>
/// A unit walks to within the steering's stop distance of its target's centre and strikes when closer than its reach
/// plus both radii: reach plus both radii (the target's the smallest of all) must exceed that distance, or the unit is left out.
/// </summary>
internal sealed class UnitsReachTheirTargets : IContentLint<BattleDefinitions.UnitsFile>
{
    public void Check(BattleDefinitions.UnitsFile file, ContentScope scope)
    {
        if (file.units is not { Count: > 0 } units) return;
        float smallest = units.Min(x => x.ScaledColliderRadius);
        units.RemoveAll(u =>
        {
            if (u.attackType == AttackType.AoE || u.rangeAttack + u.ScaledColliderRadius + smallest > BattleDefinitions.SteeringStopDistance)
                return false;
            scope.Fault($"unit {u.ID} \"{u.Name}\"", "rangeAttack plus both collider radii " +
                $"({u.rangeAttack + u.ScaledColliderRadius + smallest}) must exceed the stop distance {BattleDefinitions.SteeringStopDistance}");
            return true;
        });
    }
}

/// <summary>An icon names a kept unit kind; another is left out.</summary>
internal sealed class UnitIconsNameUnits : IContentLint<BattleDefinitions.UnitsFile>
{
    public void Check(BattleDefinitions.UnitsFile file, ContentScope scope) =>
        file.icons?.RemoveAll(icon =>
        {
            if (file.units?.Exists(u => u.ID == icon.ID) == true) return false;
            scope.Fault("icons", $"icon for unknown unit {icon.ID}");
            return true;
        });
}

/// <summary>
/// Each group keeps its declared rules, has a name no kept group has, names known units, one count range per entry
/// (the least not above the greatest) and a left-out range of its entry indices; a group with a fault is left out,
/// each fault one line.
/// </summary>
internal sealed class GroupsAreWellFormed : IContentLint<BattleDefinitions.GroupsFile>
{
    public void Check(BattleDefinitions.GroupsFile file, ContentScope scope)
    {
        var defs = scope.Get<BattleDefinitions>();
        var kept = new List<BattleDefinitions.GroupJson>();
        foreach (var g in file.groups ?? new())
        {
            var place = $"group \"{g.Name ?? ""}\"";
            var before = scope.Report.Count;
            void Bad(string message) => scope.Fault(place, message);
            ContentRules.CheckEntry(g, place, scope.File, scope.Report);
            if (kept.Exists(k => (k.Name ?? "") == (g.Name ?? ""))) Bad("duplicate Name");
            var ids = g.UnitGroup ?? Array.Empty<int>();
            foreach (var id in ids)
                if (defs?.GetUnit(id) == null) Bad($"unknown unit {id}");
            int n = ids.Length;
            int[] min = g.MinValueSpawn ?? Array.Empty<int>(), max = g.MaxValueSpawn ?? Array.Empty<int>(), ignore = g.IgnoreID ?? Array.Empty<int>();
            if (n == 0) Bad("no entries");
            if (min.Length != n || max.Length != n)
                Bad("MinValueSpawn and MaxValueSpawn need one value per UnitGroup entry");
            else
                for (int i = 0; i < n; i++)
                    if (BattleDefinitions.ToByte(min[i]) > BattleDefinitions.ToByte(max[i]))
                        Bad($"entry {i}: MinValueSpawn above MaxValueSpawn");
            if (ignore.Length != 0 && ignore.Length != 2)
                Bad("IgnoreID must be empty or hold two values");
            else if (ignore.Length == 2 && (BattleDefinitions.ToByte(ignore[0]) > BattleDefinitions.ToByte(ignore[1]) || BattleDefinitions.ToByte(ignore[1]) >= n))
                Bad("IgnoreID must be an ascending range of entry indices");
            if (scope.Report.Count == before) kept.Add(g);
        }
        file.groups = kept;
    }
}

/// <summary>The sandbox draws its compositions by index: the battle names at least <see cref="BattleTemplateData.MinimumSandboxGroups"/>.</summary>
internal sealed class EnoughSandboxGroups : IContentLint<BattleTemplateData>
{
    public void Check(BattleTemplateData battle, ContentScope scope)
    {
        if (battle.allGroupDefs.Length < BattleTemplateData.MinimumSandboxGroups)
            scope.Fault(nameof(battle.allGroupDefs), $"needs at least {BattleTemplateData.MinimumSandboxGroups} groups, has {battle.allGroupDefs.Length}");
    }
}

/// <summary>
/// The group manager's template data: which compositions it spawns and its timings.
/// The defaults are the game's; content/defs/battle/battle.json sets them.
/// </summary>
public sealed class BattleTemplateData
{
    /// <summary>Sandbox compositions are drawn by index 0 to 10.</summary>
    public const int MinimumSandboxGroups = 11;

    /// <summary>The outline the tutorial and the selectors draw round a unit they point at, and how far out it reaches (screen pixels).</summary>
    public string outlineColor { get; init; } = "#FFE45C";
    public float outlineThickness { get; init; } = 3.5f;

    /// <summary>The colour of the sparks and glow of a unit coming back to life.</summary>
    public string reviveEffectColor { get; init; } = "#B8FFB0";

    public bool spawnBigDefender { get; set; } = true; // writable: the check scenes, benchmarks and tests hold the battle still with it
    [Reference("group")] public string bigDefenderGroup { get; init; } = "";
    [Reference("group")] public string[] allGroupDefs { get; init; } = Array.Empty<string>();
    [Reference("group")] public string playerStartGroupDef { get; init; } = "";

    /// <summary>The big defender's corner before a battle sets it from the field size.</summary>
    public float[] bigDefenderExtraVector { get; init; } = { -8f, -8f };

    /// <summary>Seconds between two difficulty steps, and the last step.</summary>
    public float difficultyStepSeconds { get; init; } = 60f;
    public int lastDifficultyStep { get; init; } = 5;

    /// <summary>From the last step on, sandbox compositions are drawn from this range (upper bound excluded).</summary>
    public int[] lateGroupRange { get; init; } = { 4, 11 };

    /// <summary>Seconds between two big defenders.</summary>
    public float bigDefenderSeconds { get; init; } = 240f;

    /// <summary>The extra wait of the big defender and the difficulty step when they find the game paused.</summary>
    public float pausedExtraWaitSeconds { get; init; } = 1f;

    /// <summary>Seconds between two checks of the sandbox group count, and the pause after a spawn round.</summary>
    public float sandboxCheckSeconds { get; init; } = 2f;
    public float sandboxSpawnPauseSeconds { get; init; } = 0.3f;

    /// <summary>A new group appears this far from the player's group on x and on y (random within, either side).</summary>
    public float[] spawnDistanceX { get; init; } = { 2f, 5f };
    public float[] spawnDistanceY { get; init; } = { 3f, 5f };

    /// <summary>How many candidate places a new group tries before it takes the last one.</summary>
    public int freePositionAttempts { get; init; } = 30;

    /// <summary>An enemy group this close (squared distance) to its wander point picks a new one.</summary>
    public float wanderArrivalSquaredDistance { get; init; } = 0.4f;

    /// <summary>Radius of the big defender's wandering around its corner, and the corner's inset from the field's edge.</summary>
    public float bigDefenderWanderRadius { get; init; } = 3f;
    public float bigDefenderCornerInset { get; init; } = 2f;

    /// <summary>World units per second at which enemy groups wander.</summary>
    public float groupWanderSpeed { get; set; } = 1f; // writable: the check scenes, benchmarks and tests hold the battle still with it

    /// <summary>The revive marker of a fallen enemy group: its text, sprite and tap radius.</summary>
    public string reviveText { get; init; } = "";
    /// <summary>The revive text's ink and how far above the marker's centre it sits, in world units.</summary>
    public string reviveTextColor { get; init; } = "#2A1A0E";
    public float reviveTextHeight { get; init; } = 0.7f;
    [SpriteName] public string reviveMarkerSprite { get; init; } = "";
    public float reviveMarkerRadius { get; init; } = 0.6f;

    /// <summary>Sorting of the unit sprites (a live unit; a dead one lies one below).</summary>
    public string unitSortingLayer { get; init; } = "Default";
    public int unitSortingOrder { get; init; } = 1;

    /// <summary>How fast a standing unit stops after being bumped (per second).</summary>
    public float unitLinearDamping { get; init; } = 10f;

    /// <summary>Sprite of the projectile kinds, by ammunition index.</summary>
    [SpriteName] public string[] ammoSprites { get; init; } = Array.Empty<string>();

    /// <summary>Layer names of the battle's physics layers by index.</summary>
    public Dictionary<string, int> layers { get; init; } = new() { ["Unit"] = 9, ["FrozenUnit"] = 12 };
}
