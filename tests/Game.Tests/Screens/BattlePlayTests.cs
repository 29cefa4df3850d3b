/*
 * Plays a short battle in the whole game scene, from the mode change to the release of the
 * joystick. The pointer goes down on the stick, which starts the fight, is dragged to lead the
 * player's group and is then let go, while the test compares the group's average position between
 * the steps. GameState is static and is reset after the test.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Screens;

/// <summary>The scene "Game" in the battle mode, steered with the battle screen's joystick.</summary>
public sealed class BattlePlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // These flags are static and would carry over into the next test.
        GameState.s_isStarted = false;
        GameState.s_isPause = false;
        GameState.s_blockUser = false;
        _host.Dispose();
    }

    [Fact]
    public void In_the_battle_the_joystick_starts_the_fight_and_leads_the_players_group()
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 2);
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        var dispatcher = parts.Context.EventDispatcher;
        _host.Frames(10);
        dispatcher.DispatchEvent(new ChangeGameModeEvent(GameState.GameMode.Battles));
        _host.Frames(10);

        var view = EngineObject.FindObjectOfType<BattleScreenView>()!;
        Assert.True(view.SceneObject.ActiveInHierarchy);
        Assert.True(view.JoystickArea!.SceneObject.ActiveInHierarchy);
        var stick = (RectTransform)view.JoyStick!.Transform;
        var centre = stick.ScreenCenter;
        Assert.InRange(centre.X, 0, Screen.Width / 2f);
        Assert.InRange(centre.Y, 0, Screen.Height / 2f);

        var group = parts.Battle.PlayerGroup;
        Assert.NotEmpty(group.UnitController);
        float startX = group.AverageVector.X;
        _host.PointerDown(centre);
        _host.Frame();
        Assert.True(GameState.s_isStarted);
        Assert.False(view.TutorialText!.SceneObject.ActiveSelf);
        // A drag of one full stick width to the right; in two seconds the group has to gain more
        // than one unit in X.
        _host.PointerMove(centre + new Vector2(stick.WorldRect.Width, 0));
        _host.Seconds(2);
        Assert.True(group.AverageVector.X > startX + 1f, $"the group went from {startX} to {group.AverageVector.X}");

        _host.PointerUp(centre);
        _host.Frame();
        Assert.False(group.IsControled);
        var stop = group.AverageVector;
        _host.Seconds(1);
        // The units may still settle a little after the release, so up to 0.6 units of drift is
        // allowed.
        Assert.True(Vector2.Distance(stop, group.AverageVector) < 0.6f, $"the group drifted from {stop} to {group.AverageVector}");
        // The rest of the scene is still being built: only the battle's own faults count here.
        static string Head(string e) => e.Split("AvailableInjections")[0];
        // Head cuts each error at "AvailableInjections", so names listed after that word cannot
        // make an unrelated error match one of these.
        string[] ours = { "Battle", "Joy", "Unit", "Group", "Ammo", "Pickup", "Sandbox" };
        var faults = _host.LogSink.Errors.Select(Head).Where(e => ours.Any(e.Contains)).ToArray();
        Assert.True(faults.Length == 0, string.Join("\n", faults));
    }
}
