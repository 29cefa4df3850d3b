using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Popups;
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

/// <summary>How a beginner follows the battle tutorial's hints.</summary>
public enum BeginnerStyle
{
    /// <summary>Walks to the group the hint names and keeps the joystick pushed into it.</summary>
    Push,
    /// <summary>Walks to it and lets go once the two sides touch, leaving the army to fight on its own; walks in
    /// again when a notice comes up (or the group got away).</summary>
    LetGo,
    /// <summary>Walks about the field for a while first, then as <see cref="Push"/>.</summary>
    WanderFirst,
    /// <summary>Leaves the army standing for half a minute after its first move, then as <see cref="Push"/>.</summary>
    IdleFirst,
    /// <summary>As <see cref="Push"/> up to the raise step; after it knows only what the screen shows: heads for
    /// the nearest group in view, else for where it last saw one, else lets the army stand.</summary>
    IdleWhenNoneInView,
    /// <summary>As <see cref="IdleWhenNoneInView"/>, but walks about the field when it knows of no group.</summary>
    WalkAwayWhenNoneInView,
    /// <summary>Runs the army into a corner of the field first and lets go there; from then on, in the first fight
    /// too, knows only what the screen shows, as <see cref="IdleWhenNoneInView"/>.</summary>
    CornerFirst,
}

/// <summary>One beginner's run: the first fight (up to the raise step) and the whole battle tutorial.</summary>
public sealed record BeginnerRun(
    BattleTutorialOutcome FirstFight, double FirstFightSeconds, int ArmyAfterFirstFight, bool MetBigKnight,
    BattleTutorialOutcome Battle, double Seconds, int ArmyLeft, string State)
{
    public override string ToString() =>
        $"first fight {FirstFight} at {FirstFightSeconds:0} s with {ArmyAfterFirstFight} left{(MetBigKnight ? " (big knight outlined)" : "")}; battle {Battle} at {Seconds:0} s with {ArmyLeft} left in '{State}'";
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
        _parts = OpenBattleTutorial(_host);
    }

    /// <summary>Starts a new game and waits until its battle tutorial asks for the joystick.</summary>
    internal static GameScene.Parts OpenBattleTutorial(HeadlessHost host)
    {
        GameScene.Parts parts = null!;
        host.Step("a new game opens in the battle tutorial", () =>
        {
            PrivacyConsent.Answer();
            GameScene.Load();
            host.Until("the game scene", () => (parts = EngineObject.FindObjectOfType<GameScene.Parts>()!) != null, 600);
            host.Until("the joystick is asked for", () => parts.Tutorial.Graph!.CurrentState?.Name == "Battle Tutorial", 600);
        });
        return parts;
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
            if (TapMarkerOnceNoticed(marker, t, reaction, ref markerSeenAt)) continue;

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

    /// <summary>
    /// Plays as a beginner who follows the hints in the given <paramref name="style"/>: in the fight step it heads
    /// for the outlined group, elsewhere for the nearest live one; it taps a fallen group's marker while asked to.
    /// </summary>
    public BeginnerRun PlayBeginner(BeginnerStyle style, double seconds)
    {
        var fps = HeadlessHost.FramesPerSecond;
        var frames = (int)(seconds * fps);
        var reaim = (int)(ReaimSeconds * fps);
        var reaction = (int)(ReactionSeconds * fps);
        var idleUntil = style == BeginnerStyle.IdleFirst ? (int)(30 * fps) : 0;
        var wanderUntil = style == BeginnerStyle.WanderFirst ? (int)(10 * fps) : 0;
        var cornerUntil = style == BeginnerStyle.CornerFirst ? (int)(CornerSeconds * fps) : 0;
        if (style == BeginnerStyle.IdleFirst)
        {
            // the one move the first step asks for, then hands off
            _stick.Push(_host, Stick(), new Vector2(1, 0));
            _host.Frames(5);
            ReleaseStick();
        }

        var firstFight = BattleTutorialOutcome.Undecided;
        double firstFightAt = 0;
        int armyAfterFirstFight = 0;
        var metBigKnight = false;
        var lettingGo = false;
        var seesOnlyScreen = style is BeginnerStyle.IdleWhenNoneInView or BeginnerStyle.WalkAwayWhenNoneInView or BeginnerStyle.CornerFirst;
        Vector2? lastSeen = null;   // where this player last saw a live group, for one who sees only the screen
        var shownNotices = Array.Empty<string>();
        Vector2? seen = null;
        var markerSeenAt = -1;
        BeginnerRun Result(BattleTutorialOutcome battle, int t)
        {
            if (firstFight == BattleTutorialOutcome.Undecided && battle == BattleTutorialOutcome.Fell)
                (firstFight, firstFightAt, armyAfterFirstFight) = (battle, t / fps, 0);
            var run = new BeginnerRun(firstFight, firstFightAt, armyAfterFirstFight, metBigKnight, battle, t / fps,
                battle == BattleTutorialOutcome.Fell ? 0 : Army.UnitController.Count, State);
            ReleaseStick();
            Log?.Invoke($"{style}: {run}");
            return run;
        }
        for (var t = 0; t < frames; t++)
        {
            EachFrame?.Invoke();
            if (Won) return Result(BattleTutorialOutcome.Won, t);
            if (FailedScreen()) return Result(BattleTutorialOutcome.Fell, t);
            if (firstFight == BattleTutorialOutcome.Undecided && State is not ("Battle Tutorial" or "Approach Enemy" or "First Fight"))
                (firstFight, firstFightAt, armyAfterFirstFight) = (BattleTutorialOutcome.Won, t / fps, Army.UnitController.Count);
            if (State == "First Fight" && Outlined() is { } marked && marked.UnitController.Any(u => !u.IsDied && u.Unit.ID == BigKnightId))
                metBigKnight = true;

            var marker = AskedForMarker();
            if (TapMarkerOnceNoticed(marker, t, reaction, ref markerSeenAt)) continue;

            if (Trace != null && t % (int)fps == 0) Trace($"{t / fps:0} s '{State}' stick {(_stick.Held ? "held" : "free")}: {Describe(Army)} | target {Describe(Target())}");
            // a notice that comes up is read: one left to its fight walks in again
            var notices = Notices();
            if (lettingGo && notices.Except(shownNotices).Any()) lettingGo = false;
            shownNotices = notices;
            if (t < idleUntil) { _host.Frame(); continue; }
            if (t % reaim == 0)
            {
                if (t < wanderUntil) seen = Wander();
                else if (t < cornerUntil) seen = Vector2.Normalize(new Vector2(1, 1));
                else if (seesOnlyScreen && (firstFight != BattleTutorialOutcome.Undecided || style == BeginnerStyle.CornerFirst))
                {
                    if (NearestInView() is { } inView) lastSeen = inView.AverageVector;
                    else if (lastSeen is { } spot && Vector2.Distance(spot, Army.AverageVector) < 1f) lastSeen = null;
                    seen = lastSeen is { } to ? AimAt(to)
                        : style == BeginnerStyle.WalkAwayWhenNoneInView ? Wander() : null;
                }
                else
                {
                    var target = Target();
                    if (style == BeginnerStyle.LetGo && target != null)
                    {
                        // there once the two sides touch: the army is left to fight; only a group that got away
                        // is walked after again
                        if (Touching(target)) lettingGo = true;
                        else if (Vector2.Distance(target.AverageVector, Army.AverageVector) > 3f) lettingGo = false;
                    }
                    seen = lettingGo ? null : Aim(target);
                }
            }
            if (t % reaim == reaction && marker == null) Steer(seen);
            _host.Frame();
        }
        return Result(BattleTutorialOutcome.Undecided, frames);
    }

    private const int BigKnightId = 4;

    /// <summary>How long a player who runs to a corner holds the stick there (the army reaches the field's edge).</summary>
    private const double CornerSeconds = 15;

    /// <summary>The notices along the top of the screen.</summary>
    private static string[] Notices() => EngineObject.FindObjectsOfType<TopNotificationPopupView>(false)
        .Where(v => v.SceneObject.ActiveInHierarchy).Select(v => v.NotificationText!.Text).ToArray();

    /// <summary>Whether some unit of the army stands within striking reach of a live unit of <paramref name="group"/>.</summary>
    private bool Touching(GroupController group) =>
        Army.UnitController.Any(a => !a.IsDied && group.UnitController.Any(e => !e.IsDied
            && Vector2.Distance(new Vector2(a.Position.X, a.Position.Y), new Vector2(e.Position.X, e.Position.Y)) < a.Unit.rangeAttack + a.ColliderRadius + e.ColliderRadius));

    /// <summary>Called once each frame of a beginner's run, before the player acts.</summary>
    public Action? EachFrame { get; init; }

    /// <summary>Where a beginner's run writes the army and its target once a second.</summary>
    public Action<string>? Trace { get; init; }

    private static string Describe(GroupController? g) => g == null ? "none" :
        $"at ({g.AverageVector.X:0.0},{g.AverageVector.Y:0.0}) point ({g.Transform.Position.X:0.0},{g.Transform.Position.Y:0.0}){(g.IsGroupAttacking ? " attacking" : "")}{(g.IsControled ? " steered" : "")} ["
        + string.Join(" ", g.UnitController.Select(u => $"{u.Unit.ID}:{u.Health:0}{(u.IsDied ? "x" : "")}@({u.Transform.Position.X:0.0},{u.Transform.Position.Y:0.0})")) + "]";

    private Vector2 _wanderDirection;

    /// <summary>A direction about the field, changing every other look.</summary>
    private Vector2 Wander()
    {
        if (_wanderDirection == Vector2.Zero || _hand.Next(2) == 0)
        {
            var angle = _hand.NextDouble() * Math.PI * 2;
            _wanderDirection = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
        }
        return _wanderDirection;
    }

    /// <summary>The live group whose units are outlined, or none.</summary>
    private GroupController? Outlined() =>
        Manager.EnemyGroups.FirstOrDefault(g => !g.IsGroupDied && g.UnitController.Any(u => u.IsOutlined && !u.IsDied));

    /// <summary>The group the hints send the army at: the outlined one in the fight step, else the nearest live one.</summary>
    private GroupController? Target()
    {
        if (State == "First Fight" && Outlined() is { } outlined) return outlined;
        var here = Army.AverageVector;
        return Manager.EnemyGroups.Where(g => !g.IsGroupDied)
            .OrderBy(g => Vector2.DistanceSquared(g.AverageVector, here)).FirstOrDefault();
    }

    /// <summary>The live group in view nearest the army, or none.</summary>
    private GroupController? NearestInView()
    {
        var here = Army.AverageVector;
        return Manager.EnemyGroups.Where(g => !g.IsGroupDied && InView(g.AverageVector))
            .OrderBy(g => Vector2.DistanceSquared(g.AverageVector, here)).FirstOrDefault();
    }

    private static bool InView(Vector2 world)
    {
        var v = CameraController.s_MainCamera!.WorldToViewportPoint(new Vector3(world, 0f));
        return v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    /// <summary>The direction to the nearest live enemy group as this player sees it, or none.</summary>
    private Vector2? Aim()
    {
        var here = Army.AverageVector;
        var target = Manager.EnemyGroups.Where(g => !g.IsGroupDied)
            .OrderBy(g => Vector2.DistanceSquared(g.AverageVector, here)).FirstOrDefault();
        return Aim(target);
    }

    /// <summary>The direction to <paramref name="target"/> as this player sees it, or none.</summary>
    private Vector2? Aim(GroupController? target) => target == null ? null : AimAt(target.AverageVector);

    /// <summary>The direction to a place on the field as this player sees it, or none when the army is there.</summary>
    private Vector2? AimAt(Vector2 place)
    {
        var here = Army.AverageVector;
        var to = place - here;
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
    /// <summary>The tutorial asks for the fallen: once the marker has been noticed for a reaction's time and is on
    /// screen, let go of the joystick and tap it. True when it was tapped this frame.</summary>
    private bool TapMarkerOnceNoticed(Vector3? marker, int t, int reaction, ref int seenAt)
    {
        if (marker == null) { seenAt = -1; return false; }
        if (seenAt < 0) seenAt = t;
        if (t - seenAt < reaction || !OnScreen(marker.Value, out var at)) return false;
        ReleaseStick();
        _host.Click(at);
        seenAt = -1;
        return true;
    }

    private Vector3? AskedForMarker()
    {
        if (State is not ("Raise Fallen" or "Clear Field" or "Grow Army")) return null;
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
