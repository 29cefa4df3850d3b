/*
 * Tests the quest loader in two ways: on the game's real content, which must load into usable
 * quests, and on JSON texts with deliberate faults, which must be reported line by line while the
 * sound entries still load. Both paths end in a catalog holding quests, lists and a report.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Quests;
using Castellan.Game.Quests.QuestModule;

namespace Castellan.Game.Tests.Quests;

public sealed class QuestDefinitionTests : IDisposable
{
    private readonly QuestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_quest_file_of_the_content_loads_without_error()
    {
        var catalog = QuestDefinitions.LoadAll();

        var battle = catalog.GetList("BattleTutorialQuests")!;
        Assert.Equal(new[] { "BattleRaiseFallen", "BattleClearField" }, battle.QuestGroups.Single().Quests.Select(q => q.ID));
        Assert.True(battle.QuestGroups[0].TrackAllQuests);
        var city = Resources.Load<QuestGroupList>(QuestDefinitions.ListPath + "CityQuests")!;
        Assert.Equal(2, city.QuestGroups.Count);
        // The catalog and Resources must hand out the same instance, not two equal copies.
        Assert.Same(catalog.GetQuest("CityBuildSawmill"), Resources.Load<Quest>(QuestDefinitions.QuestPath + "CityBuildSawmill"));

        foreach (var quest in catalog.Quests.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(quest.Information.Name));
            Assert.NotNull(quest.SelectAction);
            // The two goal kinds without logic would leave a quest open for good.
            Assert.DoesNotContain(quest.Goals, g => g is NecromanceKnightInBarracksCountGoal or RestoreUnitsCountGoal);
        }
        var upgrade = (UpgradingGoal)catalog.GetQuest("CityUpgradeSawmill")!.Goals[0];
        Assert.Equal(BuildingId.Sawmill, upgrade.BuildingId);
        Assert.Equal(2, upgrade.RequiredAmount);
        var crystals = catalog.GetQuest("BattleRaiseFallen")!.Reward.CurrencieRewards;
        Assert.Contains(crystals, r => r.CurrencyType == CurrencyType.水晶 && r.Value == 60);
    }

    /// <summary>
    /// Covers faults within a quest, broken references, malformed JSON and fields of the wrong
    /// shape. List l in b.json names group g from a.json, so references have to resolve across
    /// files.
    /// </summary>
    [Fact]
    public void Bad_quest_data_names_every_fault()
    {
        var catalog = QuestDefinitions.Load(new[]
        {
            ("a.json", """
            { "quests": [
                { "ID": "ok", "Goals": [ { "type": "WaitForKillingAllEnemiesGoal" } ] },
                { "ID": "ok", "Goals": [ { "type": "WaitForKillingAllEnemiesGoal" } ] },
                { "ID": "badGoal", "Goals": [ { "type": "FlyToTheMoonGoal" }, { "type": "BuildingGoal", "Building": "Sawmill" } ] },
                { "ID": "noGoals", "Goals": [], "Colour": "red" }
              ],
              "groups": [ { "name": "g", "quests": [ "ok", "ghost" ] } ] }
            """),
            ("b.json", """{ "lists": [ { "name": "l", "groups": [ "g", "nowhere" ] } ] }"""),
            ("c.json", "{ broken"),
            ("d.json", """{ "quests": { "ID": "x" }, "groups": [ { "name": "h", "quests": "ok" } ] }"""),
        });

        // Each entry is the start of a report line, so the loader may add detail after it, as for
        // goal 1 of badGoal.
        string[] expected =
        {
            "a.json: quest 'ok': the ID is used twice",
            "a.json: quest 'badGoal', goal 0: unknown kind 'FlyToTheMoonGoal'",
            "a.json: quest 'badGoal', goal 1 (BuildingGoal)",
            "a.json: quest 'noGoals': unknown field 'Colour'",
            "a.json: quest 'noGoals': has no goals",
            "a.json: quest group 'g': unknown quest 'ghost'",
            "b.json: quest group list 'l': unknown quest group 'nowhere'",
            "c.json: malformed JSON",
            "d.json: \"quests\" must be an array",
            "d.json: quest group 'h': \"quests\" must be an array",
        };
        foreach (var e in expected) Assert.Contains(catalog.Report.Lines, x => x.StartsWith(e));
        // Together with the loop this rules out extra reports: ten faults, ten lines. The report
        // text is the failure message, which shows any surplus line.
        Assert.True(expected.Length == catalog.Report.Count, catalog.Report.ToString());
        // The first "ok" survives its duplicate, while badGoal and noGoals are left out of the
        // catalog.
        Assert.Equal(new[] { "ok" }, catalog.Quests.Keys);
        // The unknown group "nowhere" is dropped and the list keeps g.
        Assert.Single(catalog.GetList("l")!.QuestGroups);
    }
}
