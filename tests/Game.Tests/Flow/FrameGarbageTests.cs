using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// A steady frame of the game scene makes next to no garbage: a collection every thousand frames shows as a hitch.
/// Headless frames run no window drawer, so this counts the engine's, the framework's and the game's own frames.
/// </summary>
public class FrameGarbageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private const int Measured = 200;

    // Before the frame loops reused their copies a steady city frame made about 2 KB here; it makes a few dozen bytes now.
    private const double BudgetBytesPerFrame = 256;

    [Fact]
    public void ASteadyCityFrameWithThePopupOpenAllocatesAlmostNothing()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 1);
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        _host.Until("the castle", () => parts.Tutorial.Graph!.CurrentState?.Name == "Enter Castle", 600);
        UpgradePopupView? popup = null;
        _host.Until("the walls' upgrade popup", () => (popup = EngineObject.FindObjectsOfType<UpgradePopupView>().FirstOrDefault(v => v.SceneObject.ActiveInHierarchy)) != null, 600);
        _host.Frames(300);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Frames(Measured);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Measured;
        Assert.True(popup!.SceneObject.ActiveInHierarchy, "the popup closed while measuring");
        Assert.True(perFrame < BudgetBytesPerFrame, $"a steady city frame allocated {perFrame:F0} bytes");
    }
}
