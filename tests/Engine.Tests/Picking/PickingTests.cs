/*
 * Drives the picking controller and the touch camera as a player would, with clicks, drags, wheel
 * turns and pinches fed through the headless host. The constructor builds one camera and one
 * TouchInput that both of them read, and turns the controller's notifications into strings in
 * _events, so tests can check their order as well as their number. Tests place targets with
 * Building, aim with ScreenOf, then compare _events and the camera. The view is 10 units high on
 * 720 px, so 72 px make one world unit.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;

namespace Castellan.Engine.Tests.Picking;

public class PickingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly TouchInput _input;
    private readonly TouchCamera _touchCamera;
    private readonly PickingController _picking;
    private readonly List<string> _events = new();

    /// <summary>
    /// A round hit shape measured in the x-y plane from the object's position, rim included. The
    /// object's scale plays no part.
    /// </summary>
    private sealed class Disc : Component, IPointShape
    {
        public float Radius = 0.5f;
        public bool IsHitTestable => IsActiveAndEnabled;
        public bool OverlapPoint(Vector2 p) => Vector2.Distance(p, new Vector2(Transform.Position.X, Transform.Position.Y)) <= Radius;
    }

    public PickingTests()
    {
        var camObj = new SceneObject("cam") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        _camera = camObj.AddComponent<Camera>();
        _camera.OrthographicSize = 5;
        var inputObj = new SceneObject("touch");
        _input = inputObj.AddComponent<TouchInput>();
        _touchCamera = camObj.AddComponent<TouchCamera>();
        _touchCamera.Input = _input;
        _picking = inputObj.AddComponent<PickingController>();
        _picking.Input = _input;
        _picking.Selected += t => _events.Add("selected " + t.SceneObject.Name);
        _picking.Deselected += t => _events.Add("deselected " + t.SceneObject.Name);
        _picking.MoveStarted += t => _events.Add("start " + t.SceneObject.Name);
        // Repeated moves of one target collapse into one entry, so the expected lists do not
        // depend on how many a drag raises. Reading _events[^1] needs an earlier entry, which the
        // start notification supplies.
        _picking.Moved += t => { if (_events[^1] != "moved " + t.SceneObject.Name) _events.Add("moved " + t.SceneObject.Name); };
        _picking.MoveEnded += (_, t) => _events.Add("end " + t.SceneObject.Name);
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    private Transform Building(string name, float x, float y)
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(x, y, 0);
        so.AddComponent<Pickable>();
        so.AddComponent<Disc>();
        return so.Transform;
    }

    private Vector2 ScreenOf(Vector3 world) { var s = _camera.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

    [Fact]
    public void TapsSelectReselectSwitchAndDeselectOnEmptyGround()
    {
        var a = Building("a", 2, 1);
        var b = Building("b", -2, -1);
        // A second tap on the selected object raises selected again with no deselected between.
        // Switching reports the old object before the new one, and (0, 3) lies outside both discs,
        // so the last tap clears the selection.
        _host.Click(ScreenOf(a.Position));
        _host.Click(ScreenOf(a.Position));
        _host.Click(ScreenOf(b.Position));
        _host.Click(ScreenOf(new Vector3(0, 3, 0)));
        Assert.Equal(new[] { "selected a", "selected a", "deselected a", "selected b", "deselected b" }, _events);
        Assert.Null(_picking.CurrentSelection);
    }

    [Fact]
    public void AnObjectWithAPointShapeIsHitByItAloneNotByTheBoxAroundIt()
    {
        // a disc of radius 0.5 in a 2 x 2 box: the box's corner lies outside the disc
        var a = Building("a", 0, 0);
        var box = a.SceneObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        var plain = new SceneObject("plain");
        plain.AddComponent<Pickable>();
        plain.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        plain.Transform.Position = new Vector3(3, 0, 0);
        _host.Frame();
        // The first point is about 0.28 from the centre, inside the disc. The second is about 1.27
        // away, outside the disc though still within the box, which reaches 1 unit each way.
        Assert.True(a.SceneObject.GetComponent<Pickable>()!.Hit(new Vector2(0.2f, 0.2f)));
        Assert.False(a.SceneObject.GetComponent<Pickable>()!.Hit(new Vector2(0.9f, 0.9f)));
        Assert.True(plain.GetComponent<Pickable>()!.Hit(new Vector2(3.9f, 0.9f))); // without a shape its box decides
    }

    [Fact]
    public void DraggingTheSelectedObjectMovesItAndNotTheCamera()
    {
        var a = Building("a", 2, 1);
        var from = ScreenOf(a.Position);
        // The click comes first so that the drag starts on a selected object; the drag's own press
        // must add no second selected entry.
        _host.Click(from);
        var camBefore = _camera.Transform.Position;
        _host.Drag(from, from + new Vector2(144, 0)); // 144 px = 2 world units at size 5 on 720 px
        Assert.Equal(new[] { "selected a", "start a", "moved a", "end a" }, _events);
        Assert.Equal(4f, a.Position.X, 2);
        Assert.Equal(camBefore, _camera.Transform.Position);
    }

    [Fact]
    public void DraggingElsewherePansTheCameraInsideItsBoundaries()
    {
        // The camera's x may run from -1 to 1. The first drag lands right on that limit, so the
        // second, worth 10 units, must leave it there.
        _touchCamera.Boundaries = new Rect(-1, -1, 2, 2);
        var centre = new Vector2(640, 360);
        _host.Drag(centre, centre - new Vector2(72, 0)); // one world unit to the left: the view moves right
        Assert.Equal(1f, _camera.Transform.Position.X, 2);
        _host.Drag(centre, centre - new Vector2(720, 0));
        Assert.Equal(1f, _camera.Transform.Position.X, 2); // clamped
        Assert.Empty(_events);
    }

    // The window made 120 px shorter under a finger holding the map: the finger's screen point (counted from the
    // bottom) moves, the finger does not, so the map stays; the drag then goes on with the finger alone. As a plain
    // move, the window's new point pulled the view by the whole change of height.
    [Fact]
    public void AWindowResizedUnderAFingerDraggingTheMapMovesItOnlyWithTheFinger()
    {
        var press = new Vector2(640, 360);
        _host.PointerDown(press);
        _host.Frame();
        _host.PointerMove(press + new Vector2(72, 0));
        _host.Frames(2);
        var before = _camera.Transform.Position;
        Assert.Equal(-1f, before.X, 2);

        // Gives the held pointer a new position without counting it as movement, so both deltas
        // read zero. Taken as a drag, 120 px would shift the view by 120 / 72, about 1.67 units in
        // y.
        Input.RebasePointer(press + new Vector2(72, -120));
        _host.Frame();
        Assert.Equal(before, _camera.Transform.Position);
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);

        // Measured from the rebased point this is 72 px to the right and nothing in y, so the
        // camera goes from -1 to -2.
        _host.PointerMove(press + new Vector2(144, -120));
        _host.Frame();
        _host.PointerUp(press + new Vector2(144, -120));
        _host.Frame();
        Assert.Equal(-2f, _camera.Transform.Position.X, 2);
        Assert.Equal(before.Y, _camera.Transform.Position.Y, 3);
        Assert.Empty(_events);
    }

    [Fact]
    public void WheelZoomAdoptsTheCameraSizeWhenTheGestureBeginsAndClamps()
    {
        _camera.OrthographicSize = 3f; // as a camera tween would
        _host.Frames(3);
        Assert.Equal(3f, _camera.OrthographicSize); // the touch camera does not fight it
        // One notch divides the size by 1.1, starting from the camera's present 3; starting from
        // the earlier 5 would give about 4.55.
        _host.Scroll(1);
        Assert.Equal(3f / 1.1f, _camera.OrthographicSize, 3);
        Assert.Equal(_camera.OrthographicSize, _touchCamera.Zoom);
        for (var i = 0; i < 30; i++) _host.Scroll(-1);
        Assert.Equal(_touchCamera.MaxZoom, _camera.OrthographicSize);
    }

    [Theory]
    [InlineData(1000f, 600f, 1f)]  // in, toward the top right
    [InlineData(100f, 80f, 1f)]    // in, toward the bottom left
    [InlineData(900f, 200f, -2f)]  // out, two notches
    [InlineData(640f, 360f, 1f)]   // at the centre the camera does not move
    public void WheelZoomKeepsThePointUnderThePointerInPlace(float x, float y, float notches)
    {
        var pointer = new Vector2(x, y);
        // Zooming about the view's centre alone would move this world point, so the camera must
        // shift too. At (1000, 600) the pointer is 360 px right of the centre: 5 units at size 5
        // but about 4.55 at size 5 / 1.1, which leaves about 0.45 for the camera to make up in x.
        var under = _camera.ScreenToWorldPoint(new Vector3(pointer, 0));
        _host.PointerMove(pointer);
        _host.Frame();
        _host.Scroll(notches);
        // Without a zoom the point would stay put anyway, and the checks below would prove
        // nothing.
        Assert.NotEqual(5f, _camera.OrthographicSize);
        var after = _camera.ScreenToWorldPoint(new Vector3(pointer, 0));
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);
    }

    [Fact]
    public void PinchZoomKeepsThePointBetweenTheFingersInPlace()
    {
        var (left, right) = (new Vector2(800, 500), new Vector2(1000, 500));
        var under = _camera.ScreenToWorldPoint(new Vector3((left + right) / 2, 0));
        // The pointer is one finger and the extra touch with id 1 the other. The frame with both
        // down sets the starting distance of 200 px. They then move to x 700 and 1100, 400 px
        // apart with the midpoint still at 900, so the size halves.
        _host.PointerDown(left);
        Input.SetExtraTouches(new[] { (1, right) });
        _host.Frame();
        Input.SetExtraTouches(new[] { (1, right + new Vector2(100, 0)) });
        _host.PointerMove(left - new Vector2(100, 0));
        _host.Frame();
        Assert.Equal(5f / 2f, _camera.OrthographicSize, 3); // the fingers twice as far apart
        var after = _camera.ScreenToWorldPoint(new Vector3((left + right) / 2, 0));
        Assert.Equal(under.X, after.X, 3);
        Assert.Equal(under.Y, after.Y, 3);
    }

    [Fact]
    public void SwitchedOffInputInterfaceTapsAndSimulatedClicks()
    {
        var a = Building("a", 2, 1);
        _input.Enabled = false;
        _host.Click(ScreenOf(a.Position));
        Assert.Empty(_events);
        _input.Enabled = true;

        // The hook is static and outlives the test, so the finally block puts back one that
        // reports no interface. Object a is at screen x 640 + 2 * 72 = 784, which this condition
        // counts as covered.
        TouchInput.IsOverInterface = p => p.X > 600;
        try
        {
            _host.Click(ScreenOf(a.Position));
            Assert.Empty(_events);
        }
        finally { TouchInput.IsOverInterface = _ => false; }

        // The selection is reported by the time the call returns, with no frame run between. The
        // single entry also shows that the two refused clicks were not kept for later.
        _input.SimulateClick(ScreenOf(a.Position));
        Assert.Equal(new[] { "selected a" }, _events);
    }

    [Fact]
    public void NotificationRaisedInsideAHandlerIsDeliveredAfterIt()
    {
        var a = Building("a", 2, 1);
        var order = new List<string>();
        // Deselect is called while the selected notification is still being handled. Its own
        // notification has to wait for the handler to return; a nested delivery would put
        // deselected before selected-end.
        _picking.Selected += t => { order.Add("selected-begin"); _picking.Deselect(); order.Add("selected-end"); };
        _picking.Deselected += t => order.Add("deselected");
        _host.Click(ScreenOf(a.Position));
        Assert.Equal(new[] { "selected-begin", "selected-end", "deselected" }, order);
    }

    [Fact]
    public void FrontmostOfOverlappingObjectsWins()
    {
        var back = Building("back", 0, 0.2f);
        var front = Building("front", 0, 0);
        // The tap lies 0.1 from both centres, inside both discs, and both objects have z = 0. They
        // differ in y and in creation order, and the lower, later one wins.
        _host.Click(ScreenOf(new Vector3(0, 0.1f, 0)));
        Assert.Equal(new[] { "selected front" }, _events);
    }
}
