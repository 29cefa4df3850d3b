using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// Boots the scene "Game" headless from a composition, as the game boots it, and runs it until its start path
/// has run: the base of the test worlds, each of which is a composition saying what differs from the game.
/// </summary>
public static class GameBoot
{
    /// <summary>A new game whose start path enters no tutorial state: the scene waits with nothing started, no
    /// mode entered and no quest in play.</summary>
    public static GameScene.Composition NewGameWithoutTutorial => new() { StartState = 0, Tutorial = false };

    /// <summary>Loads the scene and runs frames until the start path ran, then <paramref name="settle"/> more.
    /// <paramref name="beforeFirstFrame"/> is given the scene's parts before any frame ran, to listen from the start.</summary>
    public static GameScene.Parts Start(HeadlessHost host, GameScene.Composition composition, int settle = 2,
        Action<GameScene.Parts>? beforeFirstFrame = null)
    {
        GameScene.Load(composition);
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>();
        Assert.True(parts?.Context.IsInitiated == true, "the game scene did not start: " + string.Join("\n", host.LogSink.Errors));
        beforeFirstFrame?.Invoke(parts!);
        var started = false;
        var subscription = new Subscriptions();
        subscription.Listen<FSMStartEvent>(parts!.Context.EventDispatcher, _ => started = true);
        host.Until("the start path ran", () => started, 60);
        subscription.DisposeAll();
        host.Frames(settle);
        return parts;
    }

    /// <summary>The service the scene's injector holds under <typeparamref name="T"/>.</summary>
    public static T Service<T>(this GameScene.Parts parts) where T : class => ServiceProbe<T>.Get(parts.Context.Injector);
}
