using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Castellan.Game.Screens;
using Kavrel;

namespace Castellan.Game.Tests.Flow;

/// <summary>How a run of the battle tutorial ended.</summary>
public enum BattleTutorialOutcome
{
    /// <summary>The field was cleared: the tutorial went on to the battle quests.</summary>
    Won,
    /// <summary>The army's last unit fell and the failed screen showed.</summary>
    Fell,
    /// <summary>Neither within the time given.</summary>
    Undecided,
}

/// <summary>
/// Plain players of the battle tutorial, from a new game in the headless host on one seed: no cleverness, only
/// the joystick and taps, with a human's delay and an unsteady aim. The game's random numbers (where the enemy
/// groups come) and the player's own (its aim) both follow the seed.
/// </summary>
public sealed class BattleTutorialPlayers : IDisposable
{
    /// <summary>How long a player takes to act on what it sees, in seconds.</summary>
    public const double ReactionSeconds = 0.5;

    /// <summary>How often a player looks again and re-aims, in seconds.</summary>
    public const double ReaimSeconds = 1;

    /// <summary>The largest error of a player's aim, either way, in degrees.</summary>
    public const float AimNoiseDegrees = 20;

    private readonly HeadlessHost _host;
    private readonly Random _hand;
    private GameScene.Parts _parts = null!;
    private readonly StickHand _stick = new();

    /// <summary>Where the run writes how it ended.</summary>
    public Action<string>? Log { get; init; }

    public BattleTutorialPlayers(int seed)
    {
        _host = new HeadlessHost(seed: seed);
        _hand = new Random(seed);
        _host.Step("a new game opens in the battle tutorial", () =>
        {
            PrivacyConsent.Answer();
            GameScene.Load();
            _host.Until("the game scene", () => (_parts = EngineObject.FindObjectOfType<GameScene.Parts>()!) != null, 600);
            _host.Until("the joystick is asked for", () => State == "Battle Tutorial", 600);
        });
    }

    public void Dispose() => _host.Dispose();

    private string State => _parts.Tutorial.Graph!.CurrentState?.Name ?? "";

    private GroupManager Manager => _parts.Battle.GroupManager;

    private GroupController Army => _parts.Battle.PlayerGroup;

    /// <summary>The battle is won once the tutorial has left its battle steps for the quests.</summary>
    private bool Won => State is "Open Battle Quests" or "Close Battle Quests" or "Second Battle Quest" or "Restore Kingdom" or "Enter Castle";

    /// <summary>
    /// Holds the joystick toward the nearest live enemy group, aimed with an error of up to
    /// <see cref="AimNoiseDegrees"/> from what it saw <see cref="ReactionSeconds"/> before, looking again every
    /// <see cref="ReaimSeconds"/>; taps a fallen group's marker only while the tutorial asks for it.
    /// </summary>
    public BattleTutorialOutcome PlayNovice(double seconds) => Play(seconds, steers: true);

    /// <summary>
    /// Gives the joystick the one press the tutorial's first step asks for, at the knob's centre so that the army
    /// does not move, then never touches it again; taps a fallen group's marker while the tutorial asks for it.
    /// </summary>
    public BattleTutorialOutcome PlayIdle(double seconds) => Play(seconds, steers: false);

    private BattleTutorialOutcome Play(double seconds, bool steers)
    {
        if (!steers)
        {
            var stick = Stick();
            _host.PointerDown(stick.ScreenCenter);
            _host.Frame();
            _host.PointerUp(stick.ScreenCenter);
            _host.Frame();
        }

        var frames = (int)(seconds * HeadlessHost.FramesPerSecond);
        var reaim = (int)(ReaimSeconds * HeadlessHost.FramesPerSecond);
        var reaction = (int)(ReactionSeconds * HeadlessHost.FramesPerSecond);
        Vector2? seen = null;       // the aim decided at the last look, acted on a reaction later
        var markerSeenAt = -1;
        for (var t = 0; t < frames; t++)
        {
            if (Won || FailedScreen())
            {
                Log?.Invoke($"{(Won ? "won" : "fell")} in '{State}' after {t / HeadlessHost.FramesPerSecond} s: army {Army.UnitController.Count}, enemy units {Manager.GetEnemyUnitsCountImmidiately()}");
                ReleaseStick();
                return Won ? BattleTutorialOutcome.Won : BattleTutorialOutcome.Fell;
            }

            var marker = AskedForMarker();
            if (marker != null)
            {
                // The tutorial asks for the fallen: let go of the joystick and tap the marker once it is noticed.
                if (markerSeenAt < 0) markerSeenAt = t;
                if (t - markerSeenAt >= reaction && OnScreen(marker.Value, out var at))
                {
                    ReleaseStick();
                    _host.Click(at);
                    markerSeenAt = -1;
                    continue;
                }
            }
            else markerSeenAt = -1;

            if (steers)
            {
                if (t % reaim == 0) seen = Aim();
                if (t % reaim == reaction && marker == null) Steer(seen);
            }
            _host.Frame();
        }
        ReleaseStick();
        Log?.Invoke($"undecided in '{State}' after {seconds} s: army {Army.UnitController.Count}, enemy units {Manager.GetEnemyUnitsCountImmidiately()}");
        return BattleTutorialOutcome.Undecided;
    }

    /// <summary>The direction to the nearest live enemy group as this player sees it, or none.</summary>
    private Vector2? Aim()
    {
        var here = Army.AverageVector;
        var target = Manager.EnemyGroups.Where(g => !g.IsGroupDied)
            .OrderBy(g => Vector2.DistanceSquared(g.AverageVector, here)).FirstOrDefault();
        if (target == null) return null;
        var to = target.AverageVector - here;
        if (to.LengthSquared() < 1e-6f) return null;
        var error = (float)((_hand.NextDouble() * 2 - 1) * AimNoiseDegrees * Math.PI / 180);
        var (sin, cos) = MathF.SinCos(MathF.Atan2(to.Y, to.X) + error);
        return new Vector2(cos, sin);
    }

    private void Steer(Vector2? direction)
    {
        if (direction == null) { ReleaseStick(); return; }
        _stick.Push(_host, Stick(), direction.Value);
    }

    /// <summary>
    /// A fallen group's marker in view while the tutorial's notice asks the player to raise the fallen: the raise
    /// step (the camera on the marker) and the clear-the-field step. A marker out of view is not looked for.
    /// </summary>
    private Vector3? AskedForMarker()
    {
        if (State is not ("Raise Fallen" or "Clear Field")) return null;
        var fallen = Manager.EnemyGroups.FirstOrDefault(g => g.IsGroupDied && g._reviveText != null && g._reviveText.ActiveSelf
            && OnScreen(g._reviveText.Transform.Position, out _));
        return fallen?._reviveText!.Transform.Position;
    }

    private void ReleaseStick() => _stick.Release(_host);

    private static bool FailedScreen() => EngineObject.FindObjectOfType<FailedScreenView>() is { } v && v.SceneObject.ActiveInHierarchy;

    private static bool OnScreen(Vector3 world, out Vector2 screen)
    {
        var p = CameraController.s_MainCamera!.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return screen.X > 40 && screen.Y > 40 && screen.X < Screen.Width - 40 && screen.Y < Screen.Height - 40;
    }

    private static JoyStick Joystick() => EngineObject.FindObjectOfType<BattleScreenView>()!.JoyStick!;

    private static RectTransform Stick() => (RectTransform)Joystick().Transform;
}
