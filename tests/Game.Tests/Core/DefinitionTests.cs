/*
 * Checks how content definitions are read from JSON and how unusable entries are filtered out.
 * Some tests load the shipped files. Others write small files into a temporary folder and point
 * the static content root at it, and a third kind builds definitions in code and runs their check
 * method against a report. The checks shorten the definition's own arrays and count what they
 * dropped, so a test looks at both the surviving entries and the report or error log.
 */
using System.Text.Json;
using Castellan.Engine;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Core;

public class DefinitionTests
{
    [Fact]
    public void Every_core_definition_file_loads_without_a_fault()
    {
        using var world = new CoreWorld();
        var loaded = DefinitionLoader.LoadCore();
        // The parameters definition comes first in the result, followed by the core files in their
        // declared order. A file that failed to load would break this comparison.
        Assert.Equal(DefinitionLoader.CoreFiles.Select(f => f.Type).Prepend(typeof(ParametersDef)), loaded.Select(d => d.GetType()));
        Assert.Equal(Array.Empty<string>(), world.Errors);
        // A missing sprite is looked for among the warnings, so an empty error list alone would
        // not reveal it.
        Assert.DoesNotContain(world.Host.LogSink.Warnings, w => w.Contains("Sprite not found"));
    }

    [Fact]
    public void The_tutorial_settings_file_holds_its_defaults()
    {
        using var world = new CoreWorld();
        var loaded = DefinitionLoader.Load<TutorialSettingsDef>("Core/TutorialSettingsDef.json")!;
        Assert.Equal((5f, 5f), (loaded.DistanceToNearbyEnemiesGroup, loaded.PauseBeforeFindingEnemiesNearbyGroup));
        Assert.Equal("TutorialSettingsDef", loaded.Name);
    }

    [Fact]
    public void Currency_look_ups_take_the_first_entry_of_the_style()
    {
        using var world = new CoreWorld();
        var def = DefinitionLoader.Load<CurrenciesSettingsDef>("Core/CurrenciesSettingsDef.json")!;
        Assert.Equal(3, def.CurrencySoftIcons.Length);
        Assert.Equal(CurrencyType.赠送, def.GetShadowIcon(CurrencyType.赠送)!.CurrencyType);
        Assert.Equal("<sprite=\"currency-icons\" index=6>", def.GetTextMeshIcon(CurrencyType.木, TextMeshCurrencyType.Glow)!.SpriteCode);
        Assert.Equal("<sprite=\"currency-icons\" index=4>", def.GetTextMeshIcon(CurrencyType.水晶, TextMeshCurrencyType.Green)!.SpriteCode);
        Assert.Equal("icons/currency/Premium", def.GetSoftIcon(CurrencyType.赠送)!.Sprite.Name);
        // An undefined style matches no entry and gives null rather than an exception, and so does
        // a look-up in a definition that was never filled.
        Assert.Null(def.GetTextMeshIcon(CurrencyType.木, (TextMeshCurrencyType)7));
        Assert.Null(new CurrenciesSettingsDef().GetSoftIcon(CurrencyType.木));
    }

    /// <summary>
    /// Builds the two bound arrays from pairs and runs the check, which edits the definition in
    /// place. Nulls are removed from each array separately, so a pair with a missing side would
    /// shift the partners of later pairs; put such a pair last.
    /// </summary>
    private static ParametersDef Rewards(ContentReport report, params (CurrencieReward? Min, CurrencieReward? Max)[] pairs)
    {
        var def = new ParametersDef
        {
            MinCurrencieReward = pairs.Where(p => p.Min != null || p.Max != null).Select(p => p.Min!).Where(m => m != null).ToArray(),
            MaxCurrencieReward = pairs.Select(p => p.Max!).Where(m => m != null).ToArray(),
        };
        def.CheckRewards("test", report);
        return def;
    }

    private static CurrencieReward R(CurrencyType type, long value) => new() { CurrencyType = type, Value = value };

    [Fact]
    public void Kill_reward_bounds_that_cannot_be_paid_are_dropped_when_loaded()
    {
        using var world = new CoreWorld();
        var report = new ContentReport();
        // Bounds are matched by index. Of six minimums and five maximums, the pairs 1 to 3 and 5
        // to 5 survive. The other four entries are dropped with one report each: differing
        // currencies, 4 above 2, a maximum of 1L << 40 that exceeds an int, and a minimum without
        // a partner.
        var def = Rewards(report,
            (R(CurrencyType.木, 1), R(CurrencyType.木, 3)),          // fine
            (R(CurrencyType.水晶, 5), R(CurrencyType.赠送, 9)),       // currencies differ
            (R(CurrencyType.赠送, 4), R(CurrencyType.赠送, 2)),       // minimum above maximum
            (R(CurrencyType.水晶, 5), R(CurrencyType.水晶, 5)),       // equal bounds are fine
            (R(CurrencyType.木, 0), R(CurrencyType.木, 1L << 40)),    // beyond 32 bits
            (R(CurrencyType.木, 1), null));                          // unpaired minimum
        Assert.Equal(new[] { (CurrencyType.木, 1L), (CurrencyType.水晶, 5L) }, def.MinCurrencieReward.Select(r => (r.CurrencyType, r.Value)));
        Assert.Equal(new[] { 3L, 5L }, def.MaxCurrencieReward.Select(r => r.Value));
        Assert.Equal(4, report.Count);
    }

    [Fact]
    public void Malformed_or_missing_files_are_logged_and_give_none()
    {
        using var world = new CoreWorld();
        // The test content lives inside the world's own data folder, apart from the shipped
        // definitions.
        var folder = Path.Combine(world.Host.DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(folder, "defs", "Core"));
        // Text stands where a number is expected. The next file instead names a currency without
        // its trailing blank, which is equally unreadable.
        File.WriteAllText(Path.Combine(folder, "defs", "Core", "Bad.json"), "{ \"DistanceToNearbyEnemiesGroup\": \"far\" }");
        File.WriteAllText(Path.Combine(folder, "defs", "Core", "Cur.json"), "{ \"CurrencySoftIcons\": [ { \"CurrencyType\": \"木\" } ] }");
        // The content root is static and outlives the test, so it is put back in the finally block
        // even when an assertion fails. Otherwise later tests would look for their definitions in
        // this folder.
        var before = Content.Root;
        try
        {
            Content.Root = folder;
            Assert.Null(DefinitionLoader.Load<TutorialSettingsDef>("Core/Bad.json"));
            Assert.Null(DefinitionLoader.Load<CurrenciesSettingsDef>("Core/Cur.json"));
            Assert.Null(DefinitionLoader.Load<TutorialSettingsDef>("Core/Absent.json"));
            // One error for each of the three failed loads, none of which throws.
            Assert.Equal(3, world.Errors.Count);
        }
        finally
        {
            Content.Root = before;
        }
    }

    [Fact]
    public void Kill_rewards_in_the_parameters_file_name_currencies_by_their_full_names()
    {
        using var world = new CoreWorld();
        var folder = Path.Combine(world.Host.DataFolder, "content");
        Directory.CreateDirectory(folder);
        // Names and numbers may be mixed for currencies. The second pair has a minimum of 9 over a
        // maximum of 4, so it must be dropped from both arrays.
        File.WriteAllText(Path.Combine(folder, "p.json"), """
            { "EnableRewardForKillingEnemies": true,
              "MinCurrencieReward": [ { "CurrencyType": "木 ", "Value": 1 }, { "CurrencyType": "赠送  ", "Value": 9 } ],
              "MaxCurrencieReward": [ { "CurrencyType": "木 ", "Value": 3 }, { "CurrencyType": 2, "Value": 4 } ],
              "DieRewardCurrencieOffset": { "X": 0.5, "Y": 1 } }
            """);
        var before = Content.Root;
        try
        {
            Content.Root = folder;
            var def = ParametersDef.Load("p.json");
            Assert.True(def.EnableRewardForKillingEnemies);
            Assert.Equal(new[] { CurrencyType.木 }, def.MinCurrencieReward.Select(r => r.CurrencyType));
            Assert.Equal(3, def.MaxCurrencieReward.Single().Value);
            Assert.Equal(0.5f, def.DieRewardCurrencieOffset.X);
            // The logged entry number is the zero-based index, so the second pair is reported as
            // entry 1.
            Assert.Contains(world.Errors, e => e.Contains("p.json") && e.Contains("entry 1"));

            File.WriteAllText(Path.Combine(folder, "p.json"), "{ \"MinCurrencieReward\": [ { \"CurrencyType\": \"木\", \"Value\": 1 } ] }");
            // Here the currency name lacks its blank, so the reward cannot be read. This loader
            // still returns a usable object with an empty array, where the general loader returns
            // null.
            Assert.Empty(ParametersDef.Load("p.json").MinCurrencieReward);
        }
        finally
        {
            Content.Root = before;
        }
    }

    [Fact]
    public void Characteristic_defaults_that_name_nothing_known_are_dropped()
    {
        using var world = new CoreWorld();
        // Four of the six entries are dropped: a name in the wrong case, a name that does not
        // belong to its type, text as the value of a statistic, and a repeat of TroopsLevel.
        // TroopsLevel staying ahead of IsFreeSkipAvailable shows that the first of the duplicates
        // is the one kept.
        var def = new CharacteristicDefaultsDef
        {
            GameCharacteristics = new[]
            {
                Entry("GameCharacteristicType", "TroopsLevel", "3"),
                Entry("GameCharacteristicType", "troopslevel", "3"),
                Entry("SpeedUpType", "TroopsLevel", "3"),
                Entry("StatisticType", "CountOfClearedProps", "\"zero\""),
                Entry("BoolCharacteristicType", "IsFreeSkipAvailable", "true"),
                Entry("GameCharacteristicType", "TroopsLevel", "4"),
            },
        };
        var report = new ContentReport();
        def.Check("test", report);
        Assert.Equal(new[] { "TroopsLevel", "IsFreeSkipAvailable" }, def.GameCharacteristics.Select(e => e.Name));
        Assert.Equal(4, report.Count);
    }

    /// <summary>
    /// The value is given as JSON text, so a string needs its own quotes inside the argument. Clone
    /// detaches the element from its document, so it stays valid independently of the document's
    /// lifetime.
    /// </summary>
    private static CharacteristicDefault Entry(string type, string name, string json) =>
        new() { Type = type, Name = name, Value = JsonDocument.Parse(json).RootElement.Clone() };
}
