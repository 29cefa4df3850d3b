/*
 * Checks how battle content is read and validated: the game's own units, groups and battle files,
 * then small JSON texts with one or more faults put in. BattleDefinitions.Parse takes the three
 * texts and adds its findings to a ContentReport, so a test looks both at the report and at which
 * definitions survived. A record with a fault is reported by name and left out of the result.
 * ParametersDef behaves differently: a bad value is logged and the default is kept. The host is
 * created for each test and supplies the log and a data folder.
 */
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Battle;

public sealed class DefinitionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static BattleDefinitions LoadContent(ContentReport errors) => BattleDefinitions.Parse(
        Content.ReadText(BattleDefinitions.UnitsPath)!,
        Content.ReadText(BattleDefinitions.GroupsPath)!,
        Content.ReadText(BattleDefinitions.BattlePath)!,
        errors);

    [Fact]
    public void The_games_battle_content_loads_without_a_fault()
    {
        var defs = LoadContent(new ContentReport());

        Assert.Contains(defs.Units, u => u.attackType == AttackType.Melee);
        Assert.Contains(defs.Units, u => u.attackType == AttackType.Range);
        Assert.Contains(defs.Units, u => u.attackType == AttackType.AoE);
        // The battle needs at least this many sandbox groups to choose from, as the difficulty
        // moves along this list.
        Assert.True(defs.Battle.allGroupDefs.Length >= BattleTemplateData.MinimumSandboxGroups);
        Assert.NotNull(defs.GetGroup(defs.Battle.playerStartGroupDef));
        Assert.NotNull(defs.GetGroup(defs.Battle.bigDefenderGroup));

        // Difficulty rises: the average unit count of the sandbox groups does not fall from step to step
        // over the first five steps.
        var sizes = defs.Battle.allGroupDefs.Take(6).Select(n => defs.GetGroup(n)!)
            .Select(g => g.MinValueSpawn.Zip(g.MaxValueSpawn, (a, b) => (a + b) / 2f).Sum()).ToArray();
        // Six groups give five comparisons. An entry of 2 to 4 units counts as 3, and equal sizes
        // in a row are allowed.
        for (int i = 1; i < sizes.Length; i++)
            Assert.True(sizes[i] >= sizes[i - 1], $"step {i}: {sizes[i]} < {sizes[i - 1]}");

        var p = ParametersDef.Load();
        Assert.True(p.MaxEnemySpeed > 0 && p.MaxPlayerSpeed > 0 && p.MaxSandboxGroup > 0);
        Assert.True(p.GridSize.X > 0 && p.GridSize.Y > 0);
        Assert.NotEmpty(p.MinCurrencieReward);
        // The two arrays form pairs of minimum and maximum by index, so a length that differs
        // would leave an entry without its partner.
        Assert.Equal(p.MinCurrencieReward.Length, p.MaxCurrencieReward.Length);
        // The big defender wanders round its corner without leaving the field, where the army, held to the
        // field, could not reach it (its units stand up to half a unit from its point).
        Assert.True(defs.Battle.bigDefenderCornerInset - defs.Battle.bigDefenderWanderRadius >= 0.5f,
            $"the big defender may wander {defs.Battle.bigDefenderWanderRadius - defs.Battle.bigDefenderCornerInset} beyond the field's edge");
        Assert.DoesNotContain(_host.LogSink.Errors, e => !e.StartsWith("Sprite manifest", StringComparison.Ordinal));
    }

    /// <summary>
    /// A valid unit that the tests below spoil by replacing pieces of this text. Keep the spelling
    /// and spacing of those pieces: Replace changes nothing when its search text is not found, and
    /// the unit would then stay valid.
    /// </summary>
    private const string OneUnit = """
        { "units": [ { "ID": 1, "Name": "A", "attackType": "Melee", "health": 10, "damage": 1, "rangeAttack": 0.2,
          "reloadTime": 1, "colliderRadius": 0.25, "sizeUnit": 1,
          "playerAttackSpriteNames": ["a","b","c"], "enemyAttackSpriteNames": ["a","b","c"] } ] }
        """;

    /// <summary>
    /// The first case is the valid one, and each of the others spoils it in one respect. In the
    /// last case the range 0 to 3 points past the only entry, whose index is 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "Name": "G", "UnitGroup": [1], "MinValueSpawn": [2], "MaxValueSpawn": [4] }""", null)]
    [InlineData("""{ "Name": "G", "UnitGroup": [7], "MinValueSpawn": [2], "MaxValueSpawn": [4] }""", "unknown unit 7")]
    [InlineData("""{ "Name": "G", "UnitGroup": [1], "MinValueSpawn": [2, 1], "MaxValueSpawn": [4] }""", "one value per UnitGroup entry")]
    [InlineData("""{ "Name": "G", "UnitGroup": [1], "MinValueSpawn": [5], "MaxValueSpawn": [4] }""", "MinValueSpawn above MaxValueSpawn")]
    [InlineData("""{ "Name": "G", "UnitGroup": [1], "MinValueSpawn": [300], "MaxValueSpawn": [400] }""", "outside 0 to 255")]
    [InlineData("""{ "Name": "G", "UnitGroup": [1], "MinValueSpawn": [1], "MaxValueSpawn": [1], "Ignore": true, "IgnoreID": [0] }""", "IgnoreID must be empty or hold two values")]
    [InlineData("""{ "Name": "G", "UnitGroup": [1], "MinValueSpawn": [1], "MaxValueSpawn": [1], "Ignore": true, "IgnoreID": [0, 3] }""", "ascending range of entry indices")]
    public void Group_definitions_are_checked_by_name(string group, string? fault)
    {
        var errors = new ContentReport();
        // With two dollar signs only the doubled braces are filled in, so the single ones stay as
        // JSON. The battle text is an empty object, as only the group matters here.
        var defs = BattleDefinitions.Parse(OneUnit, $$"""{ "groups": [ {{group}} ] }""", "{}", errors);
        // Only lines about this group are kept, since the unit or the empty battle text may add
        // lines of their own.
        var groupErrors = errors.Lines.Where(e => e.Contains("group \"G\"")).ToList();
        if (fault == null)
        {
            Assert.Empty(groupErrors);
            Assert.NotNull(defs.GetGroup("G"));
        }
        else
        {
            Assert.Contains(groupErrors, e => e.Contains(fault));
            Assert.Null(defs.GetGroup("G"));
        }
    }

    /// <summary>
    /// The null case writes the template's own values back and so proves that the text is valid
    /// before the other cases spoil one value each.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.2f, 0.25f, null)]
    [InlineData(10f, 0.0f, 0.25f, "must exceed the stop distance")]   // 0 + 0.25 + 0.25 = 0.5: a melee unit would never strike
    [InlineData(0f, 0.2f, 0.25f, "health must be above 0")]
    [InlineData(10f, 0.2f, -1f, "colliderRadius must be above 0")]
    public void Unit_definitions_are_checked_by_name(float health, float range, float radius, string? fault)
    {
        var json = OneUnit.Replace("\"health\": 10", $"\"health\": {health}")
            .Replace("\"rangeAttack\": 0.2", $"\"rangeAttack\": {range}")
            .Replace("\"colliderRadius\": 0.25", $"\"colliderRadius\": {radius}");
        var errors = new ContentReport();
        var defs = BattleDefinitions.Parse(json, "{}", "{}", errors);
        if (fault == null)
            Assert.NotNull(defs.GetUnit(1));
        else
        {
            Assert.Contains(errors.Lines, e => e.Contains("unit 1") && e.Contains(fault));
            Assert.Null(defs.GetUnit(1));
        }
    }

    [Fact]
    public void Each_fault_of_a_record_is_a_line_of_its_own()
    {
        // The input has five faults: two in the unit and three in the group, whose 300 is both out
        // of the byte range and above the maximum of 4.
        var errors = new ContentReport();
        var units = OneUnit.Replace("\"health\": 10", "\"health\": 0").Replace("\"colliderRadius\": 0.25", "\"colliderRadius\": -1");
        var defs = BattleDefinitions.Parse(units, """{ "groups": [ { "Name": "G", "UnitGroup": [7], "MinValueSpawn": [300], "MaxValueSpawn": [4] } ] }""", "{}", errors);
        // The comparison covers order as well as wording: units before groups, and within the
        // group the value range before the unknown unit and the minimum against the maximum.
        // Sprite problems and those of the empty battle text are filtered out.
        Assert.Equal(new[]
        {
            "defs/battle/units.json: unit 1 \"A\": health must be above 0",
            "defs/battle/units.json: unit 1 \"A\": colliderRadius must be above 0",
            "defs/battle/groups.json: group \"G\": MinValueSpawn[0] = 300 is outside 0 to 255",
            "defs/battle/groups.json: group \"G\": unknown unit 7",
            "defs/battle/groups.json: group \"G\": entry 0: MinValueSpawn above MaxValueSpawn",
        }, errors.Problems.Where(p => !p.MissingSprite && p.File != BattleDefinitions.BattlePath).Select(p => p.ToString()));
        Assert.Empty(defs.Units);
        Assert.Empty(defs.Groups);
    }

    [Fact]
    public void Unit_icons_answer_none_for_an_unknown_id()
    {
        var texture = Texture.FromPixels("t", 1, 1, new byte[4]);
        Sprites.Add(new Sprite("test/x", texture));
        Sprites.Add(new Sprite("test/y", texture));
        // Two icons share the ID 3 on purpose: the lookup has to answer with the first, "test/x".
        var icons = new UnitIconsDef { UnitIcons = { new UnitIcon { ID = 3, Icon = "test/x" }, new UnitIcon { ID = 3, Icon = "test/y" } } };
        Assert.Equal("test/x", icons.GetIcon(3)!.Name);
        Assert.Null(icons.GetIcon(4));
    }

    [Fact]
    public void A_new_parameters_asset_has_the_documented_defaults_and_bad_values_keep_them()
    {
        var fresh = Asset.Create<ParametersDef>();
        Assert.Equal((1f, 10f, 5f, 2f, 2f), (fresh.GroupColliderCheckerRadius, fresh.DistanceForIgnoringUnit,
            fresh.DistanceForExcludeUnit, fresh.DistanceForNeighbourUnits, fresh.TimeForCheckExclusingUnits));
        Assert.Equal(0f, fresh.MaxEnemySpeed);

        var dir = Path.Combine(_host.DataFolder, "content", "defs");
        Directory.CreateDirectory(dir);
        // Two values are bad, a speed below zero and a check interval of zero, and one is good,
        // which shows that a bad value does not discard its neighbours.
        File.WriteAllText(Path.Combine(dir, "p.json"), """{ "MaxEnemySpeed": -1, "TimeForCheckExclusingUnits": 0, "MaxPlayerSpeed": 2 }""");
        // Content.Root is static, so it is put back in the finally block; otherwise a failed
        // assertion here would leave later tests reading from this folder.
        var old = Content.Root;
        Content.Root = Path.Combine(_host.DataFolder, "content");
        try
        {
            var p = ParametersDef.Load("defs/p.json");
            Assert.Equal((0f, 2f, 2f), (p.MaxEnemySpeed, p.MaxPlayerSpeed, p.TimeForCheckExclusingUnits));
            // One error for each bad value.
            Assert.Equal(2, _host.LogSink.Errors.Count());
        }
        finally
        {
            Content.Root = old;
        }
    }
}
