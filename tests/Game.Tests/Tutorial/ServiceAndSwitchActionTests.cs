/*
 * Checks tutorial tasks that spawn a map selector, write parameters and stored settings, set
 * static switches, or change buildings in the city. Most tests run JSON tasks through the shared
 * TutorialRig and then read the value that was written; the building test uses a city fixture with
 * its own injector instead. The switches are static fields shared by the whole process, so tests
 * set or check neighbouring switches too, to show that a task leaves them alone. Values a task
 * needs, such as a mapped object or a graph variable, must be in place before the graph starts.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tests.City;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Tutorial;

public sealed class ServiceAndSwitchActionTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of this class for each test, so each one starts
    /// with its own rig.
    /// </summary>
    private readonly TutorialRig _rig = new();

    // The switches are restored by the next fresh engine.
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_map_selector_is_cloned_at_its_position_stored_in_its_variable_and_shows_its_hint()
    {
        var template = SceneObject.CreateTemplate("MapHint");
        var selector = template.AddComponent<OnMapSelector>();
        var hint = SceneObject.CreateUI("Hint", template.Transform);
        // The hint starts hidden, so a visible hint on the clone can only come from EnableHint.
        hint.SetActive(false);
        selector.HintObject = hint;
        selector.HintText = hint.AddComponent<UIText>();

        var graph = _rig.Graph("""
            { "task": "SpawnOnMapSelectorAction", "params": { "SpawnedOnMapSelector": { "var": "Spawned" }, "OnMapSelectorPrefab": { "var": "Template" },
              "SpawnPosition": [ 3, -2, 0 ], "EnableHint": true, "HintText": "在这里建造" } }
            """, """[ { "name": "Spawned", "type": "OnMapSelector" }, { "name": "Template", "type": "SceneObject" } ]""");
        // The template goes in through a variable before Start; the task reads it there and writes
        // the clone to the other variable.
        graph.Variables.SetValue("Template", template);
        graph.Start();

        var spawned = graph.Variables.GetValue<OnMapSelector>("Spawned")!;
        // The variable must hold the clone's component and not the template's, or later steps
        // would change the template itself.
        Assert.NotSame(selector, spawned);
        Assert.Equal(new Vector3(3, -2, 0), spawned.Transform.Position);
        Assert.True(spawned.HintObject!.ActiveSelf);
        Assert.Equal("在这里建造", spawned.HintText!.Text);
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(graph).Status);
    }

    [Fact]
    public void Parameter_and_setting_actions_write_their_values()
    {
        var parameters = new ParametersDef();
        // The object must be mapped before the run, because the tasks receive it by injection and
        // write straight into it.
        _rig.Injector.MapObject(parameters);
        // Two ordinary settings that have to go and two privacy keys that have to survive. The
        // plain key "Consent" belongs to the first kind: only keys built by PrivacyConsent are
        // spared, not any key that sounds alike.
        StoredSettings.SetInt("LastCollection_Sawmill_0", 42);
        StoredSettings.SetString("Consent", "yes");
        StoredSettings.SetInt(PrivacyConsent.KeyOf(ConsentKind.Analytics), 1);
        StoredSettings.SetInt(PrivacyConsent.AnsweredKey, 1);
        _rig.Run("""
            { "task": "ChangeBattleGridSizeAction", "params": { "GridSize": [ 1.5, 2.5 ] } },
            { "task": "EnableRewardForKillingEnemiesAction", "params": { "Enable": true } },
            { "task": "ClearPlayerPrefsAction" }
            """);

        Assert.Equal(new Vector2(1.5f, 2.5f), parameters.GridSize);
        Assert.True(parameters.EnableRewardForKillingEnemies);
        Assert.False(StoredSettings.HasKey("LastCollection_Sawmill_0"));
        Assert.False(StoredSettings.HasKey("Consent"));
        // the player's privacy answer is kept
        Assert.Equal((1, 1), (StoredSettings.GetInt(PrivacyConsent.KeyOf(ConsentKind.Analytics)), StoredSettings.GetInt(PrivacyConsent.AnsweredKey)));
    }

    /// <summary>
    /// Four tasks in one state each write a different static switch, and all four values must stand
    /// together afterwards.
    /// </summary>
    [Fact]
    public void Switch_actions_write_only_their_own_switches()
    {
        _rig.Run("""
            { "task": "ReviveTextEnablerAction", "params": { "Enable": false } },
            { "task": "HideBuildingActionsAction", "params": { "Hide": true } },
            { "task": "BlockClosingSpeedUpPopupAction", "params": { "Block": true } },
            { "task": "SetQuestPanelSizeAction", "params": { "QuestScreenSize": "Little" } }
            """);
        Assert.False(GroupController.s_EnableReviveText);
        Assert.True(BuildingView.s_HideBuildingActions);
        Assert.True(TimeBoostPopupMediator.s_BlockClosing);
        Assert.Equal(QuestScreenSize.Little, QuestScreenMediator.s_QuestScreenSize);

        // A second run changes one switch back. The revive text staying off shows that the task
        // does not reset switches it was not given.
        _rig.Run("""{ "task": "HideBuildingActionsAction", "params": { "Hide": false } }""");
        Assert.False(GroupController.s_EnableReviveText);
        Assert.False(BuildingView.s_HideBuildingActions);
    }

    /// <summary>
    /// Several upgrade popup tasks must be able to share a state, so none of them may reset what
    /// another has just written.
    /// </summary>
    [Fact]
    public void Upgrade_popup_switch_actions_in_one_state_combine_each_writing_only_its_own()
    {
        // Set to true as a marker: a task that reset the whole group of switches would turn it
        // off.
        UpgradePopupMediator.s_ShowRepairButton = true;
        _rig.Run("""
            { "task": "BlockUpgradeButtonsAction", "params": { "BlockUpgradeButton": true } },
            { "task": "SelectUpgradeButtonsAction", "params": { "SelectInstantButton": true } },
            { "task": "EnableDisableBackButtonUpgradeMenuAction", "params": { "DisableBackButton": true } },
            { "task": "SelectBuildingRequirementUpgradeMenuAction", "params": { "SelectBuildingRequirement": true, "SelectBuildingId": "Sawmill" } }
            """);
        // The two false values belong to parameters left out of the JSON: BlockInstantButton and
        // SelectUpgradeButton stay off while their partners in the same tasks are turned on.
        Assert.Equal((true, false, false, true, true), (UpgradePopupMediator.s_BlockUpgradeButton, UpgradePopupMediator.s_BlockInstantButton,
            UpgradePopupMediator.s_SelectUpgradeButton, UpgradePopupMediator.s_SelectInstantButton, UpgradePopupMediator.s_DisableBackButton));
        Assert.Equal((true, BuildingId.Sawmill), (UpgradePopupMediator.s_SelectBuildingRequirement, UpgradePopupMediator.s_SelectBuildingRequirementID));
        Assert.True(UpgradePopupMediator.s_ShowRepairButton); // not written by any of them

        // Given no parameters, this task writes false; the true set above is what makes that write
        // visible.
        _rig.Run("""{ "task": "ShowRepairButtonInUpgradeScreenAction" }""");
        Assert.False(UpgradePopupMediator.s_ShowRepairButton);
    }

    [Fact]
    public void City_actions_spawn_select_and_remove_buildings_by_kind_and_by_instance_id()
    {
        // The city fixture brings its own host and injector, so the graphs here are built with
        // that injector and not with the rig's.
        using var city = new CityFixture();
        var registry = TutorialGraphs.CreateRegistry(new MemoryGraphSaves());
        var graph = TutorialGraphs_Run(registry, city, """
            { "task": "SpawnBuildingAtFreePosAction", "params": { "BuildingId": "Barracks" } },
            { "task": "BlockActionButtonOnBuildingAction", "params": { "BuildingId": "Barracks", "BuildingActionType": "Upgrade", "Block": true } }
            """);
        Assert.Equal(1, city.Buildings.GetBuildingCount(BuildingId.Barracks));
        Assert.All(graph.GetState("S")!.Tasks, t => Assert.Equal(ActionStatus.Succeeded, t.Status));

        // The spawn works by kind, while removal needs the id of one instance, which is known only
        // once the building exists.
        var id = city.Buildings.GetBuilding(BuildingId.Barracks)!.GetId();
        var despawn = TutorialRig.Graph(registry, city.Injector,
            """{ "task": "DespawnBuildingAction", "params": { "BuildingID": { "var": "Id" } } }""",
            """[ { "name": "Id", "type": "Text" } ]""");
        // An unknown id must be reported in the log and must not throw, so the same graph can be
        // used again below.
        despawn.Variables.SetValue("Id", "no-such-building");
        despawn.Start();
        Assert.True(city.Host.LogSink.Contains("no building has the id 'no-such-building'"));
        despawn.Variables.SetValue("Id", id);
        // Entering the state again runs its task a second time. The id is read from the variable
        // on each run, so the new value takes effect without building another graph.
        despawn.EnterState("S");
        Assert.Equal(0, city.Buildings.GetBuildingCount(BuildingId.Barracks));
    }

    /// <summary>
    /// Starts the graph without checking the outcome and returns it, so the caller can examine the
    /// status of its tasks.
    /// </summary>
    private static StateGraph TutorialGraphs_Run(GraphTaskRegistry registry, CityFixture city, string tasks)
    {
        var graph = TutorialRig.Graph(registry, city.Injector, tasks);
        graph.Start();
        return graph;
    }
}
