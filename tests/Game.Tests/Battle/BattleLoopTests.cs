/*
 * Checks where the manager's four timed loops run and when they end. Loops pairs each routine
 * handle with the component type expected to host it, and both tests go through that list. The
 * first test ends the battle by an event or by destroying the manager; the second restarts it and
 * expects the same host components to be used again.
 */
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Battle;

public sealed class BattleLoopTests
{
    private static (Routine? Handle, Type Loop)[] Loops(GroupManager m) => new (Routine?, Type)[]
    {
        (m._spawnBigDefenderIEnum, typeof(BigDefenderLoop)),
        (m._upgradeCurrentGroupIEnum, typeof(DifficultyLoop)),
        (m._spawnSandboxGroupIEnum, typeof(SandboxGroupLoop)),
        (m._controlDistantIEnum, typeof(StragglerLoop)),
    };

    public static TheoryData<string> Endings => new() { "battle stopped", "manager destroyed" };

    [Theory, MemberData(nameof(Endings))]
    public void Each_timed_loop_runs_on_a_component_of_its_own_beside_the_manager_and_ends_with_the_battle(string ending)
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 1; d.Battle.spawnBigDefender = true; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        // The handles are copied here, so the check after the ending looks at these same routines
        // even if the manager's fields have changed by then.
        var loops = Loops(w.Manager);
        foreach (var (handle, loop) in loops)
        {
            Assert.True(handle is { IsRunning: true }, loop.Name);
            Assert.IsType(loop, handle!.Host);
            Assert.Same(w.Manager.SceneObject, handle.Host.SceneObject);
        }

        if (ending == "battle stopped") w.Dispatcher.DispatchEvent(new BattleStoppedEvent());
        else EngineObject.Destroy(w.Manager);
        // One frame passes before the check, so that a destruction put off to the end of the frame
        // has taken effect.
        w.Host.Frame();
        Assert.All(loops, l => Assert.False(l.Handle!.IsRunning, l.Loop.Name));
        Assert.Empty(w.BattleErrors);
    }

    [Fact]
    public void A_second_battle_runs_its_loops_on_the_same_components()
    {
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 1; d.Battle.spawnBigDefender = true; });
        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        var first = Loops(w.Manager).Select(l => l.Handle!.Host).ToArray();
        w.Dispatcher.DispatchEvent(new BattleRestartEvent());
        Assert.Equal(first, Loops(w.Manager).Select(l => l.Handle!.Host));
        // A restart that added components instead of reusing them would leave two of a kind here.
        Assert.Single(w.Manager.GetComponents<BigDefenderLoop>());
        Assert.Single(w.Manager.GetComponents<StragglerLoop>());
    }
}
