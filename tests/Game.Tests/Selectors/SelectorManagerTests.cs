/*
 * Checks how highlight requests become arrows pointing at buttons, and what happens when the thing
 * to highlight is missing. SelectorRig builds the service over an empty city with a small arrow
 * template; tests show a request, find its arrow in UISelectors under that request, and then move,
 * click or cancel. Separate classes cover arrows hidden behind popups, the search for a weak enemy
 * group in a battle, and the real arrow template with its tip, hint plate and pulse. Fades, pulses
 * and the enemy search need host time to pass before their results are read.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Selectors;
using Castellan.Game.Tests.Battle;
using Kavrel;

namespace Castellan.Game.Tests.Selectors;

/// <summary>A selector service over an empty city, with an arrow template under an interface parent.</summary>
public sealed class SelectorRig : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the settings are loaded
    /// and before the constructor creates scene objects.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly EventDispatcher Events = new();
    public readonly SelectorManager Selectors = new();
    public readonly SelectorSettingsDef Settings = SelectorSettingsDef.Load();
    public readonly UISelector Template;
    public readonly RectTransform Parent;

    public SelectorRig()
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        Parent = (RectTransform)SceneObject.CreateUI("Effects", canvas.Transform).Transform;

        // Created as a template without a parent; it is the pattern for the arrows, which appear
        // under Parent when a request is shown.
        var template = SceneObject.CreateUI("UISelector", null, template: true);
        Template = template.AddComponent<UISelector>();
        Template.CanvasGroup = template.AddComponent<CanvasGroup>();
        Template.ArrowContainer = (RectTransform)SceneObject.CreateUI("Arrow", template.Transform).Transform;
        var text = SceneObject.CreateUI("Text", template.Transform);
        Template.TextContainer = (RectTransform)text.Transform;
        Template.Text = text.AddComponent<UIText>();
        // X and Y place the arrow and Z is its rotation in degrees: (40, 0, 90) puts it at (40,
        // 0), turned by 90.
        Template.CursorOffset.RightOffset = new Vector3(40, 0, 90);
        Template.CursorOffset.LeftTopOffset = new Vector3(-30, 30, 45);
        Template.TextOffset.TopOffset = new Vector3(0, 80, 0);
        // A corner offset that must never be applied to the hint text. The odd 99s would stand out
        // in a position if it were.
        Template.TextOffset.RightTopOffset = new Vector3(99, 99, 0);

        var vfx = new SceneObject("VFX").AddComponent<VFXSettings>();
        vfx.VFXParent = Parent;
        vfx.UISelectorPrefab = Template;
        Selectors._VFXSettings = vfx;
        Selectors._eventDispatcher = Events;
        // Holds no buildings, so asking for one in the tests takes the path for a kind that is not
        // on the map.
        Selectors._buildingSystem = new BuildingSystem();
        // Supplies the labels that the notices insert, such as 兵营 for the barracks.
        Selectors._buildingDefs = new BuildingDefs(new[]
        {
            new BuildingDef { BuildingId = BuildingId.Tree, Label = "古树" },
            new BuildingDef { BuildingId = BuildingId.Barracks, Label = "兵营" },
        });
        // Battle, player and camera are left null because the tests on this rig select nothing
        // that needs them.
        Selectors.Construct(null!, null!, null!, Settings);
    }

    public Button NewButton(string name = "Button")
    {
        var obj = SceneObject.CreateUI(name, Parent);
        return obj.AddComponent<Button>();
    }

    public List<T> Record<T>() where T : AbstractEvent => Events.Record<T>();

    public void Dispose() => Host.Dispose();
}

public sealed class SelectorManagerTests : IDisposable
{
    private readonly SelectorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each call makes a new request object, and arrows are stored by request, so a test must keep
    /// the one it showed to find or cancel its arrow.
    /// </summary>
    private SelectAction Request(Button button, SelectSide cursor = SelectSide.Right, SelectSide textSide = SelectSide.Top, string? text = "点这里", bool animate = true) =>
        new(SelectActionType.SelectUI, new SelectActionUI(SelectActionUIType.SelectButton, cursor, textSide, text, button, animate));

    [Fact]
    public void A_shown_arrow_sits_on_its_sides_and_follows_the_button()
    {
        var button = _rig.NewButton();
        _rig.Selectors.ShowUISelector(Request(button));
        var arrow = Assert.Single(_rig.Selectors.UISelectors.Values);

        Assert.Same(_rig.Parent, arrow.Transform.Parent);
        Assert.Equal(new Vector2(40, 0), arrow.ArrowContainer!.AnchoredPosition);
        Assert.Equal(90f, arrow.ArrowContainer.LocalRotation);
        Assert.True(arrow.TextContainer!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0, 80), arrow.TextContainer.AnchoredPosition);
        Assert.Equal("点这里", arrow.Text!.Text);

        // It fades in, and keeps to the button when it moves.
        Assert.Equal(0f, arrow.CanvasGroup!.Alpha, 3);
        // Moving the button after the arrow is shown proves that the arrow follows it and does not
        // just keep the position it had at first.
        button.RectTransform.AnchoredPosition = new Vector2(200, 10);
        _rig.Host.Seconds(0.4);
        Assert.Equal(1f, arrow.CanvasGroup.Alpha, 3);
        // Guards the next check: if the button were still at zero, an arrow that had never moved
        // could match it by accident.
        Assert.NotEqual(Vector3.Zero, button.RectTransform.Position);
        Assert.Equal(button.RectTransform.Position, arrow.Transform.Position);
    }

    [Fact]
    public void An_arrow_goes_where_a_layout_puts_its_button_before_the_next_update()
    {
        var button = _rig.NewButton();
        _rig.Selectors.ShowUISelector(Request(button));
        var arrow = Assert.Single(_rig.Selectors.UISelectors.Values);
        _rig.Host.Frames(1);
        // the screen's size changed and the interface is laid out again, with no update between
        button.RectTransform.AnchoredPosition = new Vector2(-150, 60);
        // Runs the layout alone, with no frame after the move, so the arrow must be placed by the
        // layout pass and not only by its update.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(button.RectTransform.TransformPoint(new Vector3(button.RectTransform.Rect.Center, 0)), arrow.Transform.Position);
    }

    [Fact]
    public void Corner_sides_place_no_hint_text_offset_and_no_text_hides_the_hint()
    {
        // The cursor may sit on a corner and takes its offset there, (-30, 30). The text side is a
        // corner too, and its offset of (99, 99) must be ignored, leaving the text at zero.
        var withCornerText = Request(_rig.NewButton("a"), SelectSide.LeftTop, SelectSide.RightTop);
        // No cursor side means no offset and no rotation, and a null text switches the hint off
        // although a text side is given.
        var withoutText = Request(_rig.NewButton("b"), SelectSide.None, SelectSide.Top, text: null);
        _rig.Selectors.ShowUISelector(withCornerText);
        _rig.Selectors.ShowUISelector(withoutText);

        var corner = _rig.Selectors.UISelectors[withCornerText];
        Assert.Equal(new Vector2(-30, 30), corner.ArrowContainer!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, corner.TextContainer!.AnchoredPosition);
        var bare = _rig.Selectors.UISelectors[withoutText];
        Assert.Equal(Vector2.Zero, bare.ArrowContainer!.AnchoredPosition);
        Assert.Equal(0f, bare.ArrowContainer.LocalRotation);
        Assert.False(bare.TextContainer!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Clicking_the_button_removes_the_arrow_and_its_handler_and_calls_back_once()
    {
        var button = _rig.NewButton();
        var request = Request(button);
        var selected = 0;
        request.OnSelectedAction = () => selected++;
        _rig.Selectors.ShowUISelector(request);
        var arrow = _rig.Selectors.UISelectors[request];
        // One click listener is attached for the arrow; the count has to return to zero
        // afterwards, or the button would keep a dead handler.
        Assert.Equal(1, button.OnClick.ListenerCount);

        button.OnClick.Invoke();
        // Gives the removal a frame to take effect before the arrow is tested.
        _rig.Host.Frame();
        Assert.Equal(1, selected);
        // The variable still holds a reference, so this relies on the engine's own equality, by
        // which a destroyed component equals null. Assert.Null would look at the bare reference
        // and fail.
        Assert.True(arrow == null);
        Assert.Empty(_rig.Selectors.UISelectors);
        Assert.Empty(_rig.Selectors.OnSelectedUIButtonClickActions);
        Assert.Equal(0, button.OnClick.ListenerCount);

        button.OnClick.Invoke();
        // Neither another click nor a late cancel may call back again. The action may have been
        // cleared by then, hence the null check.
        request.CancelAction?.Invoke();
        Assert.Equal(1, selected);
    }

    [Fact]
    public void Cancelling_a_request_or_removing_all_arrows_calls_each_request_back()
    {
        var first = Request(_rig.NewButton("a"));
        var second = Request(_rig.NewButton("b"));
        var third = Request(_rig.NewButton("c"));
        var calls = new List<string>();
        first.OnSelectedAction = () => calls.Add("first");
        second.OnSelectedAction = () => calls.Add("second");
        third.OnSelectedAction = () => calls.Add("third");
        foreach (var r in new[] { first, second, third }) _rig.Selectors.ShowUISelector(r);

        // Showing the request has filled in CancelAction. Calling it runs OnSelectedAction as
        // well, so whoever waits for the highlight to end hears of a cancel too.
        first.CancelAction!.Invoke();
        Assert.Equal(new[] { "first" }, calls);
        _rig.Selectors.RemoveAllUISelectors();
        // "first" appears once only: its arrow was already gone when the rest were removed, and
        // those were called back in the order they were shown.
        Assert.Equal(new[] { "first", "second", "third" }, calls);
        Assert.Empty(_rig.Selectors.UISelectors);
    }

    [Fact]
    public void Showing_the_same_request_twice_is_logged_and_makes_no_second_arrow()
    {
        var button = _rig.NewButton();
        var request = Request(button);
        _rig.Selectors.ShowUISelector(request);
        // The request is already the key of an arrow, so the second call only logs. Otherwise the
        // button would carry two listeners.
        _rig.Selectors.ShowUISelector(request);

        Assert.Single(_rig.Selectors.UISelectors);
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.True(_rig.Host.LogSink.Contains("shown already"));
    }

    /// <summary>
    /// Each kind appears with both camera modes because the mode must make no difference when the
    /// building is missing. A tree can only be waited for, so its rows open no menu, while the
    /// barracks can be built.
    /// </summary>
    public static TheoryData<BuildingId, bool, string, bool> Missing => new()
    {
        // kind, only centre the camera, notice, opens the build menu
        { BuildingId.Tree, false, "要完成任务,您应该等待新的古树 to grow", false },
        { BuildingId.Tree, true, "要完成任务,您应该等待新的古树 to grow", false },
        { BuildingId.Barracks, false, "要完成任务,首先要建立一个  兵营", true },
        { BuildingId.Barracks, true, "要完成任务,首先要建立一个  兵营", true },
    };

    [Theory, MemberData(nameof(Missing))]
    public void Selecting_a_kind_that_is_not_on_the_map_tells_the_player_what_to_do(BuildingId kind, bool onlyCentre, string notice, bool opensMenu)
    {
        var notices = _rig.Record<TopNotificationEvent>();
        var menus = _rig.Record<SelectBuildingInBuildingMenuEvent>();
        _rig.Selectors.SelectBuilding(new SelectAction(SelectActionType.SelectBuilding, kind), onlyCentre);

        var shown = Assert.Single(notices);
        Assert.Equal(notice, shown.NotificationText);
        Assert.Equal(3f, shown.Time);
        if (opensMenu)
        {
            var menu = Assert.Single(menus);
            // The event both names the building to pick and asks for the menu to be opened.
            Assert.Equal((kind, true), (menu.BuildingId, menu.OpenBuildingMenu));
        }
        else Assert.Empty(menus);
    }

    [Fact]
    public void Without_props_or_the_building_to_upgrade_the_player_is_told_to_wait_or_build()
    {
        var notices = _rig.Record<TopNotificationEvent>();
        var menus = _rig.Record<SelectBuildingInBuildingMenuEvent>();
        _rig.Selectors.SelectAnyProp();
        // Both calls send a notice, but only this one also points to the build menu, which is why
        // a single menu event is expected below.
        _rig.Selectors.SelectBuildingForUpgrade(new SelectAction(SelectActionType.SelectBuilding, BuildingId.Barracks));

        Assert.Equal(new[] { "要完成任务,您必须等待新植物长成", "要升级建筑,首先要建立一个兵营" }, notices.Select(n => n.NotificationText));
        Assert.Equal(BuildingId.Barracks, Assert.Single(menus).BuildingId);
    }
}

/// <summary>
/// Tests when an arrow is drawn, using a bare canvas with three branches: the screen, the popups
/// and the effects holding the arrow.
/// </summary>
public class UISelectorOverPopupsTests
{
    /// <summary>
    /// The strings name the cases and also steer the set-up, which compares them or searches them
    /// for "notice". Rewording one here without changing the matching check below would build a
    /// different scene.
    /// </summary>
    [Theory]
    [InlineData("a button of the screen, no popup open", false)]
    [InlineData("a button of the screen under an open popup", true)]
    [InlineData("a button inside the open popup", false)]
    [InlineData("a button of the screen under a notice", false)]
    public void A_pointer_draws_only_while_no_popup_covers_what_it_points_at(string target, bool hidden)
    {
        using var host = new HeadlessHost();
        var canvas = SceneObject.CreateUI("Popup Canvas");
        canvas.AddComponent<Canvas>();
        var screen = SceneObject.CreateUI("Screen", canvas.Transform);
        // Given the name that UISelector publishes for the popups' parent, so that the arrow can
        // recognise what lies under it as popups.
        var popups = SceneObject.CreateUI(UISelector.PopupParentName, canvas.Transform);
        var effects = SceneObject.CreateUI("VFXParent", canvas.Transform);
        var button = (RectTransform)SceneObject.CreateUI("Button", screen.Transform).Transform;
        if (target != "a button of the screen, no popup open")
        {
            var popup = SceneObject.CreateUI("Popup", popups.Transform);
            // A notice hangs under the same parent as other popups but does not count as covering
            // the screen; this view component is what marks it.
            if (target.Contains("notice")) popup.AddComponent<Castellan.Game.Popups.TopNotificationPopupView>();
            // Replaces the screen's button as the target, since an arrow into the open popup
            // itself has to stay visible.
            if (target == "a button inside the open popup") button = (RectTransform)SceneObject.CreateUI("Button", popup.Transform).Transform;
        }
        var pointer = SceneObject.CreateUI("UISelector", effects.Transform).AddComponent<UISelector>();
        var arrow = SceneObject.CreateUI("Arrow", pointer.Transform).AddComponent<Image>();
        pointer.Setup(SelectSide.Right, SelectSide.Right, null, button);
        host.Frames(2);
        var drawn = UIDrawList.Build().Single(d => d.Graphic == arrow);
        // The hidden arrow is still in the draw list, where Single finds it, but with a group
        // alpha of 0.
        Assert.Equal(hidden ? 0f : 1f, drawn.GroupAlpha);
    }
}

/// <summary>
/// Tests the search for a weak enemy group in a real battle world, where the result arrives later
/// through a callback.
/// </summary>
public class SelectorEnemyGroupTests
{
    [Fact]
    public void Without_any_weak_group_nothing_is_called_back_and_a_found_group_is_shown_then_handed_over()
    {
        // One sandbox group and no big defender keep the battle down to a single enemy group,
        // which the later Single check needs.
        using var w = new BattleWorld((d, p) => { p.MaxSandboxGroup = 1; d.Battle.spawnBigDefender = false; });
        var cameraObject = new SceneObject("Cameras");
        var camera = cameraObject.AddComponent<CameraController>();
        var selectors = new SelectorManager();
        selectors.Construct(w.Manager, w.Player, camera, new SelectorSettingsDef());
        var found = new List<GroupController>();

        // Asked before the battle starts, when there is no group to find. Two seconds pass to show
        // that the callback is not merely late.
        selectors.FindWeakNearbyEnemyGroup(found.Add);
        w.Host.Seconds(2);
        Assert.Empty(found);

        w.Dispatcher.DispatchEvent(new BattleStartedEvent());
        // The loop that follows removes units from the end of the group until it has no more than
        // the player, so that it counts as weak.
        var group = Assert.Single(w.Manager.EnemyGroups);
        while (group.UnitController.Count > w.Player.UnitController.Count) group.UnitController.RemoveAt(group.UnitController.Count - 1);
        selectors.FindWeakNearbyEnemyGroup(found.Add);
        // Nothing is handed over at once: the group is shown first, and the callback comes within
        // the 1.1 s that follow.
        Assert.Empty(found);
        w.Host.Seconds(1.1);
        Assert.Same(group, Assert.Single(found));
    }
}

/// <summary>
/// Tests the arrow template that the game's scene uses, in place of the rig's simple one.
/// </summary>
public class UISelectorTemplateTests
{
    [Fact]
    public void The_scene_arrow_template_reads_its_art_and_placements_from_content()
    {
        using var host = new HeadlessHost();
        var template = UISelectorTemplate.Create();
        Assert.Equal(new Vector3(64, 0, -90), template.CursorOffset.RightOffset);
        Assert.Equal(new Vector3(0, 210, 0), template.TextOffset.TopOffset);
        // Corners have no placement for the hint text in the content, in line with corner text
        // sides being ignored.
        Assert.Equal(Vector3.Zero, template.TextOffset.RightTopOffset);
        Assert.NotNull(template.LoopRectAnimation!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Empty(host.LogSink.Errors);
    }

    [Fact]
    public void The_hint_of_the_scene_arrow_lies_on_a_plate_fitted_round_its_words()
    {
        using var rig = new SelectorRig();
        // Swapped in before the request is shown, because the arrow is made from whatever prefab
        // is set at that moment.
        rig.Selectors._VFXSettings.UISelectorPrefab = UISelectorTemplate.Create();
        var button = rig.NewButton();
        var request = new SelectAction(SelectActionType.SelectUI, new SelectActionUI(SelectActionUIType.SelectButton, SelectSide.Top, SelectSide.Bottom, "建造市政厅", button, false));
        rig.Selectors.ShowUISelector(request);
        var arrow = rig.Selectors.UISelectors[request];
        var words = arrow.Text!;
        var plate = arrow.TextPlate!;
        var siblings = words.Transform.Parent!.Children.ToList();
        // Earlier siblings are drawn first, so the plate must come before the words to lie behind
        // them.
        Assert.True(siblings.IndexOf(plate) >= 0 && siblings.IndexOf(plate) < siblings.IndexOf(words.Transform), "the plate is not under the words");
        Assert.True(plate.SceneObject.ActiveInHierarchy);
        // The plate must cover the words but exceed them by no more than the padding, with half a
        // unit allowed for rounding.
        Assert.InRange(plate.SizeDelta.X, words.PreferredWidth, words.PreferredWidth + UISelector.PlatePadding.X + 0.5f);
        Assert.InRange(plate.SizeDelta.Y, words.PreferredHeight, arrow.TextContainer!.SizeDelta.Y + 0.5f);
    }

    /// <summary>
    /// Covers the four sides and the four corners, since each has its own offset and rotation and
    /// could miss the button on its own.
    /// </summary>
    [Theory]
    [InlineData(SelectSide.Top)]
    [InlineData(SelectSide.Bottom)]
    [InlineData(SelectSide.Right)]
    [InlineData(SelectSide.Left)]
    [InlineData(SelectSide.RightTop)]
    [InlineData(SelectSide.LeftTop)]
    [InlineData(SelectSide.RightBottom)]
    [InlineData(SelectSide.LeftBottom)]
    public void The_scene_arrows_tip_is_on_its_button_and_the_button_is_hit_there_whatever_its_pivot(SelectSide side)
    {
        using var rig = new SelectorRig();
        // Without a raycaster on the canvas the hit test at the end would find nothing, and the
        // button also needs the image added below as a target.
        rig.Parent.SceneObject.GetComponentInParent<Canvas>()!.SceneObject.AddComponent<UIRaycaster>();
        rig.Selectors._VFXSettings.UISelectorPrefab = UISelectorTemplate.Create();
        // a small button held by its top-left corner, as the screens' corner buttons are
        var button = rig.NewButton();
        // Holding the button by its top-left corner puts its centre 45 to the right of and 45
        // below its position. An arrow aimed at the pivot would point at the corner and not at the
        // middle.
        button.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, -300), new Vector2(90, 90));
        button.SceneObject.AddComponent<Image>().RaycastTarget = true;
        var request = new SelectAction(SelectActionType.SelectUI, new SelectActionUI(SelectActionUIType.SelectButton, side, SelectSide.None, null, button, false));
        rig.Selectors.ShowUISelector(request);
        rig.Host.Frames(2);
        Canvas.ForceUpdateCanvases();

        var arrow = rig.Selectors.UISelectors[request];
        var pulse = (RectTransform)arrow.LoopRectAnimation!.Transform;
        // at rest and at the far end of its pulse
        foreach (var away in new[] { pulse.AnchoredPosition, arrow.LoopRectAnimation.endPosition })
        {
            // Sets the pulse by hand to each end of its travel. The animation is off in this
            // request, so nothing moves it away again.
            pulse.AnchoredPosition = away;
            var tip = arrow.TipScreenPoint;
            Assert.True(button.RectTransform.ContainsScreenPoint(tip), $"the tip {tip} is off the button at {button.RectTransform.ScreenCenter}");
            // A hit on the button itself also shows that the arrow lying over it does not catch
            // the pointer.
            Assert.Same(button.SceneObject, EventSystem.Raycast(tip)?.SceneObject);
        }
    }

    /// <summary>
    /// Both values are needed: one shows that the pulse runs, the other that it does not run
    /// unasked.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scene_arrow_pulses_exactly_when_its_request_asks_for_it(bool animate)
    {
        using var rig = new SelectorRig();
        var vfx = rig.Selectors._VFXSettings;
        vfx.UISelectorPrefab = UISelectorTemplate.Create();
        var button = rig.NewButton();
        var request = new SelectAction(SelectActionType.SelectUI, new SelectActionUI(SelectActionUIType.SelectButton, SelectSide.Top, SelectSide.None, null, button, animate));
        rig.Selectors.ShowUISelector(request);
        var pulse = (RectTransform)rig.Selectors.UISelectors[request].LoopRectAnimation!.Transform;

        // A quarter of a second is enough for a running pulse to have moved its rectangle by more
        // than 1 in Y, while a still one stays at or below that.
        rig.Host.Seconds(0.25);
        Assert.Equal(animate, pulse.AnchoredPosition.Y > 1f);
    }
}
