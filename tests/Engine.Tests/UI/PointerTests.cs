/*
 * Drives the UI event system through a headless 1920 by 1080 host and checks which object receives
 * each tap, drag, scroll and typed key. A test builds a canvas with the UIKit helpers, injects
 * input through the host, then asserts on listener lists or on the journal that the probes write
 * to. Screen positions are in pixels with Y up, so a canvas child at zero offset sits at (960,
 * 540). Where a test raycasts straight after building its objects, it first forces a canvas
 * update, because no frame has run to place them.
 */
using System.Numerics;
using static Castellan.Engine.Tests.UI.UIKit;

namespace Castellan.Engine.Tests.UI;

public class PointerTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);

    /// <summary>
    /// The journal is static and so outlives a test, while xUnit constructs the class anew for each
    /// one; replacing it here keeps the events of one test out of the next.
    /// </summary>
    public PointerTests() => PointerProbe.Journal = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TapAtAButtonsCentreClicksItADisabledButtonDoesNotFire()
    {
        var canvas = ScreenCanvas();
        var enabled = Button("ok", canvas.Transform, new(-300, 0), new(200, 80));
        var disabled = Button("off", canvas.Transform, new(300, 0), new(200, 80));
        disabled.Interactable = false;
        var clicks = new List<string>();
        enabled.OnClick.AddListener(() => clicks.Add("ok"));
        disabled.OnClick.AddListener(() => clicks.Add("off"));

        _host.Tap(enabled);
        _host.Click(Centre(disabled)); // pressed where a player would: it must not fire
        // The buttons span x 560 to 760 and 1160 to 1360, so 960 falls in the gap and hits
        // neither.
        _host.Click(new Vector2(960, 540)); // between them: nothing

        Assert.Equal(new[] { "ok" }, clicks);
        Assert.Equal(SelectionState.Disabled, disabled.CurrentState);
        Assert.Equal(ColorBlock.Default.Disabled, disabled.TargetGraphic!.Tint);
    }

    [Fact]
    public void ACanvasGroupStopsInteractionOrLetsRaycastsThrough()
    {
        var canvas = ScreenCanvas();
        var under = Button("under", canvas.Transform, Vector2.Zero, new(400, 400));
        var overRt = Box("over", canvas.Transform, Vector2.Zero, new(200, 200));
        overRt.SceneObject.AddComponent<Image>();
        var over = overRt.SceneObject.AddComponent<Button>();
        var group = overRt.SceneObject.AddComponent<CanvasGroup>();
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        over.OnClick.AddListener(() => clicks.Add("over"));

        // Three clicks land on the same point but only two names are expected: the first reaches
        // the upper button, the second is caught by it and lost, and the third falls through to
        // the lower one.
        _host.Click(Centre(over));
        group.Interactable = false; // swallows the tap: it still catches it but does not act
        _host.Click(Centre(over));
        group.BlocksRaycasts = false; // the tap goes through to what is below
        _host.Click(Centre(over));

        Assert.Equal(new[] { "over", "under" }, clicks);
    }

    [Fact]
    public void TopmostHitWinsByCanvasOrderThenSiblingOrderAndRaycastersCanBeSwitchedOff()
    {
        var back = ScreenCanvas("back", order: 0);
        var front = ScreenCanvas("front", order: 5);
        var a = Image("a", back.Transform, Vector2.Zero, new(300, 300));
        var b = Image("b", back.Transform, Vector2.Zero, new(300, 300));
        var c = Image("c", front.Transform, Vector2.Zero, new(100, 100));
        Canvas.ForceUpdateCanvases();

        // The whole hit list is compared, topmost first: c leads because its canvas has order 5
        // against 0, and b precedes a because it was added later under the same parent.
        Assert.Equal(new Graphic[] { c, b, a }, EventSystem.RaycastAll(new Vector2(960, 540)));
        // At 120 pixels right of the centre the point is outside c, which reaches 50, but still
        // inside a and b, which reach 150.
        Assert.Same(b, EventSystem.Raycast(new Vector2(960 + 120, 540)));

        // Each step removes the current winner and expects the next one down: the front raycaster
        // takes c out, the target flag takes b out, and the back raycaster takes out a, the last
        // one left.
        front.GetComponent<UIRaycaster>()!.Enabled = false;
        Assert.Same(b, EventSystem.Raycast(new Vector2(960, 540)));
        b.RaycastTarget = false;
        Assert.Same(a, EventSystem.Raycast(new Vector2(960, 540)));
        back.GetComponent<UIRaycaster>()!.Enabled = false;
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(960, 540)));

        back.GetComponent<UIRaycaster>()!.Enabled = true;
        // Without an argument the question is about the host's own pointer, so each move is
        // followed by a frame that lets the event system take in the new position before it is
        // asked.
        _host.PointerMove(new Vector2(960, 540));
        _host.Frame();
        Assert.True(EventSystem.IsPointerOverUI());
        _host.PointerMove(new Vector2(5, 5));
        _host.Frame();
        Assert.False(EventSystem.IsPointerOverUI());

        // world picking and the touch camera ask the same question
        Assert.True(Castellan.Engine.Picking.TouchInput.IsOverInterface(new Vector2(960, 540)));
        Assert.False(Castellan.Engine.Picking.TouchInput.IsOverInterface(new Vector2(5, 5)));
    }

    [Fact]
    public void AMaskClipsHitsToItsRectangle()
    {
        var canvas = ScreenCanvas();
        var view = Box("view", canvas.Transform, Vector2.Zero, new(200, 200));
        view.SceneObject.AddComponent<RectMask>();
        var inside = Image("content", view, new(0, 150), new(100, 200)); // half of it sticks out of the top
        Canvas.ForceUpdateCanvases();
        // The mask ends at y 640 (540 + 100) while the image spans y 590 to 790. Y 630 lies in
        // both and hits; y 680 is still on the image but outside the mask, so nothing is hit.
        Assert.Same(inside, EventSystem.Raycast(new Vector2(960, 630)));
        Assert.Null(EventSystem.Raycast(new Vector2(960, 680)));
    }

    [Fact]
    public void PointerEventsEnterDownUpClickExitThenDragAndScroll()
    {
        var canvas = ScreenCanvas();
        var panel = Image("panel", canvas.Transform, Vector2.Zero, new(600, 600));
        // The probe sits on both parent and child, so the journal shows which of the two gets an
        // event as well as the order of events.
        panel.SceneObject.AddComponent<PointerProbe>();
        var item = Image("item", panel.Transform, Vector2.Zero, new(100, 100));
        item.SceneObject.AddComponent<PointerProbe>();

        _host.PointerMove(new Vector2(960, 540));
        _host.Frame();
        _host.Click(new Vector2(960, 540));
        // X 1160 is beyond the item's edge at 1010 but within the panel's at 1260, so the item is
        // left while the panel, still under the pointer, reports no exit. The press and click
        // before it were journalled for the item alone.
        _host.PointerMove(new Vector2(960 + 200, 540));
        _host.Frame();
        Assert.Equal(new[] { "panel.enter", "item.enter", "item.down", "item.up", "item.click", "item.exit" }, PointerProbe.Journal);

        PointerProbe.Journal.Clear();
        // Four steps give four drag entries after a single begin. The release is still over the
        // panel, which is both pressed and dragged here, so a click is reported too, between the
        // up and the end of the drag.
        _host.Drag(new Vector2(960 + 200, 540), new Vector2(960 + 200, 540 + 100), steps: 4);
        Assert.Equal(new[] { "panel.down", "panel.begindrag", "panel.drag", "panel.drag", "panel.drag", "panel.drag", "panel.up", "panel.click", "panel.enddrag" }, PointerProbe.Journal);

        PointerProbe.Journal.Clear();
        // The scroll is given no position: it goes to whatever is under the pointer, which the
        // drag left at (1160, 640) on the panel.
        _host.Scroll(1);
        Assert.Equal(new[] { "panel.scroll1" }, PointerProbe.Journal);
    }

    [Fact]
    public void DraggingAButtonInsideAScrollViewScrollsAndDoesNotClick()
    {
        var canvas = ScreenCanvas();
        var view = Box("view", canvas.Transform, Vector2.Zero, new(400, 300));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // The content hangs from the top edge of the view, as wide as the view and 900 high. With
        // a view 300 high that leaves 600 units to scroll, the divisor in the positions expected
        // below.
        var content = Rect("content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 900));
        scroll.Content = content;
        var button = Button("button", content, Vector2.Zero, new(200, 80));
        ((RectTransform)button.Transform).Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -10), new(200, 80));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        var start = Centre(button);
        // The press starts on the button, yet the drag has to reach the scroll view above it and
        // cancel the click. Content follows the pointer one to one, so 120 up gives a position of
        // 1 - 120/600 = 0.8, where 1 is the top.
        _host.Drag(start, start + new Vector2(0, 120), steps: 6);
        Assert.Equal(0, clicks);
        Assert.Equal(120, content.AnchoredPosition.Y, 3);
        Assert.NotEmpty(values);
        Assert.Equal(1f - 120f / 600f, scroll.VerticalNormalizedPosition, 3);

        // dragging far past the end stops at the bottom of the content
        _host.Drag(new Vector2(960, 540), new Vector2(960, 540 + 2000), steps: 5);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // The last drag left the pointer at y 2540, far outside the view, so it must come back
        // over it for the wheel to have a target.
        _host.PointerMove(new Vector2(960, 540));
        _host.Scroll(2); // the wheel away from the user scrolls back up, 30 units a step
        Assert.Equal(600 - 60, content.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        // The same button clicks when tapped without a drag, which shows that the zero counted
        // earlier came from the drag and not from a button that could not be reached.
        _host.Tap(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SliderToggleAndInputFieldTakeTheirValuesFromThePointerAndKeys()
    {
        var canvas = ScreenCanvas();
        var sliderRt = Box("slider", canvas.Transform, new(0, 200), new(400, 40));
        sliderRt.SceneObject.AddComponent<Image>();
        var slider = sliderRt.SceneObject.AddComponent<Slider>();
        var fill = Rect("fill", sliderRt, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 8;
        slider.WholeNumbers = true;
        var got = new List<float>();
        slider.OnValueChanged.AddListener(got.Add);
        // The slider spans x 760 to 1160, so x 1060 is 300/400 of the way and gives 0.75 * 8 = 6.
        // The fill is then 300 units wide, the same share of 400.
        _host.Click(new Vector2(960 - 200 + 300, 740)); // three quarters along
        Assert.Equal(6f, slider.Value);
        Assert.Equal(new[] { 6f }, got);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(300, fill.Size.X, 3);

        var toggleRt = Box("toggle", canvas.Transform, new(0, 0), new(60, 60));
        toggleRt.SceneObject.AddComponent<Image>();
        var check = Image("check", toggleRt, Vector2.Zero, new(40, 40));
        var toggle = toggleRt.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var flips = new List<bool>();
        toggle.OnValueChanged.AddListener(flips.Add);
        // The toggle is never set beforehand, so one tap ending in false also shows that it starts
        // switched on; its check mark is disabled along with it.
        _host.Tap(toggle);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Assert.Equal(new[] { false }, flips);

        var fieldRt = Box("field", canvas.Transform, new(0, -200), new(300, 50));
        fieldRt.SceneObject.AddComponent<Image>();
        var label = SceneObject.CreateUI("label", fieldRt).AddComponent<UIText>();
        var field = fieldRt.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        // The limit counts what is in the field, not what was typed: after four characters the
        // backspace removes b, then c and d bring the text to five, and e and f are dropped.
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        _host.Tap(field);
        Assert.True(field.IsFocused);
        UIKeyboard.Feed("城堡ab\bcdef");
        _host.Frame();
        Assert.Equal("城堡acd", field.Text);
        Assert.Equal("城堡acd", label.Text);
        _host.Click(new Vector2(50, 50)); // a press elsewhere ends editing
        Assert.Equal(new[] { "城堡acd" }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void RemoveAllListenersAlsoDropsTheTemplatesAndInvokeUsesASnapshot()
    {
        var template = SceneObject.CreateUI("tpl", template: true);
        template.AddComponent<Image>();
        var tplButton = template.AddComponent<Button>();
        var calls = new List<string>();
        // This listener is added before the copy is made, so the copy is expected to carry it and
        // to call it ahead of its own.
        tplButton.OnClick.AddListener(() => calls.Add("template"));

        var canvas = ScreenCanvas();
        var copy = EngineObject.Instantiate(template, canvas.Transform).GetComponent<Button>()!;
        Action? late = null;
        // Adding a listener while the event is being invoked must not extend the round in
        // progress, so the first tap is expected to log two calls and no "late".
        copy.OnClick.AddListener(() => { calls.Add("mine"); copy.OnClick.AddListener(late = () => calls.Add("late")); });
        _host.Tap(copy);
        Assert.Equal(new[] { "template", "mine" }, calls);

        calls.Clear();
        // This clears the inherited listener, the copy's own and the late one, so only the
        // listener added next may run. The template keeps its count of one because the copy's list
        // is separate.
        copy.OnClick.RemoveAllListeners();
        copy.OnClick.AddListener(() => calls.Add("only"));
        _host.Tap(copy);
        Assert.Equal(new[] { "only" }, calls);
        Assert.Equal(1, tplButton.OnClick.ListenerCount);
    }

    [Fact]
    public void WorldSpaceCanvasIsHitThroughTheCamera()
    {
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        var so = SceneObject.CreateUI("world");
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        so.AddComponent<UIRaycaster>();
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = new Vector2(200, 100);
        // At a scale of 0.01 the 200 by 100 canvas measures 2 by 1 world units around (2, 1), so
        // it covers x 1 to 3 and y 0.5 to 1.5. The point (2.9, 1.4) is just inside and (3.1, 1)
        // just past the right edge.
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1);
        rt.Position = new Vector3(2, 1, 0);
        var img = so.AddComponent<Image>();
        Canvas.ForceUpdateCanvases();
        var screen = cam.WorldToScreenPoint(new Vector3(2.9f, 1.4f, 0));
        Assert.Same(img, EventSystem.Raycast(new Vector2(screen.X, screen.Y)));
        screen = cam.WorldToScreenPoint(new Vector3(3.1f, 1f, 0));
        Assert.Null(EventSystem.Raycast(new Vector2(screen.X, screen.Y)));
    }
}
