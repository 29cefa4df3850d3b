/*
 * Pushes simulated pointer input through a real copy of the battle screen and checks it at three
 * stages: the stick's input vector and knob, the reports raised on ControlEvents, and the movement
 * PlayerController makes of them. The constructor builds the canvas and stick and logs each report
 * in order. Tests that steer units first call Controller(), which starts the battle. After
 * PointerDown, PointerMove or PointerUp a test runs Frame or Seconds before reading results.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Castellan.Game.Screens;

namespace Castellan.Game.Tests.Battle;

/// <summary>The joystick on the battle screen's template, driven through the pointer, steering the player's group.</summary>
public sealed class PlayerControlsTests : IDisposable
{
    private readonly BattleWorld _w = new((d, p) => { p.MaxSandboxGroup = 0; d.Battle.spawnBigDefender = false; });
    private readonly JoyStick _stick;
    private readonly JoystickArea _area;
    private readonly List<string> _reports = new();
    /// <summary>
    /// Holds the vector as the event carried it, already divided by JoyStick.InputDivider, so it is
    /// smaller or larger than InputVector by that factor.
    /// </summary>
    private Vector2 _lastMove;

    public PlayerControlsTests()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UIRaycaster>();
        var screen = EngineObject.Instantiate(BattleScreenTemplate.Build(), canvas.Transform);
        _area = screen.GetComponent<BattleScreenView>()!.JoystickArea!;
        _stick = screen.GetComponent<BattleScreenView>()!.JoyStick!;
        ControlEvents.JoystickPointerDownEvent += () => _reports.Add("down");
        ControlEvents.JoystickPointerUpEvent += () => _reports.Add("up");
        // A zero vector gets its own word, so the order lists can tell a centring report from a
        // real deflection.
        ControlEvents.JoystickMoveEvent += v => { _lastMove = v; _reports.Add(v == Vector2.Zero ? "move0" : "move"); };
        _w.Host.Frame();
    }

    public void Dispose() => _w.Dispose();

    private RectTransform StickRect => (RectTransform)_stick.Transform;
    /// <summary>
    /// Read afresh on each use, because the floating joystick moves; a test that needs the resting
    /// place must copy it first.
    /// </summary>
    private Vector2 Centre => StickRect.ScreenCenter;
    private float Radius => StickRect.WorldRect.Width / 2;   // screen pixels of a full deflection
    /// <summary>
    /// Knob centre minus stick centre in screen pixels: zero when centred, as long as Radius when
    /// the knob is on the rim.
    /// </summary>
    private Vector2 KnobOffset
    {
        get
        {
            var k = ScreenPoints.Centre(_stick._joyStickImage!);
            return k - Centre;
        }
    }

    [Fact]
    public void A_drag_beyond_the_rim_gives_a_full_input_with_the_knob_on_the_rim_and_a_release_centres_it()
    {
        var c = Centre;
        _w.Host.PointerDown(c);
        _w.Host.Frame();
        Assert.Equal(new[] { "down", "move0" }, _reports);   // pressed at the centre: no deflection yet
        Assert.Equal(Vector2.Zero, _stick.InputVector);

        // Half a radius to the right gives an input of 0.5, and the event carries 0.5 /
        // InputDivider.
        _w.Host.PointerMove(c + new Vector2(Radius * 0.5f, 0));
        _w.Host.Frame();
        Assert.Equal(0.5f, _stick.InputVector.X, 3);
        Assert.Equal(0.5f / JoyStick.InputDivider, _lastMove.X, 5);

        // The pull is about 4.24 radii long, so the input is cut to length 1. Equal X and Y of the
        // knob show that the direction survives the cut.
        _w.Host.PointerMove(c + new Vector2(Radius * 3, Radius * 3));
        _w.Host.Frame();
        Assert.Equal(1f, _stick.InputVector.Length(), 4);
        Assert.Equal(Radius, KnobOffset.Length(), 1);
        Assert.Equal(KnobOffset.X, KnobOffset.Y, 2);

        _w.Host.PointerUp(c + new Vector2(Radius * 3, Radius * 3));
        _w.Host.Frame();
        Assert.Equal(Vector2.Zero, _stick.InputVector);
        Assert.Equal(Vector2.Zero, KnobOffset);
        // The zero move has to arrive before the release report, so only the tail of the list
        // matters here.
        Assert.Equal(new[] { "move0", "up" }, _reports.TakeLast(2));
    }

    [Fact]
    public void A_joystick_hidden_while_held_comes_back_centred()
    {
        _w.Host.PointerDown(Centre);
        _w.Host.Frame();
        _w.Host.PointerMove(Centre + new Vector2(Radius, 0));
        _w.Host.Frame();
        Assert.NotEqual(Vector2.Zero, KnobOffset);
        // The area goes inactive with the knob deflected and the pointer is lifted meanwhile. No
        // frame runs after it is switched on again, so the centring must be complete when
        // SetActive returns.
        _area.SceneObject.SetActive(false);
        _w.Host.PointerUp(Centre);
        _w.Host.Frame();
        _area.SceneObject.SetActive(true);
        Assert.Equal(Vector2.Zero, KnobOffset);
        Assert.Equal(Vector2.Zero, _stick.InputVector);
    }

    [Fact]
    public void A_locked_joystick_releases_itself_on_the_next_drag()
    {
        _stick.LockJoystick(true);
        _w.Host.Drag(Centre, Centre + new Vector2(Radius, 0), steps: 4);
        // The list is compared by whole entries, so "move0" would still be allowed; only a
        // non-zero deflection is ruled out.
        Assert.DoesNotContain("move", _reports);
        Assert.Equal("down", _reports[0]);
        Assert.Equal(Vector2.Zero, KnobOffset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_floating_joystick_follows_a_touch_on_its_half_only_and_goes_back_on_release(bool rightHalf)
    {
        _area._enableJoystickMoving = true;
        var start = Centre;
        // 0.75 of the width lies in the right half, where the touch must be ignored; 0.3 lies in
        // the left half, where the stick follows it.
        var touch = new Vector2(rightHalf ? Screen.Width * 0.75f : Screen.Width * 0.3f, Screen.Height * 0.6f);
        _w.Host.PointerDown(touch);
        _w.Host.Frame();
        _w.Host.PointerMove(touch + new Vector2(5, 0));
        _w.Host.Frame();
        if (rightHalf)
        {
            Assert.Equal(start, Centre);
            Assert.Empty(_reports);
            return;
        }
        // The stick ends up under the pointer's moved position, not where the touch began.
        // Deflection is therefore measured from touch + 5, which makes the next move of Radius / 2
        // read as 0.5.
        Assert.Equal(touch + new Vector2(5, 0), Centre);
        _w.Host.PointerMove(touch + new Vector2(5 + Radius / 2, 0));
        _w.Host.Frame();
        Assert.Equal(0.5f, _stick.InputVector.X, 2);

        _w.Host.PointerUp(touch);
        _w.Host.Frame();
        Assert.Equal(start, Centre);
        Assert.Equal(Vector2.Zero, _stick.InputVector);
        // One zero report covers the press and the small first move together; the second belongs
        // to the release.
        Assert.Equal(new[] { "down", "move0", "move", "move0", "up" }, _reports);
    }

    // ---- steering the group ----

    private PlayerController Controller()
    {
        // The follower and the injected dependencies are in place before the battle starts, and
        // moving is enabled only after the position is reset. Callers that ignore the returned
        // controller still need this call for the stick to steer.
        var pc = new SceneObject("PlayerController").AddComponent<PlayerController>();
        pc.CameraFollower = new SceneObject("CameraFollower").Transform;
        _w.Injector.InjectInto(pc);
        _w.StartAndRelease();
        pc.ResetPosition();
        pc.EnableMovingController();
        _w.Host.Frame();
        return pc;
    }

    [Fact]
    public void Dragging_the_joystick_leads_the_group_and_releasing_stops_it_where_its_units_are()
    {
        var pc = Controller();
        var group = _w.Player.Transform;
        int n = _w.Player.UnitController.Count;
        _w.Host.PointerDown(Centre);
        _w.Host.Frame();
        Assert.True(_w.Player.IsControled);
        _w.Host.PointerMove(Centre + new Vector2(Radius * 2, 0));
        _w.Host.Frame();
        // The pull of two radii counts as a deflection of 1, so the lead depends on army size:
        // with 5 units it is (8 + _cursorOffset) / InputDivider.
        Assert.Equal((1.6f * n + pc._cursorOffset) / JoyStick.InputDivider, pc._additPosition.X, 3);

        _w.Host.Seconds(1);
        // The group's transform is the steering point, while AverageVector is where the units are.
        // The camera follower must sit on the latter.
        float ahead = group.Position.X - _w.Player.AverageVector.X;
        Assert.True(ahead > 1f, $"the steering point is {ahead} ahead");
        Assert.Equal(_w.Player.AverageVector, new Vector2(pc.CameraFollower!.Position.X, pc.CameraFollower.Position.Y));

        _w.Host.PointerUp(Centre);
        _w.Host.Frame();
        Assert.False(_w.Player.IsControled);
        Assert.Equal(Vector2.Zero, pc._additPosition);
        var avg = _w.Player.AverageVector;
        Assert.True(Vector2.Distance(avg, new Vector2(group.Position.X, group.Position.Y)) < 0.05f);
    }

    [Fact]
    public void With_moving_forbidden_the_group_and_the_camera_follower_stay_put_while_the_joystick_moves()
    {
        var pc = Controller();
        pc.EnableMoving(false);
        var group = _w.Player.Transform.Position;
        var follower = pc.CameraFollower!.Position;
        _w.Host.PointerDown(Centre);
        _w.Host.Frame();
        _w.Host.PointerMove(Centre + new Vector2(0, Radius));
        _w.Host.Seconds(0.5);
        // Forbidding movement does not block the stick itself: it still reads full deflection
        // while group and follower keep their positions.
        Assert.Equal(1f, _stick.InputVector.Y, 3);
        Assert.Equal(group, _w.Player.Transform.Position);
        Assert.Equal(follower, pc.CameraFollower.Position);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]
    public void The_steering_point_never_leaves_the_battlefield(float x, float y)
    {
        var pc = Controller();
        var half = _w.Parameters.GridSize / 2;
        // A lead of 1000 overshoots the field from a start 0.1 inside the right edge, so X must
        // land exactly on the edge it was pushed towards, not merely inside it.
        pc._additPosition = new Vector2(x, y) * 1000f;
        pc.MovePlayerGroup(new Vector2(half.X - 0.1f, 0));
        Assert.InRange(pc._newPosition.X, -half.X, half.X);
        Assert.InRange(pc._newPosition.Y, -half.Y, half.Y);
        Assert.Equal(x > 0 ? half.X : -half.X, pc._newPosition.X);
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    public void An_army_held_into_a_corner_of_the_battlefield_stands_on_the_drawn_ground(float x, float y)
    {
        Controller();
        var ground = EngineObject.FindObjectsOfType<SpriteRenderer>().Single(r => r.SceneObject.Name == "Battle Ground");
        var centre = new Vector2(ground.Transform.Position.X, ground.Transform.Position.Y);
        var half = ground.Size / 2;
        _w.Host.PointerDown(Centre);
        _w.Host.Frame();
        _w.Host.PointerMove(Centre + new Vector2(x, y) * Radius * 2);
        _w.Host.Seconds(20);
        // Measures the units themselves rather than the steering point, since units spread around
        // it. Being outside on either axis counts as off the ground.
        var off = _w.Player.UnitController.Select(u => new Vector2(u.Position.X, u.Position.Y) - centre)
            .Where(p => Math.Abs(p.X) > half.X || Math.Abs(p.Y) > half.Y).ToList();
        Assert.True(off.Count == 0, $"{off.Count} of {_w.Player.UnitController.Count} units stand off the ground ({half.X} by {half.Y} either way): "
            + string.Join(" ", off.Select(p => $"({p.X:0.0},{p.Y:0.0})")));
    }
}
