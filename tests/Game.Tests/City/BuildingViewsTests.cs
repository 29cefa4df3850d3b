/*
 * Runs the building views in a headless host and reads back positions, colours, alphas and draw
 * order. The simpler tests clone one view from a BuildingViewTemplates template, call its setters,
 * then let host frames or seconds pass so that animations finish before the assertion. The later
 * tests take a CityFixture, spawn a building, give it its definitions through SetDefs and drive it
 * by state changes, upgrades and taps. The host or city comes first in a test and is disposed at
 * its end, since views and cameras are made inside it.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

/// <summary>The world-space views over buildings, built from the code templates.</summary>
public class BuildingViewsTests
{
    /// <summary>
    /// The template itself stays untouched: the component returned belongs to a fresh instance, so
    /// a test may change it freely.
    /// </summary>
    private static T Clone<T>(SceneObject template) where T : Component => EngineObject.Instantiate(template).GetComponent<T>()!;

    /// <summary>
    /// If the view took its start position anew at each opening, the call made mid-way would record
    /// a half-risen panel and the resting place would sink a little each time. Two rounds show that
    /// neither an interrupted nor a finished opening shifts it.
    /// </summary>
    [Fact]
    public void Repeated_animated_openings_end_at_the_first_recorded_background_position()
    {
        using var host = new HeadlessHost();
        var canvas = Clone<BuildingActionCanvasView>(BuildingViewTemplates.ActionCanvas());
        var background = canvas._buttonsBackgroundTransform!;
        var start = background.AnchoredPosition;
        for (var i = 0; i < 2; i++)
        {
            canvas.SetButtonsPanelPosition(1f, 2f, animate: true);
            // No frame has run since the call, so the drop by PanelTravel has to happen inside the
            // call itself.
            Assert.Equal(start.Y - BuildingActionCanvasView.PanelTravel, background.AnchoredPosition.Y, 3);
            host.Seconds(0.15);
            canvas.SetButtonsPanelPosition(1f, 2f, animate: true); // again mid-way: the start stays the first one
            host.Seconds(0.4);
            Assert.Equal(start, background.AnchoredPosition);
        }
        Assert.Equal(new Vector3(start.X, start.Y, 0), canvas.ButtonsBackgroundStartPosition);
        Assert.Equal(1f, canvas._buttonsBackgroundCanvasGroup!.Alpha);
    }

    // the timer's glyphs are 0.22 world units tall: 12 px where the camera's view is 0.22 * height / 12 units high
    [Theory]
    [InlineData(1280, 720, 3.5f, true)]
    [InlineData(1280, 720, 9f, false)]
    [InlineData(800, 600, 6f, false)] // 11 px in a small window: 13 px on a 720-pixel screen
    [InlineData(1920, 1080, 9f, true)] // 13 px on a big screen
    public void A_timer_seen_from_too_far_to_read_is_left_out_until_the_camera_comes_closer(int width, int height, float cameraSize, bool shown)
    {
        // The view is twice the camera size high, so 720 pixels allow 0.22 * 720 / 12 = 13.2
        // units: size 3.5 (7 units) is readable, size 9 (18 units) is not. At 1080 pixels the
        // limit is 19.8 units and size 9 passes; at 600 it is 11, and size 6 (12 units) fails.
        using var host = new HeadlessHost(width: width, height: height);
        var camera = new SceneObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = cameraSize;
        var progress = Clone<BuildingProgressView>(BuildingViewTemplates.Progress());
        progress.SetProgressTime(65);
        host.Frames(2);
        Assert.Equal(shown, progress._progressTimeText!.Enabled);
        // At this size the view is 7 units high, which gives about 19 pixels even in the 600-pixel
        // window, so the text must be back in all the cases.
        camera.OrthographicSize = 3.5f;
        host.Frames(2);
        Assert.True(progress._progressTimeText.Enabled);
    }

    /// <summary>
    /// A plate left behind after its text is hidden would show as an empty box, so the plate's
    /// Enabled has to follow the text's.
    /// </summary>
    [Fact]
    public void A_plate_under_texts_goes_with_them_when_they_are_too_small_to_read()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = Clone<BuildingActionCanvasView>(BuildingViewTemplates.ActionCanvas());
        canvas.SetTexts("市政厅", "3", true);
        var count = canvas.AddBuildingActionButton(null, () => { }, "5")!;
        var plates = new[] { canvas._buildingLabelPanelImage!, count._textPlate!.GetComponent<Image>()! };
        // The third step returns to the first size to show that hiding is undone, not only
        // applied.
        foreach (var (size, shown) in new[] { (3.5f, true), (9f, false), (3.5f, true) })
        {
            camera.OrthographicSize = size;
            host.Frames(2);
            Assert.Equal(shown, canvas._labelText!.Enabled);
            foreach (var plate in plates)
                Assert.True(shown == plate.Enabled, $"camera size {size}: {plate.SceneObject.Name} is {(plate.Enabled ? "drawn" : "hidden")}");
        }
    }

    [Theory]
    [InlineData("collect icon")]
    [InlineData("resource icon")]
    public void An_icon_to_tap_draws_and_takes_the_tap_above_the_labels_and_notices_at_its_place(string kind)
    {
        using var host = new HeadlessHost();
        // the icon first, the label and the notices made after it, all at the same place
        var icon = EngineObject.Instantiate(kind == "collect icon" ? BuildingViewTemplates.CollectIcon() : BuildingViewTemplates.ResourceIcon());
        // Being made later and standing at the same place, these would cover the icon if creation
        // order alone decided, so the icon has to win by its own sorting.
        var label = Clone<BuildingActionCanvasView>(BuildingViewTemplates.ActionCanvas()).SceneObject;
        var notice = EngineObject.Instantiate(BuildingViewTemplates.LevelNotice());
        var speedUp = EngineObject.Instantiate(BuildingViewTemplates.SpeedUpNotice());
        host.Frame();
        var drawn = UIDrawList.Build();
        // The list is in drawing order, so a higher index is drawn later and lies on top.
        // Comparing the icon's first graphic with the last one of another root demands that the
        // whole icon lies above the whole of the other.
        int Last(SceneObject root) => drawn.FindLastIndex(d => d.Graphic.Transform.IsChildOf(root.Transform));
        int First(SceneObject root) => drawn.FindIndex(d => d.Graphic.Transform.IsChildOf(root.Transform));
        // FindIndex gives -1 when nothing under the root is drawn; checking that first gives a
        // clear message instead of a misleading one about order.
        Assert.True(First(icon) >= 0, "the icon is not drawn");
        foreach (var other in new[] { label, notice, speedUp })
            Assert.True(First(icon) > Last(other), $"{other.Name} draws over the {kind}");
    }

    [Theory]
    [InlineData(true, "ui/LabelFull", "等级 3")]
    [InlineData(false, "ui/LabelShort", null)]
    public void Texts_show_the_full_or_short_label(bool showLevel, string sprite, string? levelText)
    {
        using var host = new HeadlessHost();
        var canvas = Clone<BuildingActionCanvasView>(BuildingViewTemplates.ActionCanvas());
        canvas.SetTexts("市政厅", "3", showLevel);
        Assert.Equal("市政厅", canvas._labelText!.Text);
        Assert.Equal(sprite, canvas._buildingLabelPanelImage!.Sprite?.Name);
        // A null levelText stands for the short label, where the level text's object must be
        // inactive and its content does not matter.
        Assert.Equal(levelText != null, canvas._levelNumberText!.SceneObject.ActiveSelf);
        if (levelText != null) Assert.Equal(levelText, canvas._levelNumberText.Text);
        // the texts keep off the full plate's green level part at its right end
        var plate = ((RectTransform)canvas._buildingLabelPanelImage.Transform).Rect;
        // With the level shown, the usable width ends LevelPartWidth before the plate's right
        // edge; the short plate is free up to its edge.
        var free = plate.XMax - (showLevel ? BuildingActionCanvasView.LevelPartWidth : 0f);
        foreach (var text in new[] { canvas._labelText, canvas._levelNumberText })
        {
            // Rect is relative to the text's own pivot, so adding AnchoredPosition brings its
            // edges into the terms of the plate's Rect.
            var rt = (RectTransform)text.Transform;
            Assert.True(rt.AnchoredPosition.X + rt.Rect.XMax <= free, $"{text.SceneObject.Name} reaches over the level part");
            Assert.True(rt.AnchoredPosition.X + rt.Rect.XMin >= plate.XMin, $"{text.SceneObject.Name} reaches off the plate");
        }
    }

    /// <summary>
    /// The expected values lie on one line, shown = 0.23 + 0.635 * fill: half full gives 0.23 +
    /// 0.3175 = 0.5475, and full gives 0.865. Empty is therefore not 0 in the image's own fill.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.23f)]
    [InlineData(0.5f, 0.5475f)]
    [InlineData(1f, 0.865f)]
    public void Resource_fill_maps_onto_the_marked_span_of_the_image(float fill, float shown)
    {
        using var host = new HeadlessHost();
        var icon = Clone<BuildingResourceIconView>(BuildingViewTemplates.ResourceIcon());
        icon.SetData(null, showFill: true, buttonEnabled: true);
        icon.SetFill(fill, 0.2f);
        // Outlasts the 0.2 passed to SetFill, so the final value is read and not one on the way.
        host.Seconds(0.3);
        Assert.Equal(shown, icon._resourceBackgroundFill!.FillAmount, 4);
    }

    /// <summary>
    /// The second round reuses the same object, as a pool does: it must not keep the faded alpha or
    /// the raised position of the first.
    /// </summary>
    [Fact]
    public void A_pooled_collection_text_plays_from_its_new_place_with_full_alpha_each_time()
    {
        using var host = new HeadlessHost();
        var text = Clone<CollectionTextView>(BuildingViewTemplates.Attach(new BuildingActionDefs()).CollectionTextPrefab!);
        foreach (var x in new[] { 0f, 3f })
        {
            // The previous round ended with the object inactive, so it has to be switched on
            // before it can play again.
            text.SceneObject.SetActive(true);
            text.Transform.LocalPosition = new Vector3(x, 1f, 0);
            text.Initialize("+5");
            Assert.Equal(1f, text.textMesh!.Alpha);
            host.Seconds(1.1);
            Assert.False(text.SceneObject.ActiveSelf);
            // The text rises 0.25 from where it was placed, from y = 1 to 1.25, and keeps its x. A
            // start remembered from the first round would bring the second back to x = 0.
            Assert.Equal(new Vector3(x, 1.25f, 0), text.Transform.LocalPosition);
        }
    }

    [Fact]
    public void A_selected_building_opens_its_canvas_with_the_state_buttons_and_closes_it_on_deselection()
    {
        using var city = new CityFixture();
        var actions = CityDefinitions.LoadActionDefs();
        var hut = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.BuildersHut, new Vector3Int(2, 2))!;
        hut.SetDefs(actions, city.Defs);
        city.Frames(2);
        var view = hut.View!;
        // The arrows are built by hand and handed to the view, with a single sprite in _childs so
        // that the state's colour can be read from it.
        var arrows = new SceneObject("Arrows", view.Transform).AddComponent<BuildingArrows>();
        arrows._childs = new[] { arrows.SceneObject.AddComponent<SpriteRenderer>() };
        view._buildingArrows = arrows;

        view.ChangeState(BuildingViewState.Selected, true);
        var canvas = hut.ActionCanvas!;
        Assert.Equal(new[] { "ui/actions/Information" }, canvas.Buttons.Select(b => b._buttonIconImage!.Sprite!.Name));
        Assert.True(arrows.SceneObject.ActiveSelf);
        Assert.Equal(actions.SelectionArrowIdleColor, arrows._childs[0]!.Color);
        // The collider's box is the reference for the layout: the label panel settles at its top
        // edge and the buttons 0.25 units below its bottom edge, once the opening animation has
        // run.
        var bounds = hut.GetBuildingCollider()!.Bounds;
        city.Host.Seconds(0.4);
        Assert.Equal(bounds.Max.Y, canvas._buildingLabelPanel!.Position.Y, 3);
        Assert.Equal(bounds.Min.Y - 0.25f, canvas._buildingButtonsPanelTransform!.Position.Y, 3);

        view.ChangeState(BuildingViewState.NoPlacing, true);
        Assert.Equal(actions.SelectionArrowTakenColor, arrows._childs[0]!.Color);
        view.ChangeState(BuildingViewState.Deselected, true);
        // The controller lets go of the canvas at once, while the object itself may live on until
        // its closing animation ends. That is why the local variable is kept and checked again
        // after 0.4 seconds.
        Assert.Null(hut.ActionCanvas);
        Assert.False(arrows.SceneObject.ActiveSelf);
        city.Host.Seconds(0.4);
        Assert.False(canvas.SceneObject != null && canvas.SceneObject.IsAlive);
    }

    [Fact]
    public void The_collect_icon_tap_applies_the_level_and_shows_the_level_notice()
    {
        using var city = new CityFixture();
        var actions = CityDefinitions.LoadActionDefs();
        var hall = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        hall.SetDefs(actions, city.Defs);
        city.Frames(2);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        // The upgrade takes 600 seconds, so one second more finishes it. The new level then waits
        // for the tap: IsCollectionPending stays true until the icon's button is invoked.
        city.Wait(TimeSpan.FromSeconds(601));
        var icon = hall.CollectIcon!;
        Assert.True(hall.IsCollectionPending);

        icon.CollectButton!.OnClick.Invoke();
        Assert.False(hall.IsCollectionPending);
        // CurrentLevel counts from 0, so 1 is the second entry of BuildingLevels, the one with the
        // 600-second time.
        Assert.Equal(1, hall.BuildingInfo.CurrentLevel);
        var notice = EngineObject.FindObjectOfType<LevelNotificationView>()!;
        Assert.Equal(hall.LevelNotificationText, notice.LevelLabel!.Text);
        Assert.Equal("市政厅", notice.NameLabel!.Text);
        city.Host.Seconds(2.2);
        Assert.Null(EngineObject.FindObjectOfType<LevelNotificationView>());
        Assert.Null(EngineObject.FindObjectOfType<BuildingCollectIcon>());
    }

    [Fact]
    public void A_collect_icon_opening_under_the_top_bar_is_framed_below_it()
    {
        using var city = new CityFixture();
        var actions = CityDefinitions.LoadActionDefs();
        var hall = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        hall.SetDefs(actions, city.Defs);
        city.Frames(2);
        // the city camera looks at the hall's top: the icon over it would open under the top bar
        var cameras = city.Scene.Cameras;
        var touch = cameras.GetRtsCamera()!;
        var rts = touch.SceneObject;
        cameras.SetMainCameraRts();
        cameras.SetRtsOrtographicSize(3f, 0f);
        var top = hall.GetBuildingCollider()!.Bounds.Max.Y;
        // With size 3 the view reaches 3 units above the camera, and the camera stands 2.5 below
        // the hall's top, so only 0.5 units remain above the hall for the icon.
        rts.Transform.Position = new Vector3(hall.GetBuildingCollider()!.Bounds.Center.X, top - 2.5f, -10);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        city.Wait(TimeSpan.FromSeconds(601));
        // Leaves the camera time to move; the view's rectangle is read only afterwards, because
        // the bar's edge in the world moves with it.
        city.Host.Seconds(1.5);
        var icon = hall.CollectIcon!;
        var iconTop = icon.SceneObject.GetComponentsInChildren<Graphic>().Where(g => g.SceneObject.ActiveInHierarchy).Max(g => g.RectTransform.WorldRect.YMax);
        var view = touch.Camera!.WorldRect;
        var bar = (Castellan.Game.Popups.TopNotificationPopupTemplate.BarTopBelowCounters + Castellan.Game.Popups.TopNotificationPopupTemplate.BarHeight)
            * Castellan.Game.Screens.UiKit.ScreenScale(Screen.Width, Screen.Height);
        // Turns the bar's screen pixels into world units: with a view 6 units high on a 720-pixel
        // screen, 120 pixels would be 1 unit.
        var below = view.YMax - bar * view.Height / Screen.Height;
        Assert.True(iconTop <= below + 1e-3f, $"the icon's top at {iconTop} is under the top bar, whose bottom is at {below}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_notice_rises_from_the_top_centre_or_under_a_resource_bubble_standing_there(bool bubble)
    {
        using var city = new CityFixture();
        var actions = CityDefinitions.LoadActionDefs();
        var hall = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        hall.SetDefs(actions, city.Defs);
        city.Frames(2);
        var top = hall.GetBuildingCollider()!.Bounds.Max.Y;
        // The bubble has to stand there before the tap, since the notice picks its place with
        // regard to it.
        var icon = bubble ? ResourceViews.CloneIcon(actions, hall.GetBuildingGameObject(), hall.GetBuildingCollider()) : null;
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        city.Wait(TimeSpan.FromSeconds(601));
        hall.CollectIcon!.CollectButton!.OnClick.Invoke();
        var notice = EngineObject.FindObjectOfType<LevelNotificationView>()!;
        // Without a bubble the starting height is checked straight after the tap, before any time
        // passes and the notice rises.
        if (icon == null)
        {
            Assert.Equal(top, notice.Transform.Position.Y, 3);
            return;
        }
        // Late in the rise but before the notice goes, so its top edge is measured when it could
        // have reached the bubble.
        city.Host.Seconds(1.4);
        var under = icon.SceneObject.GetComponentsInChildren<Graphic>().Where(g => g.SceneObject.ActiveInHierarchy).Min(g => g.RectTransform.WorldRect.YMin);
        var box = ((RectTransform)notice.Transform).WorldRect;
        Assert.True(box.YMax <= under + 1e-3f, $"the notice's top at {box.YMax} reaches the bubble, whose bottom is at {under}");
    }

    [Fact]
    public void The_upgrade_indicator_fades_in_while_the_upgrade_is_affordable_and_out_after()
    {
        using var city = new CityFixture();
        var hall = city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        city.Frames(2);
        var sprite = hall.GetBuildingGameObject()!.GetComponent<BuildingView>()!.LevelUpIndicator!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, sprite.Color.A);
        city.Give(CityFixture.Wood, 100);
        city.Give(CityFixture.Crystal, 10);
        // The city can now pay 100 wood and 10 crystals for the next level, and this check makes
        // the indicator start to fade in.
        city.Buildings.CheckBuildingsUpgradeAvailability();
        city.Host.Seconds(0.6);
        Assert.Equal(1f, sprite.Color.A);
        // The resources are still there, so the fade-out is caused by this call alone and not by a
        // changed balance.
        hall.ShowUpgradeAvailable(false);
        city.Host.Seconds(0.4);
        Assert.Equal(0f, sprite.Color.A);
    }
}
