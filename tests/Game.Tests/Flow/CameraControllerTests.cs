/*
 * Checks how CameraController drives two cameras, a touch camera for the city and a smooth
 * follower for battles, and which of them counts as the main camera. The constructor builds both
 * cameras, a unit group and the controller by hand in a headless host, and each test then calls
 * the controller and reads the resulting camera state. Zooms, moves and timed follows spread over
 * time, so those tests let the host run for longer than the motion lasts before asserting, while
 * changes with zero duration are asserted at once. The main camera and its change callback are
 * static, so they are shared beyond a single controller.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.Picking;
using Castellan.Game.Battle;
using Castellan.Game.Core;

namespace Castellan.Game.Tests.Flow;

public class CameraControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CameraController _controller;
    private readonly TouchCamera _rts;
    private readonly SmoothCamera2D _battle;
    private readonly GroupController _group;

    public CameraControllerTests()
    {
        // Both cameras carry the MainCamera tag, so the tag alone can't tell them apart; the
        // controller knows each through the field assigned below.
        var rtsObj = new SceneObject("rts") { Tag = "MainCamera" };
        // The depth of -10 is the value later tests expect to survive moves whose targets have z
        // 0.
        rtsObj.Transform.Position = new Vector3(0, 0, -10);
        rtsObj.AddComponent<Camera>();
        _rts = rtsObj.AddComponent<TouchCamera>();
        var battleObj = new SceneObject("battle") { Tag = "MainCamera" };
        battleObj.AddComponent<Camera>();
        _battle = battleObj.AddComponent<SmoothCamera2D>();
        _group = new SceneObject("group").AddComponent<GroupController>();
        _controller = new SceneObject("cameras").AddComponent<CameraController>();
        _controller._rtsCamera = _rts;
        _controller._sandboxCamera = _battle;
        _controller._playerGroupController = _group;
        // The first frame runs only after the controller's references are set, so whatever it does
        // on a frame finds them in place.
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SwitchingModesSwapsTheActiveCameraAndTellsListeners()
    {
        // The callback is assigned rather than added, which replaces any earlier listener, and it
        // is set back to null at the end because the static field outlives this controller.
        Camera? told = null;
        CameraController.MainCameraChanged = c => told = c;
        _controller.SetMainCameraBattles();
        Assert.False(_rts.SceneObject.ActiveSelf);
        Assert.Same(_battle.GetCamera(), CameraController.s_MainCamera);
        Assert.Same(told, CameraController.s_MainCamera);
        _controller.SetMainCameraRts();
        Assert.False(_battle.SceneObject.ActiveSelf);
        Assert.Same(_rts.Camera, CameraController.s_MainCamera);
        CameraController.MainCameraChanged = null;
    }

    [Fact]
    public void ACanvasFollowsTheMainCameraWhileItsSetterIsEnabled()
    {
        var canvasObject = SceneObject.CreateUI("World Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // The object is switched off before the setter is added, so the setter first becomes
        // active once its canvas is assigned.
        canvasObject.SetActive(false);
        var setter = canvasObject.AddComponent<CanvasCameraSetter>();
        setter._canvas = canvas;
        // The mode is chosen while the canvas is still inactive. The setter therefore can't rely
        // on hearing of a change: on activation it has to pick up the camera that is already the
        // main one.
        _controller.SetMainCameraRts();
        canvasObject.SetActive(true);
        Assert.Same(_rts.Camera, canvas.WorldCamera);
        _controller.SetMainCameraBattles();
        Assert.Same(_battle.GetCamera(), canvas.WorldCamera);
        // A disabled setter stops following, so the canvas keeps the battle camera although the
        // main camera changes once more.
        setter.Enabled = false;
        _controller.SetMainCameraRts();
        Assert.Same(_battle.GetCamera(), canvas.WorldCamera);
    }

    [Fact]
    public void BattleCameraSizeFollowsTheGroupSize()
    {
        // The entries are null, so the fitted size has to come from the number of units alone;
        // reading any unit would throw.
        for (var i = 0; i < 50; i++) _group.UnitController.Add(null!);
        _controller.FitCameraSizeToPlayerUnits(true);
        Assert.Equal(3.0f, _battle.GetCamera()!.OrthographicSize, 4);
        _group.UnitController.RemoveRange(0, 50);
        // With true the size of 3.0 for 50 units is there at once; with false it glides, so the
        // 2.5 for an empty group is read only after 0.6 seconds.
        _controller.FitCameraSizeToPlayerUnits(false);
        _host.Seconds(0.6);
        Assert.Equal(2.5f, _battle.GetCamera()!.OrthographicSize, 4);
    }

    [Fact]
    public void PermanentBlockWinsOverAnUnblock()
    {
        // The camera is enabled only when neither block holds: lifting the ordinary block changes
        // nothing under the permanent one, and lifting the permanent one then frees the camera.
        _controller.BlockRtsCameraPermanently(true);
        _controller.BlockRtsCamera(false);
        Assert.False(_rts.Enabled);
        _controller.BlockRtsCameraPermanently(false);
        Assert.True(_rts.Enabled);
    }

    [Fact]
    public void ImmediateZoomAlsoSetsTheTouchCamerasOwnZoomAndTweenedZoomIsReplaced()
    {
        _controller.SetRtsOrtographicSize(4, 0);
        Assert.Equal(4f, _rts.Camera!.OrthographicSize);
        Assert.Equal(4f, _rts.Zoom);
        _controller.SetRtsOrtographicSize(2, 1);
        _host.Seconds(0.5);
        // Both zooms would end one second after the first began (0.5 + 0.5), so if the first still
        // ran, the two would compete for the size up to the last frame. The check comes at 1.2
        // seconds.
        _controller.SetRtsOrtographicSize(6, 0.5f); // kills the first zoom
        _host.Seconds(0.7);
        Assert.Equal(6f, _rts.Camera.OrthographicSize, 3);
        Assert.Equal(4f, _rts.Zoom); // a tweened zoom leaves the touch camera's own value alone
    }

    [Fact]
    public void MoveAndZoomRunTogetherAndANewMoveKillsTheOld()
    {
        _controller.MoveRTSCameraToPositionAndZoom(2f, new Vector3(5, 5, 0), 0.7f);
        _host.Seconds(0.3);
        // The new move starts 0.3 seconds into a shot of 0.7, and stops its zoom as well as its
        // movement. Only x and y are taken from the target; the camera keeps its own depth.
        _controller.MoveRTSCameraToPosition(new Vector3(-3, 1, 0));
        _host.Seconds(1);
        var p = _rts.Transform.Position;
        Assert.Equal(-3f, p.X, 2);
        Assert.Equal(1f, p.Y, 2);
        Assert.Equal(-10f, p.Z);
        Assert.True(_rts.Camera!.OrthographicSize > 2f); // the zoom of the killed move stopped early
    }

    [Fact]
    public void FollowStepIsClampedSoALongFrameLandsOnTheTarget()
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(10, 4, 0);
        _battle._target = target;
        _battle._offset = new Vector3(0, 0, -10);
        // One long step of 0.1 seconds must land exactly on target plus offset, (10, 4, -10). A
        // follow factor allowed above 1 would carry the camera past it.
        Runtime.Tick(0.1);
        Assert.Equal(new Vector3(10, 4, -10), _battle.Transform.Position);
    }

    [Fact]
    public void TimedFollowReturnsToThePlayerInRealTimeEvenWhenTimeIsStopped()
    {
        var follower = new SceneObject("follower");
        var player = new SceneObject("player").AddComponent<PlayerController>();
        player.CameraFollower = follower.Transform;
        _controller._playerController = player;
        var other = new SceneObject("other");
        var ended = 0;
        // With the time scale at 0 scaled time stands still, so the two seconds can only run out
        // in real time: not yet at 1.9, once by 2.1.
        Time.TimeScale = 0;
        _controller.FollowObject(other, 2f, () => ended++);
        Assert.Same(other, _battle._target);
        _host.Seconds(1.9);
        Assert.Equal(0, ended);
        _host.Seconds(0.2);
        Assert.Equal(1, ended);
        Assert.Same(follower, _battle._target);
    }

    /// <summary>A view of size 3 on a 16:9 screen of 720 pixels centred at the origin: 0.00833 world units a pixel;
    /// the top 80 pixels are the top bar's.</summary>
    public static TheoryData<string, Rect, float, float, float> Frames => new()
    {
        { "a title and buttons in view stay", new Rect(-1, -2, 2, 3), 0f, 0f, 3f },
        { "a title under the top bar comes down", new Rect(-1, -1, 2, 3.8f), 0f, 0.4667f, 3f },
        { "buttons under the bottom edge come up", new Rect(-1, -3.2f, 2, 2), 0f, -0.2f, 3f },
        { "a building at the right edge comes in", new Rect(4.9f, -1, 1, 1), 0.5667f, 0f, 3f },
        { "a tall building zooms the view out", new Rect(-1, -3, 2, 6), 0f, 0.375f, 3.375f },
    };

    /// <summary>
    /// Each row starts from a view centred on the origin and gives the expected centre and size.
    /// For the tall building, the 80 pixels leave 640 of 720 for content, so 6 units need a view
    /// 6.75 high, which is size 3.375; resting its lower edge at -3 puts the centre at 0.375.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void The_city_camera_frames_a_buildings_views_below_the_top_bar_and_inside_the_screen(string what, Rect content, float dx, float dy, float size)
    {
        var (centre, fitted) = CameraController.Frame(Vector2.Zero, 3f, 16f / 9f, 720f, content, 80f, 0f);
        Assert.True(MathF.Abs(centre.X - dx) < 1e-3f && MathF.Abs(centre.Y - dy) < 1e-3f && MathF.Abs(fitted - size) < 1e-3f,
            $"{what}: centre {centre}, size {fitted}");
    }

    [Fact]
    public void Views_opening_out_of_sight_leave_the_city_camera_where_it_is()
    {
        _controller.SetMainCameraRts();
        // The rectangle lies wholly outside the view, so the camera must not travel to it; the
        // position is compared exactly.
        _controller.KeepInView(new Rect(40, 40, 2, 2), 80f);
        _host.Seconds(1);
        Assert.Equal(new Vector3(0, 0, -10), _rts.Transform.Position);
        _controller.KeepInView(new Rect(-1, -1, 2, 30), 80f); // partly seen and too tall: the camera zooms out
        _host.Seconds(1);
        // Size is half the view's height, so 30 units alone need 15, and the strip kept free at
        // the top pushes it beyond that.
        Assert.True(_rts.Camera!.OrthographicSize > 15f, $"size {_rts.Camera.OrthographicSize}");
    }

    /// <summary>How the camera's own shots come round a building's title that opens: a zoom in under way when it
    /// opens, one that starts after it opened, and one followed by a move onto the building (the camera let go after a
    /// popup). Each zoom alone would end with the title under the top bar.</summary>
    public static TheoryData<string, bool, bool> ShotsRoundATitle => new()
    {
        { "a zoom under way", true, false },
        { "a zoom after the title opened", false, false },
        { "a zoom and a move after the title opened", false, true },
    };

    [Theory]
    [MemberData(nameof(ShotsRoundATitle))]
    public void A_buildings_title_ends_below_the_top_bar_after_the_cameras_own_zoom(string what, bool zoomFirst, bool moveAfter)
    {
        _controller.SetMainCameraRts();
        // At size 5 the title, whose top is at y 2, is well in view. At size 2 around the origin
        // the view also ends at y 2, so the title would sit under the bar; on a screen 720 pixels
        // high the camera must rise by 80 * 4 / 720 = 0.44.
        _controller.SetRtsOrtographicSize(5f, 0f);
        var title = new Rect(-1, 1, 2, 1);
        if (zoomFirst) _controller.SetRtsOrtographicSize(2f, 0.5f);
        _controller.KeepInView(() => title, 80f);
        if (!zoomFirst) _controller.SetRtsOrtographicSize(2f, 0.5f);
        // This pulls the camera back to the origin, so the framing has to hold after a later move
        // too, not just after the zoom.
        if (moveAfter) _controller.MoveRTSCameraToPosition(Vector3.Zero);
        _host.Seconds(3);
        var view = _rts.Camera!.WorldRect;
        // Converts the bar's 80 pixels to world units at the final zoom, giving the height the
        // title's top may not exceed.
        var below = view.YMax - 80f * view.Height / Screen.Height;
        Assert.True(title.YMax <= below + 1e-3f && MathF.Abs(_rts.Camera.OrthographicSize - 2f) < 1e-3f,
            $"{what}: the title's top at {title.YMax}, the top bar's bottom at {below}, size {_rts.Camera.OrthographicSize}");
    }

    [Fact]
    public void A_title_the_city_edge_keeps_under_the_top_bar_does_not_keep_the_camera_moving()
    {
        _controller.SetMainCameraRts();
        _controller.SetRtsOrtographicSize(2f, 0f);
        // the view may not go above y 2, so the title at the top can never come below the top bar
        _controller._cityViewBounds = new Rect(-20, -20, 40, 22);
        var title = new Rect(-1, 1, 2, 1);
        _controller.KeepInView(() => title, 80f);
        // The size is already 2, so this zoom changes nothing visible but still gives the
        // controller a shot to finish, after which the title is still covered.
        _controller.SetRtsOrtographicSize(2f, 0.5f);
        _host.Seconds(3);
        // A sequence that is missing, inactive or complete counts as at rest; only one still
        // running after three seconds fails.
        Assert.False(_controller._moveSequence is { } move && move.IsActive() && !move.IsComplete(), "the camera is still being moved");
    }
}
