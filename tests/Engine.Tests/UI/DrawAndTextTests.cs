/*
 * Checks what the interface hands over for drawing: the order and opacity of its graphics, rich
 * text split into runs, the size that text reports to layout, and tweens on interface properties.
 * Small canvases are built with the UIKit helpers on a 1920 by 1080 headless screen. Some tests
 * call UILayout and UIDrawList directly, as a frame would, while others run host frames and read
 * the resulting rectangles.
 */
using System.Numerics;
using static Castellan.Engine.Tests.UI.UIKit;

namespace Castellan.Engine.Tests.UI;

public class DrawAndTextTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DrawOrderFollowsCanvasOrderHierarchyAndSiblingsWithGroupAlphaAndHiddenCanvases()
    {
        var front = ScreenCanvas("front", order: 2);
        var back = ScreenCanvas("back", order: 1);
        var a = Image("a", back.Transform, Vector2.Zero, new(10, 10));
        var aChild = Image("aChild", a.Transform, Vector2.Zero, new(10, 10));
        var b = Image("b", back.Transform, Vector2.Zero, new(10, 10));
        var f = Image("f", front.Transform, Vector2.Zero, new(10, 10));
        a.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Group alphas multiply down the hierarchy, so the child is drawn at 0.5 * 0.5 = 0.25.
        aChild.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var popup = Box("popup", back.Transform, Vector2.Zero, new(10, 10));
        var popupCanvas = popup.SceneObject.AddComponent<Canvas>();
        var p = Image("p", popup, Vector2.Zero, new(10, 10));
        // Moving b to the front of its siblings makes it drawn first, beneath a. A child follows
        // its parent, and the canvas with order 2 comes last although it was made first.
        b.Transform.SetAsFirstSibling();

        var items = UIDrawList.Build();
        Assert.Equal(new Graphic[] { b, a, aChild, p, f }, items.Select(i => i.Graphic));
        Assert.Equal(0.25f, items[2].GroupAlpha, 4);

        popupCanvas.Enabled = false; // a switched-off canvas draws nothing below it
        Assert.DoesNotContain(UIDrawList.Build(), i => i.Graphic == p);
        popupCanvas.Enabled = true;
        // Without the override, the nested canvas is drawn at its place in the hierarchy; with it,
        // order 3 puts it above the front canvas's 2.
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 3;
        Assert.Same(p, UIDrawList.Build().Last().Graphic);
    }

    [Fact]
    public void AnUnchangedInterfaceIsLaidOutAndListedForDrawingWithoutGarbage()
    {
        // what every frame does for the interface: lay it out, then list what to draw (groups, masks, nested canvases, layout groups)
        var canvas = ScreenCanvas("hud");
        var panel = Image("panel", canvas.Transform, Vector2.Zero, new(200, 100));
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<RectMask>();
        var row = Box("row", panel.Transform, Vector2.Zero, new(200, 50));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        for (var i = 0; i < 3; i++) Image($"item{i}", row, Vector2.Zero, new(20, 20));
        var nested = Box("nested", canvas.Transform, Vector2.Zero, new(10, 10));
        nested.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        Image("inNested", nested, Vector2.Zero, new(10, 10));
        var into = new List<UIDrawItem>();
        // The warm-up rounds let reused lists reach their full size. Layout goes first, as drawing
        // depends on its rectangles.
        for (var warm = 0; warm < 3; warm++) { UILayout.UpdateAll(); UIDrawList.Build(into); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10; frame++) UIDrawList.Build(into);
        long listing = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10; frame++) UILayout.UpdateAll();
        long layout = GC.GetAllocatedBytesForCurrentThread() - before;

        // Five graphics are listed: the panel, its three items and the image in the nested canvas.
        // Boxes without an image add nothing. Comparing with a fresh Build shows that the reused
        // list holds the same graphics in the same order.
        Assert.Equal(5, into.Count);
        Assert.Equal(UIDrawList.Build().Select(i => i.Graphic), into.Select(i => i.Graphic));
        Assert.Equal(0, listing);
        // laying out copies the lists of canvases and controls once a frame (either may change meanwhile); nothing per object
        Assert.True(layout <= 10 * 512, $"{layout} bytes allocated by 10 layouts");
    }

    [Fact]
    public void RichTextSplitsIntoStyledRunsAndSprites()
    {
        // Plain text between tags forms runs of its own, so index 3 is the space before the sprite
        // and index 5 is " and ". Bold ends inside the colour, and a lone "<" that opens no tag
        // stays as text.
        var runs = RichTextMarkup.Parse("Get <color=#ff0000>10 <b>gold</b></color> <sprite=\"coin\" index=2> and <font=\"TitleSlabBold\">城堡</font> a<b");
        Assert.Equal("Get ", runs[0].Text);
        Assert.Equal(("10 ", Color.Red, false), (runs[1].Text, runs[1].Color!.Value, runs[1].Bold));
        Assert.Equal(("gold", true), (runs[2].Text, runs[2].Bold));
        Assert.True(runs[4].IsSprite);
        Assert.Equal(("coin", 2), (runs[4].SpriteName, runs[4].SpriteIndex));
        Assert.Equal(("城堡", "TitleSlabBold"), (runs[6].Text, runs[6].Font));
        Assert.Equal(" a<b", runs[^1].Text);
        // Strip drops the styling tags and puts the given "#" in place of each sprite.
        Assert.Equal("Get 10 gold # and 城堡 a<b", RichTextMarkup.Strip("Get <color=red>10 gold</color> <sprite=3> and <font=\"x\">城堡</font> a<b", "#"));
    }

    [Fact]
    public void TextOffersItsMeasuredSizeToLayoutAndWraps()
    {
        var canvas = ScreenCanvas();
        var rt = Rect("label", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 10));
        var text = rt.SceneObject.AddComponent<UIText>();
        text.FontSize = 20;
        text.Text = "<color=red>abcd</color> efgh ijkl";
        rt.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Layout runs within the frame, and the fitter then replaces the height of 10 set above
        // with the text's own.
        _host.Frame();
        // estimate: 10 per Latin letter, so "abcd efgh " fits in 100 and "ijkl" wraps: two lines of 24
        Assert.Equal(48, rt.Size.Y, 3);
        // The preferred width is that of the unwrapped line: 14 visible characters at 10 each. The
        // colour tags don't count.
        Assert.Equal(140, text.PreferredWidth, 3);
    }

    [Fact]
    public void InterfaceTweensMoveFadeAndFill()
    {
        var canvas = ScreenCanvas();
        var img = Image("img", canvas.Transform, Vector2.Zero, new(10, 10));
        img.Type = ImageType.Filled;
        img.FillAmount = 0;
        var group = img.SceneObject.AddComponent<CanvasGroup>();
        img.TweenFillAmount(1f, 1f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        img.RectTransform.TweenAnchoredPosition(new Vector2(100, 0), 1f).SetEase(Ease.Linear);
        // 60 frames are half a second, so each linear tween is halfway. The last check proves that
        // the anchored offset reaches the world position: the screen's centre at 960 plus 50.
        _host.Frames(60);
        Assert.Equal(0.5f, img.FillAmount, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(50, img.RectTransform.AnchoredPosition.X, 2);
        Assert.Equal(960 + 50, img.RectTransform.Position.X, 2);
    }
}
