/*
 * Tests the visual helpers on a headless host: timed action sequences, a label that follows an
 * object, the blur camera, fades and loops, polygon and shape geometry, and the merging of sprites
 * into one mesh. Tests that depend on time advance the host by frames or seconds, at 120 frames a
 * second, and mostly allow a small tolerance because effects land on whole frames. The polygon
 * tests are plain calculations and need no frames. The host is created with the test instance,
 * before any scene object, and disposed after the test.
 */
using System.Collections;
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Visual;
using Kavrel;

namespace Castellan.Game.Tests.Visual;

public class VisualUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A routine runs on a component, so this one exists to start a routine for a test and hand
    /// back its handle.
    /// </summary>
    private sealed class RoutineHost : Component
    {
        public Routine Run(IEnumerator routine) => StartRoutine(routine);
    }

    [Fact]
    public void A_sequence_plays_each_action_then_its_delay_for_every_pass_and_then_stops()
    {
        var log = new List<(string what, int frame)>();
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        // Delays and actions are paired by index, and the last argument is the number of passes.
        var routine = host.Run(AnimationSequence.StartSequence(new[] { 0.1f, 0.2f },
            new Action?[] { () => log.Add(("a0", Time.FrameCount)), () => log.Add(("a1", Time.FrameCount)) }, 2));
        _host.Seconds(1);

        Assert.Equal(new[] { "a0", "a1", "a0", "a1" }, log.Select(l => l.what));
        // The gap between entries 1 and 2 is the delay after a1, the last action of the first
        // pass: that delay is waited out before the next pass begins.
        var frames = log.Select(l => l.frame).ToArray();
        Assert.InRange(frames[1] - frames[0], 12, 13);   // 0.1 s at 120 frames a second
        Assert.InRange(frames[2] - frames[1], 24, 26);   // 0.2 s, then the end of the frame
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(-1, 10)] // endless: still going after ten passes
    public void A_sequence_count_of_zero_or_less_ends_at_once_and_minus_one_never_ends(int count, int atLeast)
    {
        var calls = 0;
        var host = new SceneObject("host").AddComponent<RoutineHost>();
        var routine = host.Run(AnimationSequence.StartSequence(new[] { 0.05f }, new Action?[] { () => calls++ }, count));
        _host.Seconds(1);
        // The first half is only a lower bound, so the second demands exactly no calls for 0 and
        // -2. For -1, about twenty passes of 0.05 s fit into the second, which leaves a wide
        // margin over ten.
        Assert.True(calls >= atLeast && (count != 0 && count != -2 || calls == 0), $"{calls} calls");
        Assert.Equal(count == -1, routine.IsRunning);
    }

    [Fact]
    public void An_anchor_follows_its_object_through_the_main_camera_and_removes_itself_when_it_is_gone()
    {
        // The tag is what lets Camera.Main find this camera; the anchor is given no camera of its
        // own.
        var cam = new SceneObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 5;
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var label = SceneObject.CreateUI("Label", canvas.Transform);
        var anchor = label.AddComponent<UIAnchor>();
        var followed = new SceneObject("unit");
        followed.Transform.Position = new Vector3(2, 1, 0);
        anchor.objectToFollow = followed.Transform;
        anchor.localOffset = new Vector3(0, 1, 0);
        anchor.screenOffset = new Vector3(10, -4, 3);
        _host.Frame();

        var size = anchor._myCanvas!.Size;
        // The followed position (2, 1, 0) plus the local offset (0, 1, 0) gives the world point
        // (2, 2, 0).
        var view = Camera.Main!.WorldToViewportPoint(new Vector3(2, 2, 0));
        // Viewport coordinates run from 0 to 1 while the label is placed from the canvas centre,
        // hence the 0.5 taken off before scaling by the canvas size. The screen offset is added
        // last, and its Z becomes the label's depth.
        var want = new Vector3((view.X - 0.5f) * size.X + 10, (view.Y - 0.5f) * size.Y - 4, 3);
        Assert.True(Vector3.Distance(want, label.Transform.LocalPosition) < 0.01f, $"{label.Transform.LocalPosition} vs {want}");

        EngineObject.Destroy(followed);
        _host.Frames(2);
        // The variable still holds a reference; a destroyed object compares equal to null. The
        // anchor has removed its whole label, not just itself.
        Assert.True(label == null);
    }

    [Fact]
    public void Copying_a_camera_for_a_while_keeps_the_blurry_camera_on_it_during_a_move_and_lets_go_after()
    {
        var source = new SceneObject("city cam").AddComponent<Camera>();
        var blurry = new SceneObject("blur cam").AddComponent<Camera>();
        var blur = new SceneObject("blur").AddComponent<BlurController>();
        blur._blurryCamera = blurry;
        Assert.Equal((Screen.Width, Screen.Height), (blur._renderTexture.Width, blur._renderTexture.Height));

        // The copying outlasts the 0.7 s move by 0.1 s, so the blurry camera also receives the
        // final position and size.
        blur.CopyCamera(source, 0.8f);
        source.Transform.TweenPosition(new Vector3(6, 3, -10), 0.7f).SetEase(Ease.Linear); // the copy trails by at most a frame
        source.TweenOrthographicSize(2f, 0.7f).SetEase(Ease.Linear);
        // 84 frames are 0.7 s. The move is about 12.04 units long, or 0.143 a frame, so the limit
        // of 0.2 allows a lag of one frame but not of two.
        for (var i = 0; i < 84; i++)
        {
            _host.Frame();
            Assert.True(Vector3.Distance(source.Transform.Position, blurry.Transform.Position) < 0.2f, $"frame {i}: {source.Transform.Position} {blurry.Transform.Position}");
        }
        _host.Seconds(0.2);
        Assert.Equal(new Vector3(6, 3, -10), blurry.Transform.Position);
        Assert.Equal(2f, blurry.OrthographicSize, 3);

        // 0.9 s have passed, beyond the 0.8 s of copying, so this move must no longer be followed.
        source.Transform.Position = Vector3.Zero;
        _host.Frames(3);
        Assert.Equal(new Vector3(6, 3, -10), blurry.Transform.Position);

        // A duration of 0 copies once, within the call and without a frame.
        blur.CopyCamera(source, 0);
        Assert.Equal(Vector3.Zero, blurry.Transform.Position);
    }

    [Fact]
    public void The_blur_fades_in_when_enabled_and_its_camera_glides_keeping_its_own_depth()
    {
        var blurry = new SceneObject("blur cam").AddComponent<Camera>();
        blurry.Transform.Position = new Vector3(0, 0, -10);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var picture = SceneObject.CreateUI("Blur", canvas.Transform).AddComponent<RawImage>();
        var veil = SceneObject.CreateUI("Veil", picture.Transform).AddComponent<Image>();
        veil.Alpha = 0.5f;
        var blur = new SceneObject("blur").AddComponent<BlurController>();
        blur._blurryCamera = blurry;
        blur._blurImage = picture;
        blur._veil = veil;

        blur.EnableBlur(true);
        // Enabling sets the opacity to 0 at once, so the picture does not flash up at full
        // strength before the first frame of the fade.
        Assert.Equal(0f, blur._blurMaterial.GetFloat("_Alpha"));
        Assert.Equal(0f, picture.DrawAlpha);
        _host.Seconds(0.15);
        Assert.InRange(picture.DrawAlpha, 0.2f, 0.8f);
        // The veil's own alpha of 0.5 is scaled by the fade, not replaced, so it ends at 0.5 and
        // not at 1.
        Assert.Equal(veil.Alpha, 0.5f * blur.Alpha, 3);
        _host.Seconds(0.16);
        Assert.Equal(1f, blur.Alpha, 3);
        Assert.Equal(0.5f, veil.Alpha, 3);
        Assert.True(blurry.IsActiveAndEnabled);
        // the blurry camera draws only into its texture, and the picture shows that texture through the blur
        Assert.Same(blur._renderTexture, blurry.TargetTexture);
        Assert.Same(blur._renderTexture, picture.Texture);
        Assert.Equal(RawImage.BlurShader, picture.Material!.Shader);

        var done = 0;
        // Only X and Y of the target are used: the camera keeps its depth of -10 in spite of the
        // 99. The callback comes once, when the glide has ended.
        blur.SetCameraPosition(new Vector3(4, 5, 99), () => done++);
        _host.Seconds(0.25);
        Assert.Equal(0, done);
        _host.Seconds(0.3);
        Assert.Equal((new Vector3(4, 5, -10), 1), (blurry.Transform.Position, done));

        // Switching off has no fade: both objects are inactive as soon as the call returns.
        blur.EnableBlur(false);
        Assert.False(blurry.SceneObject.ActiveSelf);
        Assert.False(picture.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_appearing_group_fades_in_each_time_and_the_loop_goes_back_and_forth()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = SceneObject.CreateUI("Panel", canvas.Transform);
        var group = panel.AddComponent<CanvasGroup>();
        // The panel is inactive while the component is added, so its group can be assigned before
        // it is first enabled, which is when the fade starts.
        panel.SetActive(false);
        panel.AddComponent<AppearingCanvasGroupAnimation>()._canvasGroup = group;
        panel.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        _host.Seconds(0.31);
        Assert.Equal(1f, group.Alpha);
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0f, group.Alpha);

        var arrow = SceneObject.CreateUI("Arrow", canvas.Transform);
        var rect = (RectTransform)arrow.Transform;
        rect.AnchoredPosition = new Vector2(0, 0);
        var loop = arrow.AddComponent<LoopRectAnimation>();
        // Both values are set before the next frame runs, in time for the loop to use them.
        loop.endPosition = new Vector2(0, 20);
        loop.duration = 0.5f;
        // One leg takes 0.5 s, so the arrow is at 20 after the first and back at 0 after the
        // second. Each check falls just past a turn, which is why the positions are compared as
        // whole numbers.
        _host.Seconds(0.51);
        Assert.Equal(20f, rect.AnchoredPosition.Y, 0);
        _host.Seconds(0.5);
        Assert.Equal(0f, rect.AnchoredPosition.Y, 0);
        _host.Seconds(0.25);
        Assert.True(Tweens.IsTweening(rect));
        // Only the component is destroyed and the arrow stays, so the endless tween has to be
        // ended by the component itself.
        EngineObject.Destroy(loop);
        _host.Frame();
        Assert.False(Tweens.IsTweening(rect));
    }

    /// <summary>
    /// The corners run counter-clockwise from (x, y), so index 2 is the corner diagonally opposite.
    /// </summary>
    private static Vector2[] Square(float x, float y, float size = 1) =>
        new[] { new Vector2(x, y), new Vector2(x + size, y), new Vector2(x + size, y + size), new Vector2(x, y + size) };

    /// <summary>
    /// Touching at one corner counts as intersecting, while lying wholly inside does not, because
    /// only edges are compared.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[], bool> Overlaps => new()
    {
        { "crossing edges", Square(0, 0), Square(0.5f, 0.5f), true },
        { "only a shared corner", Square(0, 0), Square(1, 1), true },
        { "apart", Square(0, 0), Square(3, 0), false },
        { "wholly inside without crossing", Square(0, 0, 4), Square(1, 1), false },
        { "an empty polygon", Square(0, 0), Array.Empty<Vector2>(), false },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Polygons_intersect_only_where_their_edges_cross(string _, Vector2[] a, Vector2[] b, bool expected)
    {
        Assert.Equal(expected, PolygonUtils.PolygonsIntersect(a, b));
        Assert.Equal(expected, PolygonUtils.PolygonsIntersect(b, a));
    }

    [Fact]
    public void Segment_crossings_and_the_even_odd_point_test()
    {
        Assert.True(PolygonUtils.SegmentsIntersect(new(0, 0), new(2, 2), new(0, 2), new(2, 0), out var p));
        Assert.Equal(new Vector2(1, 1), p);
        Assert.False(PolygonUtils.SegmentsIntersect(new(0, 0), new(2, 0), new(0, 1), new(2, 1), out p)); // parallel
        // A failed test resets the point, which still held (1, 1) from the crossing above.
        Assert.Equal(Vector2.Zero, p);
        Assert.False(PolygonUtils.SegmentsIntersect(new(0, 0), new(1, 0), new(2, 0), new(3, 0), out _));  // collinear

        // a point at the height of the square's horizontal bottom and top edges: those edges never flip the count
        var square = Square(0, 0, 2);
        // In even-odd terms the upright sides count at their lower end, y = 0, but not at their
        // upper end, y = 2. So (1, 0) lies between two counted sides and is inside, while (1, 2)
        // has none to count and is outside.
        Assert.True(PolygonUtils.IsPointInPolygon(new(1, 0), square));
        Assert.False(PolygonUtils.IsPointInPolygon(new(1, 2), square));
        Assert.False(PolygonUtils.IsPointInPolygon(new(-1, 0), square));
        Assert.True(PolygonUtils.IsPointInPolygon(new(1, 1), square));
        Assert.False(PolygonUtils.IsPointInPolygon(new(1, 1), Array.Empty<Vector2>()));
        // No corner of an empty polygon lies outside, so it counts as inside, although no point is
        // ever inside an empty polygon.
        Assert.True(PolygonUtils.IsPolygonInsidePolygon(Array.Empty<Vector2>(), square));
        Assert.False(PolygonUtils.IsPolygonInsidePolygon(Square(1, 1, 2), square));
    }

    [Fact]
    public void A_shape_moves_with_its_object_and_tests_points_and_other_shapes_in_world_space()
    {
        var big = new SceneObject("big").AddComponent<CustomShape2D>();
        big.Points.AddRange(Square(0, 0, 4));
        big.Transform.Position = new Vector3(10, 10, 5);
        big.Transform.LocalScale = new Vector3(3, 3, 1);   // not applied
        var small = new SceneObject("small").AddComponent<CustomShape2D>();
        small.Points.AddRange(Square(0, 0));
        small.Transform.Position = new Vector3(11, 11, 0);

        // Only the position is added: 10 + 4 = 14. With the scale of 3 applied it would be 22.
        Assert.Equal(new Vector2(14, 14), big.GetPointWorldPosition(2));
        Assert.Equal(new Vector2(4, 4), big.GetPointLocalPosition(2));
        Assert.True(big.OverlapPoint(new Vector2(13, 13)));
        Assert.False(big.OverlapPoint(new Vector2(15, 13)));
        // Big covers 10 to 14 on both axes and small 11 to 12, so small is contained and no edges
        // cross. Their different depths play no part.
        Assert.True(big.OverlapShape(small));
        Assert.False(big.IsShapeIntersect(small));

        // Small now spans 13.5 to 14.5 and straddles the side at 14: the edges cross, but it is no
        // longer contained, so the two answers swap.
        small.Transform.Position = new Vector3(13.5f, 11, 0);
        Assert.False(big.OverlapShape(small));
        Assert.True(big.IsShapeIntersect(small));

        // Indices outside the list are ignored without an exception, so all four points remain.
        small.SetPoint(9, new Vector2(100, 100));
        small.RemovePoint(-1);
        Assert.Equal(4, small.Points.Count);
        small.RemovePoint(0);
        small.AddPoint(new Vector2(0.5f, -0.5f));
        Assert.Equal(new Vector2(0.5f, -0.5f), small.Points[^1]);
    }

    [Fact]
    public void The_combiner_merges_its_sprites_into_one_mesh_in_world_space_and_removes_them()
    {
        var texture = Texture.FromPixels("test/atlas", 64, 32, new byte[64 * 32 * 4]);
        // At 32 pixels per unit this sprite is 1 x 1 units, and the next is 1 x 0.5 units with its
        // pivot in its lower left corner.
        var a = new Sprite("a", texture, new Rect(0, 0, 32, 32), pixelsPerUnit: 32);
        var b = new Sprite("b", texture, new Rect(32, 0, 32, 16), new Vector2(0, 0), pixelsPerUnit: 32);
        var root = new SceneObject("house");
        var combiner = root.AddComponent<SpriteCombiner>();
        var wall = new SceneObject("wall", root.Transform);
        wall.Transform.Position = new Vector3(2, 0, 0);
        wall.AddComponent<SpriteRenderer>().Sprite = a;
        var roof = new SceneObject("roof", root.Transform);
        roof.Transform.Position = new Vector3(0, 3, 0);
        roof.Transform.LocalScale = new Vector3(2, 2, 1);
        roof.AddComponent<SpriteRenderer>().Sprite = b;
        var hidden = new SceneObject("hidden", root.Transform);
        hidden.AddComponent<SpriteRenderer>().Sprite = a;
        hidden.SetActive(false);
        // The children are all in place before these frames, in which the merge happens.
        _host.Frames(2);

        var combined = root.Transform.Find(SpriteCombiner.CombinedObjectName)!.SceneObject;
        var mesh = combined.GetComponent<MeshFilter>()!.Mesh!;
        // Two quads of four corners: the inactive sprite adds none.
        Assert.Equal(8, mesh.Vertices.Length);
        // The wall's lower left corner: its position (2, 0) less half a unit each way, as its
        // pivot is in the middle.
        Assert.Equal(new Vector3(1.5f, -0.5f, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(2, 4, 0), mesh.Vertices[6]);   // the roof's top-right: 1 x 0.5 units, scaled by 2
        // The roof's indices are the wall's shifted by 4, the number of vertices before it.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, mesh.Triangles);
        // The roof's pixels start at 32 of 64 across, so U runs from 0.5 to 1. Its rows 0 to 16
        // are counted from the top and V from the bottom, so V also runs from 0.5 to 1.
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(1, 1)), (mesh.UV[4], mesh.UV[6]));
        Assert.Same(texture, combined.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        Assert.True(wall == null && roof == null);
        // What was not merged is not removed: the inactive child survives, as does the combiner
        // itself.
        Assert.False(hidden == null);
        Assert.False(combiner == null);
    }
}
