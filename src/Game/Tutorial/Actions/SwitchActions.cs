/*
 * Steers popups, building views and battle groups without holding a reference to them: OnExecute
 * copies the task's fields into static fields of the class concerned and ends. Being static, a
 * value outlives the task, the graph state and the popup instance, and holds until the next write,
 * so a step that turns something on needs a later one to turn it off. Several tasks write to
 * UpgradePopupMediator, but each touches different fields, so their order among themselves does
 * not matter.
 */
using Castellan.Engine.Graphs;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Popups;
using Castellan.Game.Screens;

namespace Castellan.Game.Tutorial;

// Tutorial actions that write process-wide switches which popups, views and battle classes read when they
// next open, refresh or show; each writes its parameters and ends at once.

[TaskInfo(TutorialActionInfo.Category, "Block closing or category in BuildingMenu")]
public class BlockClosingSpeedUpPopupAction : ActionTask
{
    public bool Block;

    protected override void OnExecute()
    {
        TimeBoostPopupMediator.s_BlockClosing = Block;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Block upgrade buttons")]
public class BlockUpgradeButtonsAction : ActionTask
{
    public bool BlockUpgradeButton;
    public bool BlockInstantButton;

    protected override void OnExecute()
    {
        // Both switches are written on each run, so a field left false clears its switch. Blocking
        // the upgrade button in one step and only the instant button in the next leaves just the
        // instant button blocked.
        UpgradePopupMediator.s_BlockUpgradeButton = BlockUpgradeButton;
        UpgradePopupMediator.s_BlockInstantButton = BlockInstantButton;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable/Disable back button upgrade menu")]
public class EnableDisableBackButtonUpgradeMenuAction : ActionTask
{
    public bool DisableBackButton;

    protected override void OnExecute()
    {
        UpgradePopupMediator.s_DisableBackButton = DisableBackButton;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Hide building actions")]
public class HideBuildingActionsAction : ActionTask
{
    public bool Hide;

    protected override void OnExecute()
    {
        BuildingView.s_HideBuildingActions = Hide;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Enable or disable tap to necromance text")]
public class ReviveTextEnablerAction : ActionTask
{
    public bool Enable;

    protected override void OnExecute()
    {
        // One switch for the whole GroupController class, not for a chosen group;
        // EnableReviveTextOnDiedGroupsAction goes through the GroupManager instead.
        GroupController.s_EnableReviveText = Enable;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select building requirement in upgrade menu")]
public class SelectBuildingRequirementUpgradeMenuAction : ActionTask
{
    public bool SelectBuildingRequirement;
    public BuildingId SelectBuildingId;

    protected override void OnExecute()
    {
        UpgradePopupMediator.s_SelectBuildingRequirement = SelectBuildingRequirement;
        // Written even when the flag above is false, so the id of an earlier step does not linger.
        UpgradePopupMediator.s_SelectBuildingRequirementID = SelectBuildingId;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select upgrade button")]
public class SelectUpgradeButtonsAction : ActionTask
{
    public bool SelectUpgradeButton;
    public bool SelectInstantButton;

    protected override void OnExecute()
    {
        // Independent of the block switches: selecting a button here does not unblock it.
        UpgradePopupMediator.s_SelectUpgradeButton = SelectUpgradeButton;
        UpgradePopupMediator.s_SelectInstantButton = SelectInstantButton;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Select upgrade button")]
public class SetQuestPanelSizeAction : ActionTask
{
    public QuestScreenSize QuestScreenSize;

    protected override void OnExecute()
    {
        QuestScreenMediator.s_QuestScreenSize = QuestScreenSize;
        EndAction();
    }
}

[TaskInfo(TutorialActionInfo.Category, "Show repair button in upgrade screen")]
public class ShowRepairButtonInUpgradeScreenAction : ActionTask
{
    public bool ShowRepairButton;

    protected override void OnExecute()
    {
        UpgradePopupMediator.s_ShowRepairButton = ShowRepairButton;
        EndAction();
    }
}
