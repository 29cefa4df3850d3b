/*
 * Sits between the graph files on disk and the code that runs them. A caller first builds a
 * registry with CreateRegistry, then hands it to LoadTutorial for the one tutorial file or to
 * LoadAll for the whole folder. Both pass the registry to GraphLoader and publish a successful
 * result in the shared Resources, so later code can find a graph by key without the returned
 * object. The class keeps no state of its own: the registry belongs to the caller, and the load
 * methods add nothing to it.
 */
using Castellan.Engine;
using Castellan.Engine.Graphs;
using Castellan.Engine.SaveFiles;

namespace Castellan.Game.Tutorial;

/// <summary>
/// The task classes and variable types the tutorial graphs may name, and the loading of the graph files under
/// content/graphs/. Each loaded graph is registered in the resources under "Graphs/" and the graph's name ("Graphs/Tutorial").
/// </summary>
public static class TutorialGraphs
{
    /// <summary>
    /// Path prefix within the content root, used to list files and to build the tutorial's path. It
    /// is separate from ResourceFolder, which differs only in its capital letter: this one finds
    /// files, the other forms resource keys, so changing one does not move the other.
    /// </summary>
    public const string Folder = "graphs";
    public const string ResourceFolder = "Graphs";
    /// <summary>
    /// LoadTutorial does not read this constant: it opens the file by a literal name and registers
    /// the graph under the name its definition carries. The key is therefore "Graphs/Tutorial" only
    /// while the graph in that file is itself named "Tutorial".
    /// </summary>
    public const string TutorialGraphName = "Tutorial";

    /// <summary>The registry of the game's action tasks, the runner's save tasks (writing through <paramref name="saveStore"/>) and the graph variable types.</summary>
    public static GraphTaskRegistry CreateRegistry() => CreateRegistry(SaveFileGraphStore.Instance);

    /// <summary>
    /// Lets the caller choose where the graphs' save tasks write; the overload without a parameter
    /// passes SaveFileGraphStore.Instance. Every call fills a new registry, so two registries can
    /// use different stores side by side.
    /// </summary>
    public static GraphTaskRegistry CreateRegistry(IGraphSaveStore saveStore)
    {
        var registry = new GraphTaskRegistry();
        registry.RegisterSaveTasks(saveStore);
        RegisterVariableTypes(registry);
        RegisterActions(registry);
        return registry;
    }

    /// <summary>The tutorial graph from content/graphs/tutorial.json; null when it has errors (each reported, or logged without a report).</summary>
    public static GraphDefinition? LoadTutorial(GraphTaskRegistry registry, ContentReport? report = null)
    {
        var path = $"{Folder}/tutorial.json";
        var result = report != null ? GraphLoader.LoadFile(path, registry, report) : GraphLoader.LoadFile(path, registry);
        // The key uses the name inside the definition, not the file name. A failed load skips this
        // line, so nothing is published and the null goes back to the caller, who has to test for
        // it.
        if (result.Definition != null) Resources.Register($"{ResourceFolder}/{result.Definition.Name}", result.Definition);
        return result.Definition;
    }

    /// <summary>Loads every graph file; a graph with errors is logged and skipped. Returns the graphs loaded.</summary>
    public static List<GraphDefinition> LoadAll(GraphTaskRegistry registry)
    {
        // Stays empty, never null, when no file matches or every file fails to load.
        var list = new List<GraphDefinition>();
        // The listed paths go to the loader unchanged, without the Folder prefix that LoadTutorial
        // adds. The pattern also matches tutorial.json, so calling LoadAll after LoadTutorial
        // loads that graph again and registers it under the same key.
        foreach (var path in Content.List(Folder, "*.json"))
        {
            var result = GraphLoader.LoadFile(path, registry);
            // One bad file does not stop the rest, so the result can be shorter than the folder:
            // with three files and one in error, two graphs are registered and returned.
            if (result.Definition == null) continue;
            // Graphs need different names across files, because two with the same name would be
            // registered under one key although both appear in the returned list.
            Resources.Register($"{ResourceFolder}/{result.Definition.Name}", result.Definition);
            list.Add(result.Definition);
        }
        return list;
    }

    private static void RegisterVariableTypes(GraphTaskRegistry registry)
    {
        // nameof yields only the last part, here "QuestGroupList" without "Quests". Moving the
        // class to another namespace keeps the registered name, while renaming it changes the name
        // and graph files that use the old one must follow.
        registry.RegisterVariableType<Quests.QuestGroupList>(nameof(Quests.QuestGroupList));
        registry.RegisterVariableType<Battle.GroupController>(nameof(Battle.GroupController));
        registry.RegisterVariableType<Selectors.OnMapSelector>(nameof(Selectors.OnMapSelector));
    }

    // The tutorial's action classes, one line each.
    private static void RegisterActions(GraphTaskRegistry registry)
    {
        // Only the type is passed, with no name or instance, so a new action needs just its own
        // line here before a graph can use it. The compiler checks these type arguments but not
        // the text of the graph files: after renaming or removing a class, search the files under
        // the graphs folder too.
        registry.Register<ChangeGameModeAction>();
        registry.Register<AddSpeedUpAction>();
        registry.Register<BlockBuildingMenuAction>();
        registry.Register<BlockCollectingRewardOnQuestScreenAction>();
        registry.Register<BlockUserDoingsAction>();
        registry.Register<HideGameScreenAction>();
        registry.Register<HideRightPanelButtonAction>();
        registry.Register<InitGameScreenAction>();
        registry.Register<InitializeQuestGroupAction>();
        registry.Register<ReopenQuestGroupAction>();
        registry.Register<MaximiseMinimizeQuestPanelAction>();
        registry.Register<SelectBuildingInBuildingMenuAction>();
        registry.Register<SelectSpeedUpItemAction>();
        registry.Register<ShowTopNotificationAction>();
        registry.Register<SelectMainQuestInQuestPopupAction>();
        registry.Register<SelectOpenBuildMenuButtonAction>();
        registry.Register<SelectOpenQuestButtonAction>();
        registry.Register<AnalyticsLogEventAction>();
        registry.Register<BlockActionButtonOnBuildingAction>();
        registry.Register<BlockRTSCameraAction>();
        registry.Register<CameraFollowGameObjectAction>();
        registry.Register<CameraFollowGroupAction>();
        registry.Register<CameraFollowPlayerInBattlesAction>();
        registry.Register<ChangeBattleGridSizeAction>();
        registry.Register<ClearPlayerPrefsAction>();
        registry.Register<CloseQuestPopupAction>();
        registry.Register<DeselectBuildingsAction>();
        registry.Register<DespawnBuildingAction>();
        registry.Register<EnableReviveTextOnDiedGroupsAction>();
        registry.Register<EnableRewardForKillingEnemiesAction>();
        registry.Register<EnableTouchInputControllerAction>();
        registry.Register<MovementsOfAllUnitsEnablerAction>();
        registry.Register<OutlineOnGroupEnablerAction>();
        registry.Register<PlayerMovingEnablerAction>();
        registry.Register<RefreshBuildingCanvasOnBuildingAction>();
        registry.Register<RemoveAllUISelectorsAction>();
        registry.Register<SelectActionButtonOnBuildingAction>();
        registry.Register<SelectBuildingOnMapAction>();
        registry.Register<SetRTSCameraPositionAction>();
        registry.Register<SetRTSCameraSizeAction>();
        registry.Register<SimulateBuildingAction>();
        registry.Register<SpawnBrokenWallsAction>();
        registry.Register<SpawnBuildingAtFreePosAction>();
        registry.Register<SpawnCityLayoutAction>();
        registry.Register<SpawnOnMapSelectorAction>();
        registry.Register<StartStopSpawnGroupsAction>();
        registry.Register<SetBattleRestartStateAction>();
        registry.Register<BlockClosingSpeedUpPopupAction>();
        registry.Register<BlockUpgradeButtonsAction>();
        registry.Register<EnableDisableBackButtonUpgradeMenuAction>();
        registry.Register<HideBuildingActionsAction>();
        registry.Register<ReviveTextEnablerAction>();
        registry.Register<SelectBuildingRequirementUpgradeMenuAction>();
        registry.Register<SelectUpgradeButtonsAction>();
        registry.Register<SetQuestPanelSizeAction>();
        registry.Register<ShowRepairButtonInUpgradeScreenAction>();
        registry.Register<WaitForBuilderUnitGetBuildingAction>();
        registry.Register<WaitForCollectingResourcesFromPropsAction>();
        registry.Register<WaitForCollectingResourcesInCityAction>();
        registry.Register<WaitForEnemyGroupDiedAction>();
        registry.Register<WaitForFreeSpeedUpBuildingAction>();
        registry.Register<WaitForLackOfResourcesEventAction>();
        registry.Register<WaitForOpeningSpeedUpPopupAction>();
        registry.Register<WaitForPlayerUnitRevivedAction>();
        registry.Register<WaitForPropsFullCollectedAction>();
        registry.Register<WaitForPropsStartCollectingAction>();
        registry.Register<WaitForRepairButtonClickedAction>();
        registry.Register<WaitForSpeedUpBuildingAction>();
        registry.Register<WaitForUpgradeStartingAction>();
        registry.Register<WaitForKillingAllEnemiesAction>();
        registry.Register<WaitForJoystickMovingAction>();
        registry.Register<WaitForQuestCompleteAction>();
        registry.Register<WaitForClickOnColliderButtonGameObjectAction>();
        registry.Register<ShowRestoreKingdomPopupAction>();
        registry.Register<WaitForBuildingFinishingAction>();
        registry.Register<WaitForBuildingOnMapAction>();
        registry.Register<WaitForBuildingAcceptedAction>();
        registry.Register<WaitForEnemyNearbyAction>();
        registry.Register<SkipStepWhenBuildingAction>();
        registry.Register<SkipStepWhenBuildMenuClosedAction>();
        registry.Register<SkipStepWhenQuestDoneAction>();
        registry.Register<SkipStepWhenQuestsCollectedAction>();
        registry.Register<OutlineGroupInViewAction>();
        registry.Register<StalledFightNoticeAction>();
        registry.Register<LeadToNearestGroupAction>();
        registry.Register<KeepReviveMarkerInViewAction>();
        registry.Register<KeepOutlinedGroupClearAction>();
        registry.Register<WaitForPopupsClosedAction>();
        registry.Register<PointAtBuildingOnMapAction>();
        registry.Register<KeepPointedCardInViewAction>();
        registry.Register<KeepPointedActionButtonsInViewAction>();
    }
}
