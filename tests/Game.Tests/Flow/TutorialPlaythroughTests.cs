using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Kavrel;
using Xunit.Abstractions;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// The whole game from an empty data folder, played as a player plays it: taps, drags and the joystick, with
/// widgets and map objects found by name or position. Only the state is read; nothing of the game is called.
/// </summary>
public class TutorialPlaythroughTests : IDisposable
{
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "castellan-playthrough-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _out;
    private HeadlessHost _host = null!;
    private GameScene.Parts _parts = null!;
    private bool _stickHeld;

    public TutorialPlaythroughTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string State => _parts.Tutorial.Graph!.CurrentState?.Name ?? "";

    [Fact]
    public void A_new_player_moves_approaches_defeats_and_raises_in_the_battle_tutorial_by_input_only()
    {
        _host = new HeadlessHost(_dataFolder);
        _host.Step("a first start enters the battle tutorial", () =>
        {
            GameScene.Load();
            _parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
            _host.Until("the joystick is asked for", () => State == "Battle Tutorial", 120);
            Assert.True(QuestPanel() != null, "the quest panel is hidden in the battle");
        });

        _host.Step("move with the joystick", () =>
        {
            var stick = Stick();
            _host.PointerDown(stick.ScreenCenter);
            _host.Frame();
            _host.PointerMove(stick.ScreenCenter + new Vector2(40, 0));
            _host.Frames(5);
            _host.PointerUp(stick.ScreenCenter);
            _host.Frame();
            Assert.Equal("Approach Enemy", State);
        });

        _host.Step("approach an enemy group: it is outlined", () =>
        {
            Fight(() => State != "Approach Enemy", raise: false, seconds: 60);
            Assert.Equal("First Fight", State);
            var group = _parts.Tutorial.Graph!.Variables.GetValue<GroupController>("EnemyGroup");
            Assert.NotNull(group);
            Assert.All(group!.UnitController, u => Assert.True(u.IsOutlined));
        });

        _host.Step("defeat it", () => Fight(() => State != "First Fight", raise: false, seconds: 90));

        _host.Step("raise the fallen from the marker", () =>
        {
            Assert.Equal("Raise Fallen", State);
            ReleaseStick();
            var group = _parts.Battle.GroupManager.EnemyGroups.FirstOrDefault(g => g.IsGroupDied);
            Assert.True(group != null && group._reviveText!.ActiveSelf, "the revive marker does not show");
            var before = _parts.Battle.PlayerGroup.UnitController.Count;
            TapWorld(group!._reviveText!.Transform.Position);
            _host.Frames(2);
            Assert.True(_parts.Battle.PlayerGroup.UnitController.Count > before);
        });

        _host.Step("the field is to be cleared next, with the spawning paused", () =>
        {
            _host.Frames(2);
            Assert.Equal("Clear Field", State);
            Assert.True(_parts.Battle.GroupManager._stopSpawnGroups);
            Assert.False(GameState.s_blockUser, "the armies are still held");
        });

        Assert.Empty(_host.LogSink.Errors);
    }

    // ---- the battle, played with the joystick and taps ----

    /// <summary>Leads the group at the weakest reachable enemy group; taps the marker of every fallen one when <paramref name="raise"/>.</summary>
    private void Fight(Func<bool> done, bool raise, double seconds, GroupController? only = null)
    {
        var manager = _parts.Battle.GroupManager;
        var player = _parts.Battle.PlayerGroup;
        var stick = Stick();
        var frames = (int)(seconds * HeadlessHost.FramesPerSecond);
        for (var t = 0; t < frames; t++)
        {
            if (done()) return;
            if (t % 12 == 0)
            {
                var fallen = raise ? manager.EnemyGroups.FirstOrDefault(g => g.IsGroupDied && g._reviveText != null && g._reviveText.ActiveSelf) : null;
                if (fallen != null)
                {
                    ReleaseStick();
                    TapWorld(fallen._reviveText!.Transform.Position);
                    continue;
                }
                var target = manager.EnemyGroups.Where(g => !g.IsGroupDied && (only == null || g == only))
                    .OrderBy(g => Vector2.Distance(g.AverageVector, player.AverageVector) + 3 * g.UnitController.Count(u => !u.IsDied)
                        + (g.UnitController.Count(u => !u.IsDied) > player.UnitController.Count / 2 ? 100 : 0))
                    .FirstOrDefault();
                if (target != null)
                {
                    var dir = target.AverageVector - player.AverageVector;
                    if (dir.Length() > 0.2f)
                    {
                        if (!_stickHeld) { _host.PointerDown(stick.ScreenCenter); _stickHeld = true; }
                        _host.PointerMove(stick.ScreenCenter + Vector2.Normalize(dir) * stick.WorldRect.Width * 0.5f);
                    }
                }
                else ReleaseStick();
            }
            _host.Frame();
        }
        Assert.True(done(), $"still in '{State}' after {seconds} s: {player.UnitController.Count} units against {manager.GetEnemyUnitsCountImmidiately()}");
    }

    private void ReleaseStick()
    {
        if (!_stickHeld) return;
        _host.PointerUp(Stick().ScreenCenter);
        _host.Frame();
        _stickHeld = false;
    }

    private RectTransform Stick() => (RectTransform)EngineObject.FindObjectOfType<BattleScreenView>()!.JoyStick!.Transform;

    private void TapWorld(Vector3 world)
    {
        var p = CameraController.s_MainCamera!.WorldToScreenPoint(world);
        _host.Click(new Vector2(p.X, p.Y));
    }

    private static QuestScreenView? QuestPanel()
    {
        var v = EngineObject.FindObjectOfType<QuestScreenView>();
        return v != null && v.SceneObject.ActiveInHierarchy ? v : null;
    }

    private static Vector2 Centre(Component c) => ((RectTransform)c.Transform).ScreenCenter;
}
