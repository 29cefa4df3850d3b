using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Castellan.Game.Popups;
using Castellan.Game.Screens;
using Castellan.Game.Tutorial;

namespace Castellan.Game.Tests.Flow;

/// <summary>
/// A beginner in the battle tutorial who walks away from the enemy group it was sent against: the tutorial lets
/// go of that group once it is out of view and marks the next group the army comes near.
/// </summary>
public sealed class BattleTutorialWrongWayTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1);
    private readonly StickHand _stick = new();
    private GameScene.Parts _parts = null!;

    public BattleTutorialWrongWayTests()
    {
        _parts = BattleTutorialPlayers.OpenBattleTutorial(_host);
    }

    public void Dispose() => _host.Dispose();

    private string State => _parts.Tutorial.Graph!.CurrentState?.Name ?? "";

    private GroupController Army => _parts.Battle.PlayerGroup;

    private IEnumerable<GroupController> Marked =>
        _parts.Battle.GroupManager.EnemyGroups.Where(g => g.UnitController.Any(u => u.IsOutlined));

    private static bool InView(Vector2 world)
    {
        var v = CameraController.s_MainCamera!.WorldToViewportPoint(new Vector3(world, 0f));
        return v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    private RectTransform Stick => (RectTransform)EngineObject.FindObjectOfType<BattleScreenView>()!.JoyStick!.Transform;

    // Holds the stick toward a direction on the screen (y down), looking again once a second, until the condition.
    private void Walk(string name, Func<Vector2> screenDirection, Func<bool> until, double seconds)
    {
        var frames = (int)(seconds * HeadlessHost.FramesPerSecond);
        for (var t = 0; t < frames; t++)
        {
            if (until()) return;
            if (t % HeadlessHost.FramesPerSecond == 0) _stick.Push(_host, Stick, screenDirection());
            _host.Frame();
        }
        Assert.Fail($"{name}: not within {seconds} s (tutorial in '{State}', marked groups {Marked.Count()})");
    }

    private Vector2 TowardNearestGroup()
    {
        var here = Army.AverageVector;
        var g = _parts.Battle.GroupManager.EnemyGroups.Where(g => !g.IsGroupDied)
            .OrderBy(g => Vector2.DistanceSquared(g.AverageVector, here)).First();
        var to = g.AverageVector - here;
        return Vector2.Normalize(new Vector2(to.X, -to.Y));     // the world's y is up, the screen's down
    }

    private string[] Notices => EngineObject.FindObjectsOfType<TopNotificationPopupView>(false)
        .Where(v => v.SceneObject.ActiveInHierarchy).Select(v => v.NotificationText!.Text).ToArray();

    private Vector2 AwayFromEveryGroup()
    {
        var here = Army.AverageVector;
        var away = _parts.Battle.GroupManager.EnemyGroups.Where(g => !g.IsGroupDied)
            .Aggregate(Vector2.Zero, (sum, g) => sum + Vector2.Normalize(here - g.AverageVector));
        return away == Vector2.Zero ? new Vector2(1, 0) : Vector2.Normalize(new Vector2(away.X, -away.Y));
    }

    // The tutorial shows a far-off group with the camera for a few seconds; a step that ends meanwhile (here the
    // graph is taken on to the raise step, which frames a group of its own) leaves the camera to the next step.
    [Fact]
    public void A_step_that_ends_while_the_camera_shows_a_group_leaves_the_camera_to_the_next_step()
    {
        const string lead = "镜头指出了最近的敌军：带领军队朝那里前进，击败被标出的敌军。";
        Walk("the first group approached is outlined", TowardNearestGroup, () => State == "First Fight", 60);
        Walk("the tutorial shows a group out of view", AwayFromEveryGroup, () => Notices.Contains(lead), 60);
        _stick.Release(_host);

        var graph = _parts.Tutorial.Graph!;
        var framed = _parts.Battle.GroupManager.EnemyGroups.First(g => !g.IsGroupDied);
        graph.Variables.SetValue("FallenEnemyGroup", framed);
        graph.EnterState(graph.GetState("Raise Fallen")!);
        _host.Seconds(4);
        Assert.Equal("Raise Fallen", State);
        Assert.Same(framed.UnitController[0].SceneObject, EngineObject.FindObjectOfType<SmoothCamera2D>()!._target);
    }

    // The beginner who first holds the stick the wrong way: straight away from the group the tutorial outlined.
    [Fact]
    public void Walking_away_from_the_outlined_group_moves_the_outline_into_view_and_asks_for_a_group_while_none_is_in_view()
    {
        Walk("the first group approached is outlined", TowardNearestGroup, () => State == "First Fight", 60);
        var first = Assert.Single(Marked);
        Assert.Contains("冲进被标出的敌军，击败他们！", Notices);

        var sawNoGroupInView = false;
        Walk("the outline leaves the group left behind", () =>
        {
            var away = Army.AverageVector - first.AverageVector;
            return Vector2.Normalize(new Vector2(away.X, -away.Y));
        }, () =>
        {
            if (Marked.Contains(first)) return false;
            if (!Marked.Any())
            {
                // nothing outlined: nothing is in view, and the notice asks for a group
                Assert.DoesNotContain(_parts.Battle.GroupManager.EnemyGroups, g => !g.IsGroupDied && InView(g.AverageVector));
                Assert.Equal(new[] { "带领军队靠近一支敌军。" }, Notices);
                sawNoGroupInView = true;
            }
            return true;
        }, 30);
        Assert.False(InView(first.AverageVector));

        // Whatever is outlined now, or once a group comes into view, is in view; the fight step still waits.
        Walk("a group in view is outlined", TowardNearestGroup, () => Marked.Count() == 1 && InView(Marked.Single().AverageVector), 60);
        Assert.Equal("First Fight", State);
        Assert.Equal(Marked.Single(), _parts.Tutorial.Graph!.Variables.GetValue<GroupController>("EnemyGroup"));
        _stick.Release(_host);
        // On this seed the walk leaves every group out of view for a while; once one is outlined again, the fight's
        // notice comes back (within the time the asking notice stays at least; the army, let go, may lose sight of
        // the group again after that).
        Assert.True(sawNoGroupInView, "the walk never left every group out of view");
        _host.Until("the fight's notice comes back", () => Notices.SequenceEqual(new[] { "冲进被标出的敌军，击败他们！" }),
            (int)((ShowTopNotificationAction.NotificationSeconds + 0.5) * HeadlessHost.FramesPerSecond));
    }
    // The camera follows the army, so a group outlined as it comes near may stand under the notices at the top (from
    // above), or under the joystick (at the lower left). Its units are held where they stand (feet from the army, in
    // world units) while the army is let go: the camera moves so that they show clear of both, with the army well in
    // view.
    [Theory]
    [InlineData(0f, 1.2f)]
    [InlineData(0.5f, 1.9f)]
    [InlineData(-3.1f, -1.1f)]
    public void An_outlined_group_stands_clear_of_the_notices_and_the_joystick(float x, float y)
    {
        Walk("the first group approached is outlined", TowardNearestGroup, () => State == "First Fight", 60);
        _stick.Release(_host);
        var group = Assert.Single(Marked);
        var army = Army.AverageVector;
        for (var t = 0; t < 3 * HeadlessHost.FramesPerSecond; t++)
        {
            var units = group.UnitController.Where(u => !u.IsDied).ToList();
            for (var i = 0; i < units.Count; i++)
                units[i].Transform.Position = new Vector3(army.X + x + (i - (units.Count - 1) / 2f) * 0.3f, army.Y + y, 0f);
            _host.Frame();
        }
        Assert.Equal("First Fight", State);

        var camera = CameraController.s_MainCamera!;
        var notices = Screen.Height - TopNotificationPopupTemplate.CoveredTopPixels;
        var stick = Stick;
        var low = stick.LocalToScreen(new Vector2(stick.Rect.XMin, stick.Rect.YMin));
        var high = stick.LocalToScreen(new Vector2(stick.Rect.XMax, stick.Rect.YMax));
        var joystick = Rect.MinMax(low.X, low.Y, high.X, high.Y);
        foreach (var unit in group.UnitController.Where(u => !u.IsDied))
        {
            var bounds = unit._spriteRenderer!.Bounds;
            var a = camera.WorldToScreenPoint(bounds.Min);
            var b = camera.WorldToScreenPoint(bounds.Max);
            var drawn = Rect.MinMax(a.X, a.Y, b.X, b.Y);
            Assert.True(drawn.YMax <= notices, $"a unit's top at {drawn.YMax:0} px, the notices from {notices:0} px");
            Assert.True(drawn.YMin >= 0f && drawn.XMin >= 0f && drawn.XMax <= Screen.Width, $"a unit off the screen at {drawn}");
            Assert.False(drawn.Overlaps(joystick), $"a unit at {drawn} under the joystick at {joystick}");
        }
        var seen = camera.WorldToViewportPoint(new Vector3(Army.AverageVector, 0f));
        Assert.True(seen.X is > 0.2f and < 0.8f && seen.Y is > 0.2f and < 0.8f, $"the army at {seen} of the view");

        // the next step's camera has the battle's own offset again
        var follow = EngineObject.FindObjectOfType<SmoothCamera2D>()!;
        Assert.NotEqual(new Vector3(0, 0, -10), follow._offset);
        var graph = _parts.Tutorial.Graph!;
        graph.Variables.SetValue("FallenEnemyGroup", group);
        graph.EnterState(graph.GetState("Raise Fallen")!);
        _host.Frame();
        Assert.Equal(new Vector3(0, 0, -10), follow._offset);
    }
}
