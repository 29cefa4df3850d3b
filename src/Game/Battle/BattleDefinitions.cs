using Castellan.Engine;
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
    public UnitIconsDef Icons = new();
    public BattleTemplateData Battle = new();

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
    /// Parses the three files. Every fault is added to <paramref name="errors"/> naming the file and record;
    /// faulty records are skipped, so the rest still loads.
    /// </summary>
    public static BattleDefinitions Parse(string unitsJson, string groupsJson, string battleJson, ContentReport errors)
    {
        var defs = new BattleDefinitions();
        ParseUnits(defs, unitsJson, errors);
        ParseGroups(defs, groupsJson, errors);
        ParseBattle(defs, battleJson, errors);
        return defs;
    }

    static T? Read<T>(string json, string file, ContentReport errors) where T : class
    {
        try
        {
            var read = JsonSerializer.Deserialize<T>(json, s_options);
            SpriteNames.Check(read, file, errors);
            return read;
        }
        catch (JsonException e)
        {
            errors.Add(file, "", $"unreadable ({e.Message})");
            return null;
        }
    }

    static void ParseUnits(BattleDefinitions defs, string json, ContentReport errors)
    {
        var file = Read<UnitsFile>(json, UnitsPath, errors);
        if (file == null)
            return;
        foreach (var u in file.units ?? new())
        {
            var name = $"unit {u.ID} \"{u.Name}\"";
            var bad = new List<string>();
            if (defs.Units.Exists(x => x.ID == u.ID)) bad.Add("duplicate ID");
            if (string.IsNullOrEmpty(u.Name)) bad.Add("no Name");
            if (defs.Units.Exists(x => x.Name == u.Name)) bad.Add("duplicate Name");
            if (!Enum.IsDefined(u.attackType)) bad.Add("unknown attackType");
            if (!(u.health > 0)) bad.Add("health must be above 0");
            if (!(u.damage >= 0)) bad.Add("damage must not be negative");
            if (!(u.rangeAttack >= 0)) bad.Add("rangeAttack must not be negative");
            if (!(u.reloadTime >= 0)) bad.Add("reloadTime must not be negative");
            if (!(u.colliderRadius > 0)) bad.Add("colliderRadius must be above 0");
            if (!(u.sizeUnit > 0)) bad.Add("sizeUnit must be above 0");
            if (!(u.attackAnimationTime > 0)) bad.Add("attackAnimationTime must be above 0");
            if (u.playerAttackSpriteNames.Length < 3 || u.enemyAttackSpriteNames.Length < 3)
                bad.Add("needs three attack sprites per side");
            if (bad.Count > 0)
            {
                errors.Add(UnitsPath, name, string.Join("; ", bad));
                continue;
            }
            defs.Units.Add(u);
        }

        // A unit walks to within the steering's stop distance of its target's centre and strikes when
        // closer than its reach plus both radii: reach plus both radii must exceed that distance.
        if (defs.Units.Count > 0)
        {
            float smallest = defs.Units.Min(x => x.ScaledColliderRadius);
            foreach (var u in defs.Units.ToArray())
            {
                if (u.attackType == AttackType.AoE)
                    continue;
                if (u.rangeAttack + u.ScaledColliderRadius + smallest <= SteeringStopDistance)
                {
                    errors.Add(UnitsPath, $"unit {u.ID} \"{u.Name}\"", "rangeAttack plus both collider radii " +
                               $"({u.rangeAttack + u.ScaledColliderRadius + smallest}) must exceed the stop distance {SteeringStopDistance}");
                    defs.Units.Remove(u);
                }
            }
        }

        foreach (var icon in file.icons ?? new())
        {
            if (defs.GetUnit(icon.ID) == null)
                errors.Add(UnitsPath, "icons", $"icon for unknown unit {icon.ID}");
            else
                defs.Icons.UnitIcons.Add(icon);
        }
    }

    static void ParseGroups(BattleDefinitions defs, string json, ContentReport errors)
    {
        var file = Read<GroupsFile>(json, GroupsPath, errors);
        if (file == null)
            return;
        foreach (var g in file.groups ?? new())
        {
            var bad = new List<string>();
            var group = new GroupDef
            {
                Name = g.Name ?? "",
                MinValueSpawn = ToBytes(g.MinValueSpawn, nameof(g.MinValueSpawn), bad),
                MaxValueSpawn = ToBytes(g.MaxValueSpawn, nameof(g.MaxValueSpawn), bad),
                Ignore = g.Ignore,
                IgnoreID = ToBytes(g.IgnoreID, nameof(g.IgnoreID), bad),
            };
            if (string.IsNullOrEmpty(group.Name)) bad.Add("no Name");
            if (defs.GetGroup(group.Name) != null) bad.Add("duplicate Name");
            foreach (var id in g.UnitGroup ?? Array.Empty<int>())
            {
                var unit = defs.GetUnit(id);
                if (unit == null) bad.Add($"unknown unit {id}");
                else group.UnitGroup.Add(unit);
            }
            int n = (g.UnitGroup ?? Array.Empty<int>()).Length;
            if (n == 0) bad.Add("no entries");
            if (group.MinValueSpawn.Length != n || group.MaxValueSpawn.Length != n)
                bad.Add("MinValueSpawn and MaxValueSpawn need one value per UnitGroup entry");
            else
                for (int i = 0; i < n; i++)
                    if (group.MinValueSpawn[i] > group.MaxValueSpawn[i])
                        bad.Add($"entry {i}: MinValueSpawn above MaxValueSpawn");
            if (group.IgnoreID.Length != 0 && group.IgnoreID.Length != 2)
                bad.Add("IgnoreID must be empty or hold two values");
            else if (group.IgnoreID.Length == 2 && (group.IgnoreID[0] > group.IgnoreID[1] || group.IgnoreID[1] >= n))
                bad.Add("IgnoreID must be an ascending range of entry indices");
            if (bad.Count > 0)
            {
                errors.Add(GroupsPath, $"group \"{group.Name}\"", string.Join("; ", bad));
                continue;
            }
            defs.Groups.Add(group);
        }
    }

    static byte[] ToBytes(int[]? values, string field, List<string> bad)
    {
        if (values == null)
            return Array.Empty<byte>();
        var bytes = new byte[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] < 0 || values[i] > 255)
                bad.Add($"{field}[{i}] = {values[i]} is outside 0 to 255");
            bytes[i] = (byte)Math.Clamp(values[i], 0, 255);
        }
        return bytes;
    }

    static void ParseBattle(BattleDefinitions defs, string json, ContentReport errors)
    {
        var file = Read<BattleTemplateData>(json, BattlePath, errors);
        if (file == null)
            return;
        defs.Battle = file;
        ContentRules.Check(file, BattlePath, errors, (kind, name) => kind != "group" || name != null && defs.GetGroup(name) != null);
        if (file.allGroupDefs.Length < BattleTemplateData.MinimumSandboxGroups)
            errors.Add(BattlePath, nameof(file.allGroupDefs), $"needs at least {BattleTemplateData.MinimumSandboxGroups} groups, has {file.allGroupDefs.Length}");
    }

    sealed class UnitsFile
    {
        public List<Unit>? units;
        public List<UnitIcon>? icons;
    }

    sealed class GroupsFile
    {
        public List<GroupJson>? groups;
    }

    sealed class GroupJson
    {
        public string? Name;
        public int[]? UnitGroup;
        public int[]? MinValueSpawn;
        public int[]? MaxValueSpawn;
        public bool Ignore;
        public int[]? IgnoreID;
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
    public string outlineColor = "#FFE45C";
    public float outlineThickness = 3.5f;

    /// <summary>The colour of the sparks and glow of a unit coming back to life.</summary>
    public string reviveEffectColor = "#B8FFB0";

    public bool spawnBigDefender = true;
    [Reference("group")] public string bigDefenderGroup = "";
    [Reference("group")] public string[] allGroupDefs = Array.Empty<string>();
    [Reference("group")] public string playerStartGroupDef = "";

    /// <summary>The big defender's corner before a battle sets it from the field size.</summary>
    public float[] bigDefenderExtraVector = { -8f, -8f };

    /// <summary>Seconds between two difficulty steps, and the last step.</summary>
    public float difficultyStepSeconds = 60f;
    public int lastDifficultyStep = 5;

    /// <summary>From the last step on, sandbox compositions are drawn from this range (upper bound excluded).</summary>
    public int[] lateGroupRange = { 4, 11 };

    /// <summary>Seconds between two big defenders.</summary>
    public float bigDefenderSeconds = 240f;

    /// <summary>The extra wait of the big defender and the difficulty step when they find the game paused.</summary>
    public float pausedExtraWaitSeconds = 1f;

    /// <summary>Seconds between two checks of the sandbox group count, and the pause after a spawn round.</summary>
    public float sandboxCheckSeconds = 2f;
    public float sandboxSpawnPauseSeconds = 0.3f;

    /// <summary>A new group appears this far from the player's group on x and on y (random within, either side).</summary>
    public float[] spawnDistanceX = { 2f, 5f };
    public float[] spawnDistanceY = { 3f, 5f };

    /// <summary>How many candidate places a new group tries before it takes the last one.</summary>
    public int freePositionAttempts = 30;

    /// <summary>An enemy group this close (squared distance) to its wander point picks a new one.</summary>
    public float wanderArrivalSquaredDistance = 0.4f;

    /// <summary>Radius of the big defender's wandering around its corner, and the corner's inset from the field's edge.</summary>
    public float bigDefenderWanderRadius = 3f;
    public float bigDefenderCornerInset = 2f;

    /// <summary>World units per second at which enemy groups wander.</summary>
    public float groupWanderSpeed = 1f;

    /// <summary>The revive marker of a fallen enemy group: its text, sprite and tap radius.</summary>
    public string reviveText = "";
    /// <summary>The revive text's ink and how far above the marker's centre it sits, in world units.</summary>
    public string reviveTextColor = "#2A1A0E";
    public float reviveTextHeight = 0.7f;
    [SpriteName] public string reviveMarkerSprite = "";
    public float reviveMarkerRadius = 0.6f;

    /// <summary>Sorting of the unit sprites (a live unit; a dead one lies one below).</summary>
    public string unitSortingLayer = "Default";
    public int unitSortingOrder = 1;

    /// <summary>How fast a standing unit stops after being bumped (per second).</summary>
    public float unitLinearDamping = 10f;

    /// <summary>Sprite of the projectile kinds, by ammunition index.</summary>
    [SpriteName] public string[] ammoSprites = Array.Empty<string>();

    /// <summary>Layer names of the battle's physics layers by index.</summary>
    public Dictionary<string, int> layers = new() { ["Unit"] = 9, ["FrozenUnit"] = 12 };
}
