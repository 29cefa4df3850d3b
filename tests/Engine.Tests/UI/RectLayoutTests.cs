/*
 * Checks where rectangles end up on a 1920 by 1080 headless screen: anchors and pivots, canvas
 * scaling, reparenting, layout groups, and laying out again after a change. Tests build trees with
 * the UIKit helpers, let a frame or a forced canvas update run the layout, and compare world
 * rectangles given as left, bottom, width and height in pixels with Y up. Helper rectangles take
 * their values in the order anchor minimum, anchor maximum, pivot, anchored position, size delta.
 * At this screen size one canvas unit is one pixel, so the expected numbers can be worked out by
 * hand.
 */
using System.Numerics;
using static Castellan.Engine.Tests.UI.UIKit;

namespace Castellan.Engine.Tests.UI;

public class RectLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AnchorsPivotsAndStretchPlaceRectanglesInTheParent()
    {
        var canvas = ScreenCanvas();
        var root = canvas.Transform;
        // Anchor and pivot are both the top-left corner, so the top edge is at 1080 - 20 = 1060
        // and the bottom, which the expected rectangle states, at 960.
        var topLeft = Rect("topLeft", root, new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(200, 100));
        // With anchors on opposite corners the size delta is added to the parent's size: 1920 - 40
        // by 1080 - 40, centred, which leaves 20 on each side.
        var stretch = Rect("stretch", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -40));
        var bottom = Rect("bottom", root, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 50), new(300, 60));
        var corner = Rect("corner", stretch, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100, 50));
        // The anchors span the left half of the stretched parent, 940 wide; the delta takes 10
        // off, and the pivot on the left edge puts it at 20 + 5 = 25.
        var leftHalf = Rect("half", stretch, Vector2.Zero, new(0.5f, 1), new(0, 0.5f), new(5, 0), new(-10, 0));

        AssertRect(new Rect(10, 960, 200, 100), topLeft.WorldRect);
        AssertRect(new Rect(20, 20, 1880, 1040), stretch.WorldRect);
        // The size delta stays as it was set, relative to the anchors, while Size gives the
        // resulting extent.
        Assert.Equal(new Vector2(-40, -40), stretch.SizeDelta);
        Assert.Equal(new Vector2(1880, 1040), stretch.Size);
        AssertRect(new Rect(810, 50, 300, 60), bottom.WorldRect);
        AssertRect(new Rect(1800, 1010, 100, 50), corner.WorldRect);
        AssertRect(new Rect(25, 20, 930, 1040), leftHalf.WorldRect);

        // half the screen: the 1920 x 1080 reference scales by 0.5, the canvas stays 1920 x 1080 units
        Screen.SetSize(960, 540);
        _host.Frame();
        Assert.Equal(new Vector2(1920, 1080), canvas.RectTransform.Size);
        AssertRect(new Rect(5, 480, 100, 50), topLeft.WorldRect);
        AssertRect(new Rect(900, 505, 50, 25), corner.WorldRect);
    }

    /// <summary>
    /// The ratios are width over 1920 and height over 1080; match 0 takes the first, 1 the second,
    /// and values between blend them as powers. For 1920 by 540 at 0.5 that is the square root of 1
    /// * 0.5, or 0.70711, not the average 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 540, 0f, 1f)]
    [InlineData(1920, 540, 1f, 0.5f)]
    [InlineData(1920, 540, 0.5f, 0.70711f)]
    [InlineData(1280, 720, 0.5f, 0.66667f)]
    [InlineData(3840, 2160, 0f, 2f)]
    public void ScalerBlendsWidthAndHeightRatios(int w, int h, float match, float expected)
    {
        Screen.SetSize(w, h);
        var canvas = ScreenCanvas(match: match);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Canvas units times the scale must give back the screen's width: 1920 / 0.70711 is about
        // 2715 units.
        Assert.Equal(w / expected, canvas.RectTransform.Size.X, 1);
    }

    /// <summary>A scaler that keeps the reference's height on wider screens matches the height alone there, and blends
    /// as it is told at the reference's shape and on narrower screens.</summary>
    [Theory]
    [InlineData(1600, 720, 0.66667f)] // wider: the height's ratio, not the blend's 0.74536
    [InlineData(2560, 1080, 1f)]
    [InlineData(1280, 720, 0.66667f)] // the reference's shape
    [InlineData(1024, 768, 0.61584f)] // narrower: the blend
    [InlineData(900, 600, 0.51031f)]
    public void ScalerKeepsTheReferenceHeightOnWiderScreensWhenAsked(int w, int h, float expected)
    {
        Screen.SetSize(w, h);
        var canvas = ScreenCanvas(match: 0.5f);
        // The flag is set after the canvas was built with the plain blend, so the scale has to be
        // computed again before it is read.
        canvas.GetComponent<CanvasScaler>()!.HeightOnWiderScreens = true;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Cross-multiplying compares the two shapes in whole numbers, so 1280 by 720 counts as
        // exactly the reference's shape. From there on wider, the canvas must stay 1080 units
        // high.
        if (w * 1080 >= h * 1920) Assert.Equal(1080f, canvas.RectTransform.Size.Y, 1);
    }

    [Fact]
    public void LocalPositionAndAnchoredPositionStayInStep()
    {
        var canvas = ScreenCanvas();
        var box = Rect("box", canvas.Transform, new(0, 0), new(0, 0), new(0.5f), new(100, 100), new(50, 50));
        // Local position is measured from the parent's pivot at its centre, anchored position from
        // the bottom-left anchor: 100 - 960 = -860 and 100 - 540 = -440.
        Assert.Equal(new Vector3(-860, -440, 0), box.LocalPosition);
        box.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(960, 540), box.AnchoredPosition);
        // The canvas has its bottom-left corner at the world origin and a scale of 1, so here the
        // world position and the anchored position are the same numbers.
        box.Position = new Vector3(10, 20, 0);
        Assert.Equal(new Vector2(10, 20), box.AnchoredPosition);
        box.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 80);
        Assert.Equal(80, box.Size.X);

        // The local point is relative to the box's pivot, now at (10, 20), which gives (5, 5). As
        // that pivot is the middle, the screen centre is the same point.
        Assert.True(box.ScreenToLocal(new Vector2(15, 25), out var local));
        Assert.Equal(new Vector2(5, 5), local);
        Assert.Equal(new Vector2(10, 20), box.ScreenCenter);
    }

    [Fact]
    public void ReparentingWithoutWorldPositionKeepsTheAnchoredPlacement()
    {
        var canvas = ScreenCanvas();
        var panel = Rect("panel", canvas.Transform, new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(400, 400));
        var template = SceneObject.CreateUI("template", template: true);
        var t = (RectTransform)template.Transform;
        // Stretched over its parent with no offsets, the template has no size of its own, so a
        // copy that keeps its anchored values must fill the panel exactly.
        t.Set(Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var clone = EngineObject.Instantiate(template);
        clone.Transform.SetParent(panel, worldPositionStays: false);
        AssertRect(new Rect(100, 100, 400, 400), ((RectTransform)clone.Transform).WorldRect);

        // Passing the parent to Instantiate must place the copy just as the separate SetParent
        // call does.
        var placed = EngineObject.Instantiate(template, panel);
        _host.Frame();
        AssertRect(new Rect(100, 100, 400, 400), ((RectTransform)placed.Transform).WorldRect);
    }

    [Fact]
    public void VerticalGroupStacksChildrenWithPaddingSpacingAndExpansion()
    {
        var canvas = ScreenCanvas();
        var list = Rect("list", canvas.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 500));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the expected positions show: x starts at 10,
        // the width loses 10 + 20, and the first child starts 30 below the top.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        var heights = new[] { 50f, 70f, 30f };
        var items = heights.Select((h, i) =>
        {
            // The 10 by 10 size is only a start: the group overwrites it with the preferred height
            // and the full inner width.
            var rt = Box($"item{i}", list, Vector2.Zero, new(10, 10));
            rt.SceneObject.AddComponent<LayoutElement>().PreferredHeight = h;
            return rt;
        }).ToArray();
        var hidden = Box("hidden", list, Vector2.Zero, new(10, 10));
        // An inactive child must take neither height nor spacing, so the preferred height below
        // counts three items and two gaps, 230 in all.
        hidden.SceneObject.SetActive(false);
        _host.Frame();

        // top of the list is at y = 1080; children start 30 below, 5 apart, 270 wide (300 less 10 + 20)
        AssertRect(new Rect(10, 1080 - 30 - 50, 270, 50), items[0].WorldRect);
        AssertRect(new Rect(10, 1080 - 85 - 70, 270, 70), items[1].WorldRect);
        AssertRect(new Rect(10, 1080 - 160 - 30, 270, 30), items[2].WorldRect);
        Assert.Equal(30 + 50 + 5 + 70 + 5 + 30 + 40, group.PreferredHeight);

        // a fitter sizes the list to what it holds; a new child relayouts on the next frame
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var extra = Box("extra", list, Vector2.Zero, new(10, 10));
        extra.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 20;
        _host.Frame();
        // The fourth item adds its 20 and one more gap of 5, so 230 becomes 255. The list's pivot
        // is at the top, so it shrinks from below and the items above stay put.
        Assert.Equal(30 + 50 + 5 + 70 + 5 + 30 + 5 + 20 + 40, list.Size.Y, 3);
        AssertRect(new Rect(10, 1080 - 195 - 20, 270, 20), extra.WorldRect);
    }

    [Fact]
    public void HorizontalGroupSharesSpareRoomByFlexibleSizeAndAlignsTheRest()
    {
        var canvas = ScreenCanvas();
        var row = Rect("row", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(600, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = 10;
        var a = Box("a", row, Vector2.Zero, new(10, 10));
        var b = Box("b", row, Vector2.Zero, new(10, 10));
        var ea = a.SceneObject.AddComponent<LayoutElement>();
        ea.PreferredWidth = 100; ea.PreferredHeight = 40;
        var eb = b.SceneObject.AddComponent<LayoutElement>();
        eb.PreferredWidth = 100; eb.FlexibleWidth = 1; eb.PreferredHeight = 60;
        _host.Frame();
        // Of the 600 units, 200 are preferred widths and 10 is spacing; the remaining 390 go to b,
        // the only flexible child, making it 490 wide. Both hang from the top, hence bottoms at
        // 100 - 40 and 100 - 60.
        AssertRect(new Rect(0, 60, 100, 40), a.WorldRect);
        AssertRect(new Rect(110, 40, 490, 60), b.WorldRect);

        // nothing flexible: the children keep their preferred widths and the alignment places the row
        eb.FlexibleWidth = -1;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        _host.Frame();
        // The row is now 210 wide, so it starts at (600 - 210) / 2 = 195 and b follows at 195 +
        // 100 + 10 = 305. Each child is centred in height by itself: (100 - 40) / 2 = 30 and (100
        // - 60) / 2 = 20.
        AssertRect(new Rect(195, 30, 100, 40), a.WorldRect);
        AssertRect(new Rect(305, 20, 100, 60), b.WorldRect);
    }

    /// <summary>A list of rows, each with a stretched background, a badge on its right edge and an icon at its
    /// left, inside a card that holds the list; every row's height and the card's padding come from the case.</summary>
    private static (RectTransform Root, LayoutElement[] Rows, VerticalLayoutGroup Card) Nested(Transform parent, float[] heights, int padding)
    {
        var root = Rect("root", parent, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(400, 600));
        var card = root.SceneObject.AddComponent<VerticalLayoutGroup>();
        card.Padding = new Padding(padding, padding, padding, padding);
        card.ChildForceExpandHeight = false;
        var list = Box("list", root, Vector2.Zero, new(10, 10));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.ChildForceExpandHeight = false;
        // The list is sized by its own fitter and also placed by the card's group, so a changed
        // row has to travel up through two levels of layout.
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = heights.Select((h, i) =>
        {
            var row = Box($"row{i}", list, Vector2.Zero, new(10, 10));
            var e = row.SceneObject.AddComponent<LayoutElement>();
            e.PreferredHeight = h;
            // These three are placed by anchors alone and depend on the row's size, so they go
            // wrong if a row is resized or moved without its children being updated.
            Rect("back", row, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-6, -6));
            Rect("badge", row, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-2, 0), new(20, 20));
            Rect("icon", row, new(0, 0), new(0, 1), new(0, 0.5f), new(3, 0), new(16, 0));
            return e;
        }).ToArray();
        return (root, rows, card);
    }

    /// <summary>
    /// Both trees come from the same builder, so their rectangles are listed in the same order and
    /// can be compared index by index.
    /// </summary>
    private static List<Rect> Rects(RectTransform root) =>
        root.SceneObject.GetComponentsInChildren<RectTransform>().Select(r => r.WorldRect).ToList();

    /// <summary>
    /// Heights and padding are the values after the change; each case starts from 40, 60, 30 with
    /// padding 10. Padding 30, for example, narrows the rows from 380 to 340.
    /// </summary>
    public static TheoryData<string, float[], int> LaterFrames => new()
    {
        { "nothing changes", new[] { 40f, 60f, 30f }, 10 },
        { "the first row grows: the rows below move, their contents with them", new[] { 90f, 60f, 30f }, 10 },
        { "a row shrinks", new[] { 40f, 20f, 30f }, 10 },
        { "the card's padding narrows every row", new[] { 40f, 60f, 30f }, 30 },
        { "the padding widens them back", new[] { 40f, 60f, 30f }, 0 },
    };

    [Theory]
    [MemberData(nameof(LaterFrames))]
    public void A_tree_laid_out_again_after_a_change_matches_one_laid_out_afresh(string change, float[] heights, int padding)
    {
        var canvas = ScreenCanvas();
        var (kept, rows, card) = Nested(canvas.Transform, new[] { 40f, 60f, 30f }, 10);
        // The kept tree must be laid out once with the old values, or the later change would be
        // its first layout and nothing would be laid out again.
        _host.Frame();
        for (int i = 0; i < rows.Length; i++) rows[i].PreferredHeight = heights[i];
        card.Padding = new Padding(padding, padding, padding, padding);
        // The fresh tree sits under the same canvas at the same place, so its world rectangles
        // serve directly as the expected values.
        var (fresh, _, _) = Nested(canvas.Transform, heights, padding);
        // in the frame of the change, and laid out once more with nothing changed
        for (int frame = 0; frame < 2; frame++)
        {
            _host.Frame();
            var (a, b) = (Rects(kept), Rects(fresh));
            Assert.Equal(b.Count, a.Count);
            for (int i = 0; i < a.Count; i++) AssertRect(b[i], a[i]);
            // A tree has 14 rectangles: root, list, and three rows of four. The bound keeps the
            // comparison from passing on an almost empty list.
            Assert.True(a.Count > 10, change);
        }
    }
}
