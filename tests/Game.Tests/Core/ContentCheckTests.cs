/*
 * Tests the checks on game content by feeding them small faulty definitions and comparing the
 * lines they leave in a ContentReport. A line reads "file: place: message", and the place is
 * dropped when it is empty. Sprite names and declared rules are table driven, with some rows that
 * expect no fault, to catch false alarms. Tests that move the static Content.Root put it back in a
 * finally block, since the setting outlives the test. The shipped content is loaded as well and
 * must leave the report empty.
 */
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Castellan.Game.Tests.City;

namespace Castellan.Game.Tests.Core;

/// <summary>The content checks: every one reports (file, place, message) into one report, and the shipped content has no fault.</summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so whole error lists can be compared without
    /// leftovers from another case.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_shipped_content_has_no_fault()
    {
        var report = new ContentReport();
        var content = GameContent.Read(report);
        BattleDemo.LoadSettings(report);
        // Passes the report as the message, so a failure prints the faults found rather than a
        // bare count.
        Assert.True(report.Count == 0, report.ToString());
        Assert.NotEmpty(content.Definitions);
        Assert.NotNull(content.TutorialGraph);
    }

    [Fact]
    public void A_report_logs_each_problem_once_as_file_place_message()
    {
        var report = new ContentReport();
        report.Add("defs/a.json", "entry 1", "is bad");
        report.Add("defs/b.json", "", "file not found.");
        _host.ExpectError("defs/");
        report.Log();
        report.Add("defs/a.json", "entry 2", "is bad too");
        // Writes only what was added since the first Log: three errors in all, where logging
        // everything again would give five.
        report.Log();
        Assert.Equal(new[] { "defs/a.json: entry 1: is bad", "defs/b.json: file not found.", "defs/a.json: entry 2: is bad too" }, _host.LogSink.Errors);
    }

    /// <summary>
    /// Each row pairs the path expected in the error with its loader. DefinitionLoader takes a path
    /// below defs/, so the expected text is longer than the argument.
    /// </summary>
    public static TheoryData<string, Action> MissingFileLoads => new()
    {
        { CityDefinitions.SettingsPath, () => CityDefinitions.LoadSettings() },
        { ResourcePropsDef.Path, () => ResourcePropsDef.Load() },
        { "defs/Core/TutorialSettingsDef.json", () => DefinitionLoader.Load<TutorialSettingsDef>("Core/TutorialSettingsDef.json") },
    };

    [Theory]
    [MemberData(nameof(MissingFileLoads))]
    public void A_missing_file_is_one_error_in_the_reports_form(string file, Action load)
    {
        var before = Content.Root;
        try
        {
            // The folder exists but is empty, so the missing file is the only thing wrong. The
            // whole error list is compared below, so a second message from a loader would fail the
            // test.
            Content.Root = Path.Combine(_host.DataFolder, "empty-content");
            Directory.CreateDirectory(Content.Root);
            _host.ExpectError(file);
            load();
            Assert.Equal(new[] { $"{file}: file not found." }, _host.LogSink.Errors);
        }
        finally
        {
            Content.Root = before;
        }
    }

    /// <summary>
    /// A row holds a label for the failure message, the definition, and the fault without its file
    /// prefix, or null when none is expected. Places count from zero and follow the nesting: a bad
    /// Scaffold in the second template is Templates[1].Scaffold. An empty name asks for no sprite
    /// and is no fault.
    /// </summary>
    public static TheoryData<string, object, string?> SpriteCases => new()
    {
        { "the scene's city background", new GameScene.Settings { CityBackground = "terrain/Nowhere" }, "CityBackground: no sprite 'terrain/Nowhere'" },
        { "the scene's battle ground", new GameScene.Settings { BattleGround = "terrain/Nowhere" }, "BattleGround: no sprite 'terrain/Nowhere'" },
        { "the scene's move cursor", new GameScene.Settings { MoveCursor = "fx/Nowhere" }, "MoveCursor: no sprite 'fx/Nowhere'" },
        { "the battle demo's ground", new BattleDemo.Settings { ground = "terrain/Nowhere" }, "ground: no sprite 'terrain/Nowhere'" },
        { "a list entry", new BuilderPathSettingsDef { WorkSprites = new[] { "units/Builder_Work0", "units/Nobody" } }, "WorkSprites[1]: no sprite 'units/Nobody'" },
        { "a record inside a list", new BuildingTemplates.File { Templates = new[] { new BuildingTemplates.Entry(), new BuildingTemplates.Entry { Scaffold = "fx/Nowhere" } } }, "Templates[1].Scaffold: no sprite 'fx/Nowhere'" },
        { "an inline sprite in a text", new BuildingTextsDef { CollectNotification = "+5 <sprite=\"Nowhere\" index=0>" }, "CollectNotification: no inline sprite atlas 'Nowhere'" },
        { "known names", new GameScene.Settings(), null },
        { "an empty name (no sprite wanted)", new BattleDemo.Settings { ground = "" }, null },
    };

    [Theory]
    [MemberData(nameof(SpriteCases))]
    public void Every_marked_sprite_name_is_resolved(string what, object definition, string? fault)
    {
        var report = new ContentReport();
        SpriteNames.Check(definition, "defs/x.json", report);
        if (fault == null) Assert.True(report.Count == 0, $"{what}: {report}");
        else Assert.Equal(new[] { "defs/x.json: " + fault }, report.Lines);
    }

    /// <summary>
    /// A row holds a label, the definition, its faults in order, and a field with the value it must
    /// have afterwards, or null to skip that. Some rules mend and some only report: MoveTime 0
    /// becomes 1, while FreeSkipTime -5 stays. The last value must have the field's own type,
    /// because boxed values are compared.
    /// </summary>
    public static TheoryData<string, object, string[], string?, object?> RuleCases => new()
    {
        { "a time that must be positive, mended", new BuilderPathSettingsDef { MoveTime = 0 }, ["MoveTime: must be positive; 1 is used."], "MoveTime", 1f },
        { "a negative delay, mended", new BuilderPathSettingsDef { BuildingAnimationDelay = -2 }, ["BuildingAnimationDelay: is negative; 0.1 is used."], "BuildingAnimationDelay", 0.1f },
        { "a negative time, named and kept", new BuildingSettingsDef { FreeSkipTime = -5 }, ["FreeSkipTime: is negative."], "FreeSkipTime", -5 },
        { "the least allowed values", new BuildingSettingsDef { FreeSkipTime = 0, CheckForUpgradeAvailibilityTime = 0.01f }, [], null, null },
        { "unknown groups, one in a list", new BattleTemplateData { bigDefenderGroup = "Nobody", allGroupDefs = ["A", "Ghost"], playerStartGroupDef = "A" },
            ["bigDefenderGroup: names unknown group \"Nobody\"", "allGroupDefs: names unknown group \"Ghost\""], null, null },
        { "an unknown category, by its number", new BuildingDef { BuildingType = (BuildingType)9, Label = "x" }, ["BuildingType: unknown category 9."], null, null },
        { "an unknown limit characteristic, only with a custom limit", new BuildingDef { CustomLimit = true, LimitCharacteristicType = (GameCharacteristicType)999, Label = "x" },
            ["LimitCharacteristicType: unknown limit characteristic 999."], null, null },
        { "no limit characteristic wanted", new BuildingDef { LimitCharacteristicType = (GameCharacteristicType)999, Label = "x" }, [], null, null },
        { "a text that must be there", new BuildingDef { Label = " " }, ["Label: has no label."], null, null },
        { "known groups", new BattleTemplateData { bigDefenderGroup = "A", allGroupDefs = ["A"], playerStartGroupDef = "A" }, [], null, null },
        { "defaults", new BuilderPathSettingsDef(), [], null, null },
    };

    [Theory]
    [MemberData(nameof(RuleCases))]
    public void Declared_rules_name_each_broken_field_and_mend_it_where_they_say(string what, object definition, string[] faults, string? field, object? after)
    {
        var report = new ContentReport();
        // The callback answers whether a name of the given kind exists. Group "A" is the one known
        // name here, so "Nobody" and "Ghost" are faults.
        var clean = ContentRules.Check(definition, "defs/x.json", report, (kind, name) => kind == "group" && name == "A");
        Assert.True(faults.Select(f => "defs/x.json: " + f).SequenceEqual(report.Lines), $"{what}: {report}");
        // A mended field still counts as a fault, so the result is false even when the value has
        // been put right.
        Assert.Equal(faults.Length == 0, clean);
        if (field != null) Assert.Equal(after, definition.GetType().GetField(field)!.GetValue(definition));
    }

    [Theory]
    [InlineData(-30, "defs/b.json: Building Torch level 0: negative building time -30; taken as 0.", 0)]
    [InlineData(0, null, 0)]
    [InlineData(45, null, 45)]
    public void An_entry_s_rules_are_named_at_the_entry(int time, string? fault, int kept)
    {
        var level = new BuildingLevel { BuildingTime = time };
        var report = new ContentReport();
        // The caller supplies the place, and it stands in the line as given, with no field name
        // after it. The -30 is reported and set to 0, while 0 and 45 are left alone.
        ContentRules.CheckEntry(level, "Building Torch level 0", "defs/b.json", report);
        Assert.Equal(fault == null ? [] : new[] { fault }, report.Lines);
        Assert.Equal(kept, level.BuildingTime);
    }

    [Fact]
    public void Every_lint_pass_of_the_game_is_listed_once()
    {
        // Finds the concrete lint classes by reflection. The sorted names are compared in full, so
        // a class missing from ContentLints.All fails, and so does one listed twice.
        var passes = typeof(ContentLints).Assembly.GetTypes()
            .Where(t => typeof(IContentLint).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false });
        Assert.Equal(passes.Select(t => t.Name).Order(), ContentLints.All.Select(l => l.GetType().Name).Order());
    }

    [Fact]
    public void The_interface_texts_checked_are_the_ones_shown()
    {
        var before = Content.Root;
        try
        {
            Content.Root = Path.Combine(_host.DataFolder, "texts-content");
            var file = Path.Combine(Content.Root, UiTexts.ContentPath);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            const string shown = "+5 <sprite=\"Nowhere\" index=0>";
            // In this raw string doubled braces insert a value and single braces are JSON. The
            // quotes of the text are escaped because they sit inside a JSON string.
            File.WriteAllText(file, $$"""{ "a": "{{shown.Replace("\"", "\\\"")}}" }""");
            Assert.Equal(shown, UiTexts.Get("a"));
            // The file changes after the first Get has read it. The check must still report the
            // sprite of the earlier text, and Get must still return that text, so both work on the
            // loaded texts rather than on the file.
            File.WriteAllText(file, """{ "a": "plain" }""");
            var report = new ContentReport();
            UiTexts.Check(report);
            Assert.Equal(new[] { "texts/ui.json: a: no inline sprite atlas 'Nowhere'" }, report.Lines);
            Assert.Equal(shown, UiTexts.Get("a"));
        }
        finally
        {
            Content.Root = before;
        }
    }

    [Fact]
    public void Sprites_named_in_quest_data_are_resolved_too()
    {
        var report = new ContentReport();
        _host.ExpectError("Sprite not found"); // the sprite lookup's own notice, should it be raised
        // The two quests differ only in ID and icon, so the single line expected below must come
        // from the lost icon, and the known quest must still load with its own.
        var catalog = QuestDefinitions.Load(new[]
        {
            ("q.json", """
            { "quests": [
                { "ID": "known", "Information": { "Icon": "ui/quests/build" }, "Goals": [ { "type": "WaitForKillingAllEnemiesGoal" } ] },
                { "ID": "lost", "Information": { "Icon": "ui/quests/nowhere" }, "Goals": [ { "type": "WaitForKillingAllEnemiesGoal" } ] }
              ] }
            """),
        }, report);
        Assert.Equal(new[] { "q.json: quest 'lost', Information.Icon: no sprite 'ui/quests/nowhere'" }, report.Lines);
        Assert.NotNull(catalog.GetQuest("known")!.Information.Icon);
    }

    [Theory]
    [InlineData(2, null)]
    [InlineData(3, "defs/buildings/buildings.json: Building Sawmill: level 1 requires CityHall level 3, which it never reaches.")]
    public void Every_building_requirement_is_reachable(int hallLevel, string? fault)
    {
        // The hall has levels 1 and 2, so a Sawmill that needs level 2 can be reached, and one
        // that needs level 3 cannot.
        var defs = new BuildingDefs(new[]
        {
            new BuildingDef { BuildingId = BuildingId.CityHall, Label = "H", BuildingLevels = new[] { CityFixture.Level(1, 0), CityFixture.Level(2, 0) } },
            new BuildingDef { BuildingId = BuildingId.Sawmill, Label = "S", BuildingLevels = new[] { CityFixture.Level(1, 0, requires: new[] { (BuildingId.CityHall, hallLevel) }) } },
        });
        var report = new ContentReport();
        CityDefinitions.Check(defs, report);
        Assert.Equal(fault == null ? Array.Empty<string>() : new[] { fault }, report.Lines);
    }
}
