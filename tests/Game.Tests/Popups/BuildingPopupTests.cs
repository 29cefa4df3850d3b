/*
 * Drives the construction queue popup and the time boost popup headlessly and checks what they
 * show and what their buttons do to the running timer. Each test builds its own PopupWorld, puts a
 * building under construction where it needs one, dispatches the event that opens a popup, and
 * reads the result from the view, from the popup's item rows or from recorded events. Game time
 * moves only as the test advances the city or the host, so the expected numbers are worked out
 * from the seconds waited. Most time boost checks start from a 600 s City Hall upgrade, which
 * fixes which rows appear and in what order. One piece of state lives outside the world: the
 * static flag that blocks closing the time boost popup.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Tests.City;
using Kavrel;

namespace Castellan.Game.Tests.Popups;

/// <summary>The building queue and time boost popups over the small city.</summary>
public class BuildingPopupTests
{
    /// <summary>A built City Hall whose 600 s upgrade to level 2 is running.</summary>
    private static IBuildingController UpgradingHall(PopupWorld world) => world.City.UpgradingHall();

    /// <summary>
    /// The "Screen" entry tells the queue popup where it was opened from. It matters to behaviour:
    /// the speed-up button reads differently for "BuildersHut" than for "Upgrade" or "BuildScreen",
    /// as the theory below shows.
    /// </summary>
    private static PopupInitData From(string screen)
    {
        var data = new PopupInitData();
        data.Add("Screen", screen);
        return data;
    }

    /// <summary>
    /// Open gives null when no such popup is showing, so call this only after the queue event has
    /// been dispatched; otherwise it throws instead of failing an assertion.
    /// </summary>
    private static BuildingQueuePopupView QueueView(PopupWorld world) => world.Open<BuildingQueuePopupMediator>()!.UIgo.GetComponent<BuildingQueuePopupView>()!;

    [Fact]
    public void With_nothing_under_construction_the_queue_invites_to_build_and_its_button_opens_the_build_menu()
    {
        using var world = new PopupWorld();
        // Recording starts before the tap, so that the single event raised by the button is
        // caught.
        var menus = world.Record<OpenBuildingMenuEvent>();
        world.Dispatch(new BuildingQueueEvent(From("BuildScreen")));
        var view = QueueView(world);
        Assert.True(view.StartBuildingBlock!.ActiveSelf);
        Assert.False(view.UpgradingBlock!.ActiveSelf);
        Assert.False(view.FinishPreviousBuildingText!.ActiveSelf);
        world.Settle();

        world.Tap(view.BuildButton);
        Assert.Null(world.Open<BuildingQueuePopupMediator>());
        Assert.Single(menus);
    }

    [Fact]
    public void A_first_build_shows_the_level_it_goes_up_at()
    {
        using var world = new PopupWorld();
        // Every level gets 60 s so that the first build is still running after the two frames
        // below; the label can only be checked while the state is Building.
        foreach (var level in world.City.Defs.GetDef(BuildingId.Sawmill)!.BuildingLevels) level.BuildingTime = 60;
        world.City.Buildings.SpawnBuildingAtFreePos(BuildingId.Sawmill); // placed, not yet accepted
        var sawmill = (DefaultController)world.City.Buildings.GetBuilding(BuildingId.Sawmill)!;
        world.City.Give(CityFixture.Wood, 20);
        sawmill.AcceptBuilding();
        world.City.Frames(2);
        Assert.Equal(BuildingControllerState.Building, sawmill.GetState());

        world.Dispatch(new BuildingQueueEvent(From("BuildersHut")));
        // A first build goes up at level 1, whereas a building that already stands is labelled
        // with the level it is heading for, as in the level 2 labels of the next test.
        Assert.Equal("锯木厂 等级.1 正在升级", QueueView(world).UpgradeBuildingLabel!.Text);
    }

    /// <summary>
    /// One view is fetched once and read throughout, so the open popup has to update itself in
    /// place: from the hall to the sawmill, and then to the empty state, without being opened
    /// again.
    /// </summary>
    [Fact]
    public void The_queue_follows_the_building_under_construction_and_moves_on_to_the_next_when_it_ends()
    {
        using var world = new PopupWorld();
        // Index 1 holds level 2, the level the hall is heading for. The time is set before the
        // upgrade starts, and the waits below are built on these 60 s.
        world.City.Defs.GetDef(BuildingId.CityHall)!.BuildingLevels[1].BuildingTime = 60;
        var hall = UpgradingHall(world);
        var sawmill = world.City.Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(4, 4))!;
        world.City.Frames(2);
        world.City.Give(CityFixture.Wood, 30);
        Assert.True(world.City.Buildings.TryStartUpgrade(sawmill.GetId()));

        world.Dispatch(new BuildingQueueEvent(From("BuildersHut")));
        var view = QueueView(world);
        Assert.True(view.UpgradingBlock!.ActiveSelf);
        Assert.False(view.StartBuildingBlock!.ActiveSelf);
        Assert.Equal("市政厅 等级.2 正在升级", view.UpgradeBuildingLabel!.Text);
        world.City.Wait(TimeSpan.FromSeconds(30));
        // 30 of 60 seconds is a fill of 0.5; the margin allows for the frames spent before and
        // during the wait.
        Assert.InRange(view.ProgressFillImage!.FillAmount, 0.45f, 0.55f);
        Assert.Equal(hall.GetProgressTime().ToTimerString(), view.ProgressTime!.Text);

        // 30 + 31 = 61 seconds, just past the hall's 60, so the sawmill is now the one shown.
        world.City.Wait(TimeSpan.FromSeconds(31));
        Assert.Equal("锯木厂 等级.2 正在升级", view.UpgradeBuildingLabel.Text);
        world.City.Wait(TimeSpan.FromSeconds(120));
        Assert.True(view.StartBuildingBlock.ActiveSelf);
        Assert.False(view.UpgradingBlock.ActiveSelf);
    }

    [Theory]
    [InlineData("BuildersHut", true)]
    [InlineData("Upgrade", false)]
    [InlineData("BuildScreen", false)]
    public void The_speed_up_button_opens_the_time_boost_popup_and_closes_the_queue_only_for_the_build_menu_and_upgrade(string screen, bool staysOpen)
    {
        using var world = new PopupWorld();
        var hall = UpgradingHall(world);
        world.Dispatch(new BuildingQueueEvent(From(screen)));
        world.Settle();
        world.Tap(QueueView(world).SpeedUpButton);

        // Both outcomes are covered by one comparison, because Open returns null once the queue
        // has closed. The time boost popup must be there in either case.
        Assert.Equal(staysOpen, world.Open<BuildingQueuePopupMediator>() != null);
        var boost = world.Open<TimeBoostPopupMediator>();
        Assert.NotNull(boost);
        Assert.Equal("市政厅", boost!.UIgo.GetComponent<TimeBoostPopupView>()!.BuildingLabelText!.Text);
        Assert.Empty(world.Host.LogSink.Errors);
    }

    /// <summary>
    /// Opens the time boost popup directly, without going through the queue. The ID and speed-up
    /// type come from the building passed in, but the label is always the City Hall's, so pass the
    /// hall if the label matters. With a time boost popup already open, a further call opens
    /// another on top of it.
    /// </summary>
    private static TimeBoostPopupMediator OpenBoost(PopupWorld world, IBuildingController building)
    {
        var data = new PopupInitData();
        data.Add("ID", building.GetId());
        data.Add("Label", "市政厅");
        data.Add("Sprite", null!);
        data.Add("SpeedUpType", building.GetSpeedUpType());
        world.Dispatch(new TimeBoostEvent(data));
        var popup = world.Open<TimeBoostPopupMediator>()!;
        Assert.NotNull(popup);
        return popup;
    }

    /// <summary>
    /// For 600 s one ten-minute item is enough, so its row has no slider and its value stays at 1.
    /// Ten one-minute items are needed (600 / 60), which gives that row a slider up to 10. The
    /// maximum follows the need and not the stock, since none are owned here. Other tests rely on
    /// this order when they take index 1 as five minutes and index 2 as one minute.
    /// </summary>
    [Fact]
    public void The_offer_lists_the_longest_item_first_and_only_items_needed_more_than_once_have_a_slider()
    {
        using var world = new PopupWorld();
        var hall = UpgradingHall(world);
        var opened = world.Record<OpeningSpeedUpPopupEvent>();
        var popup = OpenBoost(world, hall);
        Assert.Single(opened);

        Assert.Equal(new[] { SpeedUpId._10Minute, SpeedUpId._5Minute, SpeedUpId._1Minute }, popup.Items.Select(i => i.GetSpeedUpDef()!.SpeedUpId));
        Assert.False(popup.Items[0]._sliderPanel!.ActiveSelf);
        Assert.Equal(1, popup.Items[0].GetSliderValue());
        Assert.True(popup.Items[2]._sliderPanel!.ActiveSelf);
        Assert.Equal(10f, popup.Items[2]._speedUpSlider!.MaxValue);
        Assert.Equal("拥有: x0", popup.Items[2]._ownCountText!.Text);
        // none owned: no count and no empty badge on the icon
        Assert.DoesNotContain(popup.Items[2]._speedUpIconImage!.GetComponentsInChildren<Image>(), i => i.SceneObject.ActiveInHierarchy && i.SceneObject.Name == "CountBadge");
    }

    [Fact]
    public void A_long_timer_offers_more_rows_than_the_panel_holds_and_they_scroll_inside_it()
    {
        using var world = new PopupWorld();
        var hall = world.City.UpgradingHall(seconds: 1800);
        var popup = OpenBoost(world, hall);
        world.Settle();
        // Forces the layout to be computed now, because the world rectangles read below are only
        // meaningful after it.
        Canvas.ForceUpdateCanvases();
        Assert.True(popup.Items.Count >= 4, $"{popup.Items.Count} rows for half an hour");
        var panel = popup.UIgo.GetComponentsInChildren<Image>().First(i => i.SceneObject.Name == "Panel").RectTransform.WorldRect;
        // True when the inner rectangle lies inside the outer one on all four sides, with 0.01 of
        // slack for float rounding.
        static bool Within(Rect inner, Rect outer) => inner.XMin >= outer.XMin - 0.01f && inner.XMax <= outer.XMax + 0.01f
                                                      && inner.YMin >= outer.YMin - 0.01f && inner.YMax <= outer.YMax + 0.01f;
        foreach (var row in popup.Items)
        {
            var box = ((RectTransform)row.Transform).WorldRect;
            // A row wholly inside the panel needs no mask. Any other row must sit under a mask
            // that itself fits in the panel, so that nothing of the row is drawn beyond the edge.
            if (Within(box, panel)) continue;
            // a row beyond the panel is cut by a mask inside it
            var mask = row.GetComponentInParent<RectMask>();
            Assert.True(mask != null && Within(mask.RectTransform.WorldRect, panel), $"the row {row.GetSpeedUpDef()!.SpeedUpId} at {box} is drawn outside the panel at {panel}");
        }
        var scroll = popup.Items[0].GetComponentInParent<ScrollRect>();
        Assert.NotNull(scroll);
        Assert.False(scroll!.Horizontal);
    }

    [Fact]
    public void Sliding_past_the_owned_items_shows_the_buy_and_use_price_for_the_missing_ones_and_the_total_time()
    {
        using var world = new PopupWorld();
        var hall = UpgradingHall(world);
        // Two items are added before the popup opens, so the row starts with something to use and
        // shows the plain use button.
        world.Dispatch(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._1Minute, 2));
        var row = OpenBoost(world, hall).Items[2];
        Assert.True(row._useButton!.SceneObject.ActiveSelf);
        Assert.Equal("2", row._speedUpIconCountText!.Text);

        // No frame runs between this and the checks, so the row has to react to the slider's
        // change at once. With 2 owned and 5 chosen, 3 are missing, hence the price of 3, and the
        // total is 5 x 60 = 300 seconds.
        row._speedUpSlider!.Value = 5;
        Assert.False(row._useButton.SceneObject.ActiveSelf);
        Assert.True(row._getUseButton!.SceneObject.ActiveSelf);
        Assert.Equal("<sprite=\"bt-instant-ico\" index=0> 3", row._getUseButtonText!.Text);
        Assert.Equal("x5", row._selectedCountText!.Text);
        Assert.Equal("时间: " + 300L.ToShortDurationString(), row._totalTimeText!.Text);
        Assert.True(row._totalTimeText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Using_owned_items_shortens_the_timer_and_an_unaffordable_purchase_is_reported_at_the_top()
    {
        using var world = new PopupWorld();
        var hall = UpgradingHall(world);
        world.Dispatch(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._5Minute, 1));
        var popup = OpenBoost(world, hall);
        world.Settle();
        var before = hall.GetProgressTime();

        var fiveMinutes = popup.Items.Single(i => i.GetSpeedUpDef()!.SpeedUpId == SpeedUpId._5Minute);
        world.Tap(fiveMinutes._useButton);
        // The drop is 300 seconds, give or take one for the clock running on during the tap.
        Assert.InRange(before - hall.GetProgressTime(), 299, 301);
        world.Host.Frames(2); // the rows are refreshed on the next frame
        Assert.Empty(world.Notices);
        world.Host.Seconds(TimeBoostPopupMediator.TapPauseAfterChangeSeconds); // and take taps again once they stand still

        // Rows are looked up by their item and not by index, because shortening the timer can
        // remove rows and shift the rest.
        var oneMinute = popup.Items.Single(i => i.GetSpeedUpDef()!.SpeedUpId == SpeedUpId._1Minute);
        Assert.True(oneMinute._getUseButton!.SceneObject.ActiveSelf); // none owned, no premium currency
        var left = hall.GetProgressTime();
        world.Tap(oneMinute._getUseButton);
        Assert.Equal("您没有足够的资源来使用加速功能", Assert.Single(world.Notices).NotificationText);
        Assert.Equal(3f, world.Notices[0].Time);
        // A refused purchase leaves the timer as it was and the popup open; the notice is the only
        // effect.
        Assert.Equal(left, hall.GetProgressTime());
        Assert.NotNull(world.Open<TimeBoostPopupMediator>());
    }

    [Fact]
    public void The_time_boost_popup_closes_by_itself_when_the_timer_ends()
    {
        using var world = new PopupWorld();
        var hall = UpgradingHall(world);
        var popup = OpenBoost(world, hall);
        world.City.Wait(TimeSpan.FromSeconds(300));
        Assert.Equal(hall.GetProgressTime().ToTimerString(), popup.UIgo.GetComponent<TimeBoostPopupView>()!.BuildingTimeText!.Text);
        // 300 + 301 = 601 seconds, one more than the upgrade takes.
        world.City.Wait(TimeSpan.FromSeconds(301));
        Assert.Null(world.Open<TimeBoostPopupMediator>());
    }

    [Fact]
    public void The_offer_is_refreshed_when_the_seconds_read_59_and_drops_what_the_shorter_time_no_longer_needs()
    {
        using var world = new PopupWorld();
        var hall = UpgradingHall(world);
        var popup = OpenBoost(world, hall);
        // Set above what will be needed later, so that the refresh has a value to lower.
        popup.Items[2]._speedUpSlider!.Value = 7;
        world.City.Wait(TimeSpan.FromSeconds(290));
        Assert.Equal(3, popup.Items.Count); // 5:10 left: no refresh yet
        world.City.Wait(TimeSpan.FromSeconds(9.5));
        // About 300.5 seconds are left here. Stepping frame by frame stops right at 299, and the
        // extra frame after it lets the popup rebuild its rows. One five-minute item then covers
        // the rest, and five one-minute items do too (299 / 60 rounded up), so the slider goes
        // from 7 to 5.
        world.Host.Until("4:59 left", () => hall.GetProgressTime() <= 299, 3 * HeadlessHost.FramesPerSecond);
        world.Host.Frame();
        Assert.Equal(new[] { SpeedUpId._5Minute, SpeedUpId._1Minute }, popup.Items.Select(i => i.GetSpeedUpDef()!.SpeedUpId));
        Assert.Equal(5, popup.Items[1].GetSliderValue()); // kept, lowered to the five minutes now needed
    }

    /// <summary>At 4:59 the ten minutes' row goes and the rows below move up: a tap aimed at the five minutes' free
    /// "使用" landed on the one minute's row that came under it and paid for it in the premium currency.</summary>
    [Fact]
    public void A_tap_just_as_the_offer_drops_a_row_spends_nothing_on_the_row_that_moved_under_it()
    {
        using var world = new PopupWorld();
        var hall = UpgradingHall(world);
        world.Dispatch(new AddSpeedUpEvent(SpeedUpType.Building, SpeedUpId._5Minute, 1));
        // Enough premium currency to make a mistaken purchase possible; without it, an unchanged
        // balance would prove nothing.
        world.City.Give(CityFixture.Premium, 50);
        var popup = OpenBoost(world, hall);
        world.Settle();
        // The screen point is taken while the five-minute row is still second. The later click
        // goes to this point and not to the button, which has moved up to index 0 by then.
        var aimedAt = ScreenPoints.Centre(popup.Items[1]._useButton!);
        world.City.Wait(TimeSpan.FromSeconds(299));
        world.Host.Until("the offer drops the ten minutes", () => popup.Items.Count == 2, 3 * HeadlessHost.FramesPerSecond);
        var premium = world.City.Economy.GetCurrency(CityFixture.Premium);
        var left = hall.GetProgressTime();

        world.Host.Click(aimedAt);
        Assert.Equal(premium, world.City.Economy.GetCurrency(CityFixture.Premium));
        // The clock may tick by a second during the click, but an item used by mistake would take
        // off at least 60.
        Assert.InRange(hall.GetProgressTime(), left - 1, left);

        world.Host.Seconds(0.6); // a tap once the rows have stood still acts
        world.Tap(popup.Items[0]._useButton);
        // About 299 seconds were left, so a five-minute item uses up nearly all of it or more; 200
        // is a loose bound that ticking alone cannot reach.
        Assert.True(hall.GetProgressTime() < left - 200, "the five minutes were not used");
    }

    [Fact]
    public void With_the_tutorial_block_neither_the_close_button_nor_the_backdrop_closes_the_time_boost_popup()
    {
        using var world = new PopupWorld();
        var hall = UpgradingHall(world);
        // The flag is static and so outlives this world and its popups. It has to be false again
        // before closing is expected to work, and before other tests run.
        TimeBoostPopupMediator.s_BlockClosing = true;
        var popup = OpenBoost(world, hall);
        world.Settle();
        world.Press(popup.UIgo.GetComponent<TimeBoostPopupView>()!.CloseButton);
        world.TapOutside();
        Assert.NotNull(world.Open<TimeBoostPopupMediator>());

        TimeBoostPopupMediator.s_BlockClosing = false;
        var second = OpenBoost(world, hall);
        world.Settle();
        world.Tap(second.UIgo.GetComponent<TimeBoostPopupView>()!.CloseButton);
        // Closing the second popup uncovers the first, which the blocked attempts had left open.
        Assert.Same(popup, world.Open<TimeBoostPopupMediator>());
    }

    [Fact]
    public void A_tutorial_selection_highlights_the_rows_of_that_speed_up()
    {
        using var world = new PopupWorld();
        var popup = OpenBoost(world, UpgradingHall(world));
        world.Dispatch(new SelectSpeedUpItemEvent(SpeedUpType.Building, SpeedUpId._5Minute, true));
        // For the hall's 600 s the rows are ten, five and one minute, so only the middle one is
        // marked.
        Assert.Equal(new[] { false, true, false }, popup.Items.Select(i => i._buttonSelector!.ActiveSelf));
    }
}
