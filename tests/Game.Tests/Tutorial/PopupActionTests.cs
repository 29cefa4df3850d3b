/*
 * Runs a one-task graph in a popup world and checks that the task waits while its popup is open,
 * then succeeds once the popup's button is tapped.
 */
using Castellan.Engine.Graphs;
using Castellan.Game.Popups;
using Castellan.Game.Tests.Popups;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Tutorial;

public class PopupActionTests
{
    [Fact]
    public void The_restore_kingdom_wait_opens_its_popup_and_ends_when_its_button_is_pressed()
    {
        using var world = new PopupWorld();
        var graph = TutorialRig.Graph(TutorialGraphs.CreateRegistry(new MemoryGraphSaves()), world.City.Injector,
            """{ "task": "ShowRestoreKingdomPopupAction" }""");
        graph.Start();
        world.Host.Frame();
        var popup = world.Open<RestoreKingdomPopupMediator>()!;
        Assert.Equal(ActionStatus.Running, TutorialRig.Task(graph).Status);

        world.Tap(popup.UIgo.GetComponent<RestoreKingdomPopupView>()!.RestoreKingdomButton);
        Assert.Equal(ActionStatus.Succeeded, TutorialRig.Task(graph).Status);
        // The ended wait must leave no handler on the popup, or a later press would call back into
        // a finished task.
        Assert.Null(popup.OnRestoreKingdomButtonClicked);
        Assert.Null(world.Open<RestoreKingdomPopupMediator>());
    }
}
