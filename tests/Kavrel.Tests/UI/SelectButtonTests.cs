/*
 * Checks the select button, the pointer and drag relays and the collider button by sending clicks
 * and drags through the host. Handlers collect what was raised into a local list or counter, which
 * is compared with the exact sequence expected. The select button is made from a template built by
 * hand, so a test has to read its view from the mediator's clone.
 */
using System.Numerics;

namespace Kavrel.Tests.UI;

public class SelectButtonTests : IDisposable
{
    private readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds a template with a button and a text label and returns a mediator over a clone of it.
    /// The label is made yellow before cloning, so that a test can see this colour come back after
    /// the disabled one.
    /// </summary>
    private SelectButtonMediator TextButton()
    {
        var root = SceneObject.CreateUI("Select", template: true);
        ((RectTransform)root.Transform).SizeDelta = new Vector2(300, 80);
        root.AddComponent<Image>();
        var view = root.AddComponent<SelectButtonView>();
        view.Button = root.AddComponent<Button>();
        view.Label = SceneObject.CreateUI("Label", root.Transform).AddComponent<UIText>();
        view.Label.Color = Color.Yellow;
        var button = _ui.UI.CreateUIMediator<SelectButtonMediator>(root, _ui.Settings.UIParent, null);
        Assert.NotNull(button);
        return button;
    }

    private static string Label(SelectButtonMediator m) => m.UIgo.GetComponent<SelectButtonView>()!.Label!.Text;

    [Fact]
    public void Clicks_cycle_through_the_items_and_wrap_to_the_first()
    {
        var select = TextButton();
        var raised = new List<int>();
        select.onSelect.AddListener(raised.Add);
        // Setting the items shows the first one without raising onSelect, since the raised list
        // later holds just the three clicks.
        select.SetItems(["a", "b", "c"]);
        Assert.Equal("a", Label(select));
        for (var i = 0; i < 3; i++) _ui.Host.Tap(select.UIgo.Transform);
        // Three clicks on three items go 0 to 1, 1 to 2, then wrap to 0.
        Assert.Equal([1, 2, 0], raised);
        Assert.Equal("a", Label(select));

        // An index past the end wraps: 4 over three items gives 1, which is "b". With true as the
        // second argument nothing is raised, so the count stays at 3.
        select.SetIndex(4, true);
        Assert.Equal((1, "b"), (select.SelectedIndex, select.SelectedItem));
        Assert.Equal(3, raised.Count);
        // An empty list is ignored and the earlier selection stays.
        select.SetItems([]);
        Assert.Equal((1, "b"), (select.SelectedIndex, select.SelectedItem));
    }

    [Fact]
    public void A_disabled_select_button_greys_its_label_and_ignores_clicks()
    {
        var select = TextButton();
        select.SetItems(["a", "b"]);
        var view = select.UIgo.GetComponent<SelectButtonView>()!;
        view.Interactable = false;
        Assert.Equal(view.Button!.Colors.Disabled, view.Label!.Color);
        _ui.Host.Click(UIFixture.Centre(view)); // pressed where a player would: nothing changes
        // With two items, a click that got through would have moved the index to 1.
        Assert.Equal(0, select.SelectedIndex);
        view.Interactable = true;
        Assert.Equal(Color.Yellow, view.Label.Color);
    }

    [Fact]
    public void Pointer_and_drag_relays_report_press_release_and_drag_start_end_only()
    {
        var so = SceneObject.CreateUI("Relay", _ui.Settings.UIParent);
        ((RectTransform)so.Transform).SizeDelta = new Vector2(300, 300);
        so.AddComponent<Image>();
        var pointer = so.AddComponent<PointerElement>();
        var drag = so.AddComponent<DragElement>();
        var log = new List<string>();
        pointer.OnPointerChanged.AddListener(v => log.Add("pointer " + v));
        drag.OnDragChanged.AddListener(d => log.Add("drag " + d));
        var centre = UIFixture.Centre(pointer);
        _ui.Host.Frame();
        _ui.Host.Click(centre);
        _ui.Host.Drag(centre, centre + new Vector2(100, 0));
        // The click gives the first two entries and the drag the other four. The release is
        // reported before the end of the drag, and the movement in between adds no entry.
        Assert.Equal(["pointer True", "pointer False", "pointer True", "drag Start", "pointer False", "drag End"], log);
    }

    [Fact]
    public void A_collider_button_fires_only_when_its_own_collider_is_hit_first()
    {
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        // The camera stands back from the origin, where the target is, so the origin projects to a
        // screen point on the target's collider.
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var target = new SceneObject("Target");
        target.AddComponent<BoxCollider2D>();
        var button = target.AddComponent<ColliderButton>();
        var clicks = 0;
        button.OnClick = b => clicks += b == button ? 1 : 0;
        _ui.Host.Frame();
        var cam = camera.GetComponent<Camera>()!;
        var onTarget = cam.WorldToScreenPoint(Vector3.Zero);
        _ui.Host.Click(new Vector2(onTarget.X, onTarget.Y));
        Assert.Equal(1, clicks);
        // This world point lies beside the collider, so the click hits nothing and the count stays
        // at 1.
        var away = cam.WorldToScreenPoint(new Vector3(4, 2, 0));
        _ui.Host.Click(new Vector2(away.X, away.Y));
        Assert.Equal(1, clicks);
    }
}
