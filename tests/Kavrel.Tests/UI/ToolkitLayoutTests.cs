/*
 * Checks the layout helpers by placing rectangles of known size and comparing the exact positions,
 * sizes or scales that result. Some helpers are called directly, while others do their work as the
 * host advances frames, so those tests must run frames before they look. The host runs 120 frames
 * a second, which the timed test counts on.
 */
using System.Numerics;

namespace Kavrel.Tests.UI;

public class ToolkitLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);

    public void Dispose() => _host.Dispose();

    private static RectTransform Rect(string name, Transform? parent, Vector2 size)
    {
        var rt = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rt.SizeDelta = size;
        return rt;
    }

    [Fact]
    public void Position_from_the_parent_centre_reads_and_sets_whatever_the_anchors_and_pivot()
    {
        var parent = Rect("Parent", null, new Vector2(400, 300));
        var rt = Rect("Child", parent, new Vector2(100, 50));
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(100, 50));
        // The parent's top left corner is at (-200, 150) from its centre. The anchored offset puts
        // the child's top left at (-190, 140), and half its size brings the child's centre to
        // (-140, 115).
        Assert.Equal(new Vector2(-140, 115), UIPositionHelper.GetPositionFromParentCenter(rt));

        UIPositionHelper.SetPositionFromParentCenter(rt, Vector2.Zero);
        // With the child centred, its top left corner is at (-50, 25), which is (150, -125) from
        // the parent's top left corner.
        Assert.Equal(new Vector2(150, -125), rt.AnchoredPosition);

        // Stretched anchors and an uneven pivot make the size depend on the parent as well.
        // Setting and reading back must agree, to three decimals because of float rounding.
        rt.Set(new Vector2(0.2f, 0.1f), new Vector2(0.9f, 0.4f), new Vector2(0.3f, 0.8f), new Vector2(7, 3), new Vector2(-20, 10));
        UIPositionHelper.SetPositionFromParentCenter(rt, new Vector2(33, -21));
        var back = UIPositionHelper.GetPositionFromParentCenter(rt);
        Assert.Equal(33, back.X, 3);
        Assert.Equal(-21, back.Y, 3);
    }

    [Fact]
    public void Auto_layout_wraps_children_into_rows_from_the_top_left()
    {
        var parent = Rect("Parent", null, new Vector2(250, 200));
        var layout = parent.SceneObject.AddComponent<AutoLayoutContents>();
        layout.Layout(null);
        // Without children there are no rows, and the call does not fail.
        Assert.Equal(0, layout.Rows);

        var kids = Enumerable.Range(0, 3).Select(i => Rect("c" + i, parent, new Vector2(100, 40))).ToArray();
        layout.Layout(null);
        // Children are set 1 apart. Two take 201 of the 250 width and a third would need 302, so
        // it starts a second row.
        Assert.Equal(2, layout.Rows);
        Assert.Equal(new Vector2(-75, 80), UIPositionHelper.GetPositionFromParentCenter(kids[0]));
        Assert.Equal(new Vector2(26, 80), UIPositionHelper.GetPositionFromParentCenter(kids[1]));
        // The first child's centre is half its size in from the corner at (-125, 100), which gives
        // (-75, 80). The next row is lower by the height of 40 and the gap of 1, hence 39.
        Assert.Equal(new Vector2(-75, 39), UIPositionHelper.GetPositionFromParentCenter(kids[2]));
    }

    [Fact]
    public void Auto_layout_runs_a_frame_after_enabling_and_at_most_once_a_second_when_constantly_updating()
    {
        var parent = Rect("Parent", null, new Vector2(250, 200));
        var child = Rect("c", parent, new Vector2(100, 40));
        var layout = parent.SceneObject.AddComponent<AutoLayoutContents>();
        layout.ConstantlyUpdate = true;
        _host.Frames(2);
        Assert.Equal(new Vector2(-75, 80), UIPositionHelper.GetPositionFromParentCenter(child));

        // Moved away by hand, so that a later return to its place proves another layout ran.
        child.AnchoredPosition = Vector2.Zero;
        _host.Frames(60); // half a second: no timed layout yet
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        // Together with the half second before, this makes about 1.2 seconds, past the one second
        // interval.
        _host.Seconds(0.7);
        Assert.Equal(new Vector2(-75, 80), UIPositionHelper.GetPositionFromParentCenter(child));
    }

    [Fact]
    public void Content_size_fitter_takes_the_largest_active_child_and_zero_without_one()
    {
        var box = Rect("Box", null, new Vector2(10, 10));
        box.SceneObject.AddComponent<CustomContentSizeFitter>();
        _host.Frame();
        Assert.Equal(Vector2.Zero, box.SizeDelta);
        Rect("a", box, new Vector2(120, 30));
        Rect("b", box, new Vector2(60, 90));
        // Larger than the others but inactive, so it must not count.
        Rect("c", box, new Vector2(500, 500)).SceneObject.SetActive(false);
        _host.Frame();
        // Width and height are taken separately: 120 comes from the first child and 90 from the
        // second.
        Assert.Equal(new Vector2(120, 90), box.SizeDelta);
    }

    [Theory]
    [InlineData(false, -50, 100, 50, 100)]
    [InlineData(true, -20, 60, 20, 60)] // ranges clamp x into [-20, 20] and y into [0, 60]
    public void Ellipse_layout_puts_the_middle_child_lowest(bool clamp, float x0, float y0, float x2, float y2)
    {
        var group = SceneObject.CreateUI("Group").AddComponent<EllipseLayoutGroup>();
        group.Spacing = 50;
        group.Radius = 100;
        if (clamp)
        {
            group.XRange = new MinMaxRange(true, -20, 20);
            group.YRange = new MinMaxRange(true, 0, 60);
        }
        // With spacing 50 the children stand at x = -50, 0 and 50. The ranges limit the finished
        // positions, so -50 becomes -20 and 100 becomes 60, while the middle child at zero is
        // inside both ranges and stays.
        var kids = Enumerable.Range(0, 3).Select(i => SceneObject.CreateUI("c" + i, group.Transform).Transform).ToArray();
        _host.Frame();
        Assert.Equal(new Vector3(x0, y0, 0), kids[0].LocalPosition);
        Assert.Equal(Vector3.Zero, kids[1].LocalPosition);
        Assert.Equal(new Vector3(x2, y2, 0), kids[2].LocalPosition);
    }

    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(3840, 1080, 1.5f)]
    public void Canvas_scaler_blends_width_and_height_ratios(int w, int h, float expected)
    {
        // Both ratios are 1 at 1920 by 1080. At 3840 by 1080 the width ratio is 2 and the height
        // ratio 1, and their even blend is 1.5.
        Screen.SetSize(w, h);
        var root = SceneObject.CreateUI("Root");
        root.AddComponent<Canvas>();
        var so = SceneObject.CreateUI("Canvas", root.Transform);
        so.AddComponent<Canvas>();
        so.AddComponent<CustomCanvasScaler>();
        _host.Frame();
        Assert.Equal(new Vector3(expected, expected, 1), so.Transform.LocalScale);
    }

    [Fact]
    public void Camera_focus_keeps_the_target_a_quarter_across_and_stays_put_without_one()
    {
        var camObject = new SceneObject("Camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        var focus = camObject.AddComponent<OffsetCameraFocus2D>();
        _host.Frames(2);
        // No target is set yet, so the camera must not have moved.
        Assert.Equal(new Vector3(0, 0, -10), camObject.Transform.Position);

        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(5, 3, 0);
        focus.target = target;
        for (var step = 0; step < 2; step++)
        {
            _host.Frame();
            var v = cam.WorldToViewportPoint(target.Position);
            // Viewport positions run from 0 to 1 across the view, so the target stands a quarter
            // of the way across and halfway up. The camera moves in x and y and keeps its depth of
            // -10.
            Assert.Equal(0.25f, v.X, 3);
            Assert.Equal(0.5f, v.Y, 3);
            Assert.Equal(-10, camObject.Transform.Position.Z);
            // Moved after the checks, from (5, 3) to (7, 2), so the second pass shows that the
            // camera follows and does not just line up once.
            target.Position += new Vector3(2, -1, 0);
        }
    }
}
