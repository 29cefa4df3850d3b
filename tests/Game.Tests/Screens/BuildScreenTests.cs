/*
 * Tests the city's build screen: the build menu with its cards and locks, the phone and tablet
 * layouts, the badges, the tutorial's locks and pointers, and the switch between city and battle.
 * Each test makes a nested Screen, which creates the mediator in a ScreensWorld, and then changes
 * the city through its services and events or presses controls. Cards and badges can take some
 * frames to appear, so tests wait for a condition before reading them, and fixed pauses let the
 * menus finish opening or closing.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Screens;
using Castellan.Game.Selectors;
using Castellan.Game.Tests.City;
using Castellan.Game.Tutorial;
using Kavrel;

namespace Castellan.Game.Tests.Screens;

public class BuildScreenTests
{
    /// <summary>
    /// Hides the engine's Screen inside this class, which is why the engine's one is written with
    /// its full name.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly ScreensWorld World = new();
        public readonly BuildScreenMediator Mediator;
        public readonly BuildScreenView View;

        public Screen(int width = 0, int height = 0)
        {
            // The size has to be set before the mediator is created, because the layout is chosen
            // at creation. A width of zero leaves the size as it is.
            if (width > 0) Castellan.Engine.Screen.SetSize(width, height);
            Mediator = World.Create<BuildScreenMediator>("BuildScreen/");
            View = Mediator.UIgo.GetComponent<BuildScreenView>()!;
            World.Host.Frames(2);
        }

        public BuildMenuView Menu => View.BuildMenuView!;

        public void Click(Component control) => World.Click(control);

        /// <summary>
        /// The tests use this for controls the tutorial has locked, where the press must have no
        /// effect, and Click for controls that should respond.
        /// </summary>
        public void Press(Component control) => World.Press(control);

        /// <summary>Presses the build-menu button and waits for the cards.</summary>
        public void OpenMenu()
        {
            Click(View.OpenBuildMenuButton!);
            WaitForCards();
        }

        /// <summary>
        /// The list can hold empty places while cards are still being made, so a count above zero
        /// is not enough: every place must be filled.
        /// </summary>
        public void WaitForCards() =>
            World.WaitFor("cards built", () => Mediator.BuildingItems.Count > 0 && Mediator.BuildingItems.All(c => c != null));

        public BuildingId[] Cards() => Mediator.BuildingItems.Select(IdOf).ToArray();

        /// <summary>
        /// The mediator finds a card by its id but not the reverse, so each id is tried until it
        /// returns this very card. A card that no id returns makes First throw.
        /// </summary>
        private BuildingId IdOf(BuildingItemUI card) => Enum.GetValues<BuildingId>().First(id => Mediator.GetBuildingItem(id) == card);

        public string LockText(BuildingId id) => Mediator.GetBuildingItem(id)!.LockDescriptionText!.Text;

        public void Dispose()
        {
            // work still on worker threads finds the screen gone and stops
            Mediator.Destroy();
            World.Dispose();
        }
    }

    [Fact]
    public void Available_kinds_come_first_in_reverse_and_locked_cards_say_why()
    {
        using var s = new Screen();
        // as in the game's data, a kind with a custom limit also has a map limit (the lock text reads both)
        s.World.City.Defs.GetDef(BuildingId.Sawmill)!.LimitOnMap = 1;
        // Ten wood is exactly the price of the hall, so it is affordable now and no longer once
        // the same ten are spent below.
        s.World.City.Give(CityFixture.Wood, 10);
        s.OpenMenu();
        Assert.True(s.Menu.SceneObject.ActiveSelf);
        // hall and hut can be placed (in this order in the file), the sawmill waits for the hall
        Assert.Equal(new[] { BuildingId.BuildersHut, BuildingId.CityHall, BuildingId.Sawmill }, s.Cards());
        var hall = s.Mediator.GetBuildingItem(BuildingId.CityHall)!;
        Assert.True(hall.HandlerButton!.Interactable);
        Assert.Equal("10s", hall.BuildingTimeText!.Text);
        Assert.Equal("0/1", hall.LimitText!.Text);
        Assert.Equal("10", hall.PricePanelParent!.GetChild(0).SceneObject.GetComponent<BuildingPriceItem>()!._priceText!.Text);
        // A locked kind still gets its card, which cannot be pressed and gives the reason in its
        // text.
        Assert.False(s.Mediator.GetBuildingItem(BuildingId.Sawmill)!.HandlerButton!.Interactable);
        // The text says "Build City Hall to unlock!". The space at its end separates it from the
        // next requirement when there are several.
        Assert.Equal("建造 市政厅 解锁! ", s.LockText(BuildingId.Sawmill));
        Assert.True(s.Menu.Arrows[0]!.ActiveSelf);
        Assert.False(s.Menu.Arrows[1]!.ActiveSelf);
        Assert.True(s.Menu.CountIndicators[1]!.ActiveSelf);
        Assert.Equal("4", s.Menu.CountIndicatorsText[1]!.Text);

        // spending the wood: the hall is not affordable; a hut on the map is at its limit
        Assert.True(s.World.City.Economy.TrySpendCurrency(CityFixture.Wood, 10));
        s.World.City.Buildings.SpawnBuilding(BuildingId.BuildersHut, new Vector3Int(6, 6));
        s.World.Host.Frames(2);
        // Going to the military tab and back builds the economic cards again, so the texts below
        // reflect the spent wood and the hut on the map.
        s.Click(s.Menu.OpenMilitaryBuildingsButton!);
        s.World.WaitFor("military cards", () => s.Mediator.GetBuildingItem(BuildingId.Barracks) != null);
        s.Click(s.Menu.OpenEconomicBuildingsButton!);
        // Waits for the hut's card to be locked, not just present, so that a card made before the
        // hut was placed does not end the wait.
        s.World.WaitFor("economic cards", () => s.Mediator.GetBuildingItem(BuildingId.BuildersHut) is { } hut && !hut.HandlerButton!.Interactable);
        // The hall's text says that resources are lacking, and the hut's below that the largest
        // allowed number has been built.
        Assert.Equal("你们没有足够的资源进行建设!", s.LockText(BuildingId.CityHall));
        Assert.Equal("你们已经建造了这些建筑中的最大部分。", s.LockText(BuildingId.BuildersHut));
        Assert.Equal(BuildingType.Economic, s.Mediator.LastBuildingType);

        // every unmet requirement in order, one to build and one to upgrade, in one text
        s.World.City.Defs.GetDef(BuildingId.Torch)!.BuildingLevels[0].BuildingRequirements =
            new[] { new BuildingRequirements(BuildingId.CityHall, 1), new BuildingRequirements(BuildingId.Sawmill, 3) };
        s.Click(s.Menu.OpenDecorativeBuildingsButton!);
        s.World.WaitFor("decorative cards", () => s.Mediator.GetBuildingItem(BuildingId.Torch) != null);
        // The requirement for level 1 is worded as "build" and the one for level 3 as "upgrade to
        // 3", joined in the order of the array.
        Assert.Equal("建造 市政厅 解锁! 升级 锯木厂 到 3 解锁! ", s.LockText(BuildingId.Torch));
    }

    [Theory]
    [InlineData(1L, 2L, "1/2")]    // the city hall raised the limit: one more may be placed, and the card says so
    [InlineData(1L, 1L, null)]     // at the limit: the card is locked
    public void A_card_of_a_kind_with_a_raised_limit_counts_against_that_limit(long onMap, long limit, string? expected)
    {
        using var s = new Screen();
        // The definition's limit stays at 1 in both rows. With one sawmill standing and the
        // characteristic at 2 the card shows "1/2", so the characteristic decides; with it at 1
        // the card is locked.
        s.World.City.Defs.GetDef(BuildingId.Sawmill)!.LimitOnMap = 1;
        for (var i = 0; i < onMap; i++) s.World.City.Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(4 * i, 0));
        s.World.City.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.ResourceBuildingLimit, limit));
        s.World.Host.Frames(2);
        s.OpenMenu();
        var card = s.Mediator.GetBuildingItem(BuildingId.Sawmill)!;
        Assert.Equal(expected != null, card.HandlerButton!.Interactable);
        if (expected != null) Assert.Equal(expected, card.LimitText!.Text);
        else Assert.Equal("你们已经建造了这些建筑中的最大部分。", s.LockText(BuildingId.Sawmill));
    }

    [Fact]
    public void A_category_without_buildable_kinds_shows_no_cards_but_still_counts_the_badges()
    {
        using var s = new Screen();
        s.OpenMenu();
        // Switched off by hand, so that seeing it on again proves the badges were counted anew,
        // although the category has no cards.
        s.Menu.CountIndicators[1]!.SetActive(false);
        s.World.Host.RunOnLoop(() => s.Mediator.OpenBuildMenu(BuildingType.Props, false, false));
        s.World.WaitFor("badges counted", () => s.Menu.CountIndicators[1]!.ActiveSelf);
        s.World.WaitFor("cards cleared", () => s.Mediator.BuildingItems.Count == 0);
        s.World.Host.Frame(); // the old cards go at the end of the frame
        Assert.Equal(0, s.Menu.BuildingsContentParent!.ChildCount);
    }

    [Fact]
    public void Pressing_a_card_places_the_building_or_with_every_builder_busy_opens_the_queue_and_keeps_the_menu()
    {
        using var s = new Screen();
        var queue = s.World.City.Record<BuildingQueueEvent>();
        // With no builders in the city none is free, so the first press has to open the queue
        // instead of placing the hut.
        s.World.City.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.BuildersInCityCount, 0L));
        s.OpenMenu();
        var hut = s.Mediator.GetBuildingItem(BuildingId.BuildersHut)!;
        s.Click(hut.HandlerButton!);
        // The event names the screen it came from, and the checks that follow show the menu still
        // open and nothing placed.
        Assert.Equal("BuildScreen", Assert.Single(queue).ViewInitData.Get(PopupInitData.Keys.Screen));
        Assert.True(s.Mediator.IsBuildingMenuOpened);
        Assert.Equal(0, s.World.City.Buildings.GetBuildingCount(BuildingId.BuildersHut));

        s.World.City.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.BuildersInCityCount, 1L));
        // The same card is pressed again, now with one builder free.
        s.Click(hut.HandlerButton!);
        Assert.Equal(1, s.World.City.Buildings.GetBuildingCount(BuildingId.BuildersHut));
        Assert.False(s.Mediator.IsBuildingMenuOpened);
        // The menu counts as closed at once, but its object stays active until the closing has
        // run, so the test waits before checking that.
        s.World.Host.Seconds(0.3);
        Assert.False(s.Menu.SceneObject.ActiveSelf);
        Assert.Empty(s.Mediator.BuildingItems);
        // Still the single event of the first press: placing the hut asked for no queue.
        Assert.Single(queue);
    }

    /// <summary>The menu's left panel and the build canvas's match as the phone or the tablet layout leaves them.</summary>
    private static void AssertLayout(Screen s, bool tablet)
    {
        var panel = s.Menu.LeftPanelTransform!;
        Assert.Equal(tablet ? BuildScreenMediator.TabletMatch : BuildScreenMediator.PhoneMatch, s.World.ScreenSettings.BuildScreenCanvasScaler!.MatchWidthOrHeight);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        // The phone panel's anchors span the full height of its parent, while the tablet panel's
        // both sit in one corner. That is why the position is compared differently for the two
        // below.
        Assert.Equal(tablet ? Vector2.Zero : new Vector2(0, 1), panel.AnchorMax);
        Assert.Equal(tablet ? s.Menu.LeftPanelSizeForTablet : s.Menu.LeftPanelSizeForPhone, panel.SizeDelta);
        if (tablet)
        {
            Assert.Equal(s.Menu.LeftPanelPositionForTablet.X, panel.Position.X, 2);
            Assert.Equal(s.Menu.LeftPanelPositionForTablet.Y, panel.Position.Y, 2);
        }
        else
        {
            Assert.Equal(new Vector2(s.Menu.LeftPanelPositionForPhone.X, s.Menu.LeftPanelPositionForPhone.Y), panel.AnchoredPosition);
        }
    }

    /// <summary>
    /// Width divided by height decides: 1280 by 720 is about 1.78 and takes the phone layout, while
    /// 1599 by 1000 is 1.599 and 1024 by 768 about 1.33, both below 1.6 and so tablets.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1600, 1000, false)]     // exactly 1.6 is still a phone
    [InlineData(1599, 1000, true)]
    [InlineData(1024, 768, true)]
    public void The_menu_takes_the_phone_or_tablet_layout_at_creation_and_again_before_each_opening(int width, int height, bool tablet)
    {
        using var s = new Screen(width, height);
        AssertLayout(s, tablet);
        // The message is logged once for a tablet and not at all for a phone, so a second layout
        // pass at creation would show up here.
        Assert.Equal(tablet ? 1 : 0, s.World.Host.LogSink.Messages(LogLevel.Info).Count(m => m == "IsTablet"));

        // Turned the other way, with other layout values: the next press of the menu button lays it out anew.
        s.Menu.LeftPanelPositionForPhone = new Vector3(12, -30, 0);
        s.Menu.LeftPanelSizeForPhone = new Vector2(240, -600);
        s.Menu.LeftPanelPositionForTablet = new Vector3(300, 200, 0);
        s.Menu.LeftPanelSizeForTablet = new Vector2(250, 480);
        Castellan.Engine.Screen.SetSize(tablet ? 1280 : 1024, tablet ? 720 : 768);
        s.OpenMenu();
        // Gives the opening menu time to come to rest before the panel's position is read.
        s.World.Host.Seconds(0.6);
        AssertLayout(s, !tablet);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void A_double_tap_on_a_card_places_one_building(int framesApart)
    {
        using var s = new Screen();
        // Enough for two halls at ten wood each, so a lack of wood cannot be what stops the second
        // one.
        s.World.City.Give(CityFixture.Wood, 20);
        s.OpenMenu();
        var hall = s.Mediator.GetBuildingItem(BuildingId.CityHall)!;
        s.Click(hall.HandlerButton!);
        s.World.Host.Frames(framesApart);
        // After the first tap the menu closes, and the button may already be gone. The second tap
        // is made only while a player could still see the button.
        if (hall.HandlerButton!.SceneObject.ActiveInHierarchy) s.Click(hall.HandlerButton);
        s.World.Host.Seconds(0.5);
        Assert.Equal(1, s.World.City.Buildings.GetBuildingCount(BuildingId.CityHall));
    }

    /// <summary>A building on the map that notes the thread of every question asked of it.</summary>
    public class ThreadNotingBuilding : System.Reflection.DispatchProxy
    {
        /// <summary>
        /// A concurrent collection, because calls from several threads at once are just what this
        /// class has to be able to record.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentBag<int> Threads = new();
        private readonly BuildingLevel _level = new() { LevelNumber = 1 };

        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            // Noted before the answer is chosen, so questions that only get a default answer count
            // too.
            Threads.Add(Environment.CurrentManagedThreadId);
            // A value type has to be answered with its default, since null cannot be unboxed to
            // it; void and reference types get null. IsBuilded has no case here, so this building
            // reports that it is not built.
            return method?.Name switch
            {
                nameof(IBuildingController.GetBuildingId) => BuildingId.BuildersHut,
                nameof(IBuildingController.GetBuildingType) => BuildingType.Economic,
                nameof(IBuildingController.GetId) => "noting",
                nameof(IBuildingController.GetCurrentLevel) => _level,
                _ => method?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null,
            };
        }
    }

    [Fact]
    public void The_menu_and_the_badge_read_the_buildings_on_the_main_thread_and_fill_at_once()
    {
        using var s = new Screen();
        var probe = System.Reflection.DispatchProxy.Create<IBuildingController, ThreadNotingBuilding>();
        // The proxy is itself a ThreadNotingBuilding, so the object registered as a building also
        // gives access to the recorded threads.
        var noting = (ThreadNotingBuilding)(object)probe;
        s.World.City.Buildings.Register(probe); // announced: the badge counts again
        s.World.Host.RunOnLoop(() => s.Mediator.OpenBuildMenu(BuildingType.Economic, false, false));
        // There is no wait here on purpose: the cards must exist as soon as OpenBuildMenu has
        // returned.
        Assert.NotEmpty(s.Mediator.BuildingItems);
        Assert.True(s.Menu.CountIndicators[1]!.ActiveSelf);
        s.World.Host.Frames(10);
        // Assert.All passes on an empty collection, so it must first be certain that the building
        // was asked at all.
        Assert.NotEmpty(noting.Threads);
        Assert.All(noting.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void The_tutorial_locks_stop_the_menu_button_the_close_button_and_the_tabs()
    {
        using var s = new Screen();
        // The first flag locks the menu button; the other two, set together further down, lock the
        // close button and the tabs.
        s.World.City.Dispatcher.DispatchEvent(new BlockBuildingMenuEvent(true, false, false));
        Assert.False(s.View.OpenBuildMenuButton!.Interactable);
        s.Press(s.View.OpenBuildMenuButton);
        // Ten frames give a menu that was wrongly opened the time to appear.
        s.World.Host.Frames(10);
        Assert.False(s.Mediator.IsBuildingMenuOpened);
        Assert.False(s.Menu.SceneObject.ActiveSelf);

        s.World.City.Dispatcher.DispatchEvent(new BlockBuildingMenuEvent(false, true, true));
        Assert.True(s.View.OpenBuildMenuButton.Interactable);
        s.OpenMenu();
        s.World.Host.Seconds(0.6);
        s.Press(s.Menu.OpenMilitaryBuildingsButton!);
        s.World.Host.Frames(10);
        Assert.Equal(BuildingType.Economic, s.Mediator.LastBuildingType);
        s.Press(s.Menu.CloseButton!);
        // Long enough for the menu to close, as the last step of this test shows, so being still
        // active means that the press was ignored.
        s.World.Host.Seconds(0.5);
        Assert.True(s.Menu.SceneObject.ActiveSelf);

        s.World.City.Dispatcher.DispatchEvent(new BlockBuildingMenuEvent(false, false, false));
        s.Click(s.Menu.CloseButton!);
        s.World.Host.Seconds(0.5);
        Assert.False(s.Menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_battle_button_switches_mode_and_going_back_asks_first()
    {
        using var s = new Screen();
        var modes = s.World.City.Record<ChangeGameModeEvent>();
        var asks = s.World.City.Record<ConfirmationRequestEvent>();
        var frame = s.View.RightButtonPike!;
        Assert.Equal(s.View.CloseButtonsXPosition, frame.AnchoredPosition.X);

        s.Click(s.View.RuneButton!);
        s.World.Host.Seconds(0.5);
        Assert.True(s.Mediator.IsRightMenuOpened);
        Assert.Equal(s.View.OpenButtonsXPosition, frame.AnchoredPosition.X, 2);
        Assert.Same(s.View.GlowRuneSprite, s.View.RuneButton!.GetComponent<Image>()!.Sprite);

        // One press has to do three things: ask for the battle mode, report one analytics event
        // and exchange the battle button for the one leading back.
        s.Click(s.View.BattlesButton!);
        Assert.Equal(GameState.GameMode.Battles, Assert.Single(modes).GameMode);
        Assert.Equal(new[] { BuildScreenMediator.EnterBattleModeEvent }, s.World.Analytics.Events);
        Assert.False(s.View.BattlesButton!.SceneObject.ActiveSelf);
        Assert.True(s.View.BackToCityButton!.SceneObject.ActiveSelf);

        s.Click(s.View.BackToCityButton);
        var data = Assert.Single(asks).PopupInitData;
        // The label asks to confirm the return to the city, and the description warns that
        // progress will be lost.
        Assert.Equal("返回城市确认", data.Get(PopupInitData.Keys.Label));
        Assert.Equal("你确定要返回城市吗？\n你的进度将会丢失。", data.Get(PopupInitData.Keys.Description));
        // Pressing the button only asks, so cancelling has nothing to undo and no action is passed
        // for it. The mode changes only through the confirm action, which the test calls itself
        // below.
        Assert.Null(data.Get(PopupInitData.Keys.CancelAction));
        // cancelling changes nothing
        Assert.Single(modes);
        Assert.True(s.View.BackToCityButton.SceneObject.ActiveSelf);

        ((Action)data.Get(PopupInitData.Keys.ConfirmAction)!)();
        Assert.Equal(GameState.GameMode.InCity, modes[1].GameMode);
        Assert.True(s.View.BattlesButton.SceneObject.ActiveSelf);
        Assert.False(s.View.BackToCityButton.SceneObject.ActiveSelf);

        s.World.City.Dispatcher.DispatchEvent(new OpenRightMenuBuildScreenEvent(false, false));
        // No frame passes between the event and this check, so with both flags false the menu has
        // to jump shut without sliding.
        Assert.Equal(s.View.CloseButtonsXPosition, frame.AnchoredPosition.X);
        Assert.Equal(0f, s.View.ButtonsRectCanvasGroup!.Alpha);
    }

    [Fact]
    public void One_pointer_at_most_stands_on_the_battle_button_and_the_menu_highlight_ends_its_step()
    {
        using var s = new Screen();
        var selectors = s.World.Selectors;
        s.World.City.Dispatcher.DispatchEvent(new SelectOpenBattlesButtonEvent());
        // The second request comes while the first pointer is still standing and must not add
        // another.
        s.World.City.Dispatcher.DispatchEvent(new SelectOpenBattlesButtonEvent());
        var first = Assert.Single(selectors.Shown);
        var ui = (SelectActionUI)first.SelectObject!;
        Assert.Same(s.View.BattlesButton, ui.SelectObject);
        Assert.Equal((SelectSide.Top, SelectSide.Right, "Please enter Battle mode", false), (ui.SelectCursorSide, ui.SelectTextSide, ui.Text, ui.EnableAnimation));

        selectors.Press(first);
        s.World.City.Dispatcher.DispatchEvent(new SelectOpenBattlesButtonEvent());
        // Pressing the pointer frees its place, so the next request is shown. Shown keeps the
        // pressed ones too, which puts the menu highlight below at index 2.
        Assert.Equal(2, selectors.Shown.Count);

        var ended = 0;
        s.Mediator.HighlightBuildMenuButton(new StepData(() => ended++), "建造");
        var menu = selectors.Shown[2];
        Assert.Equal(SelectActionType.SelectUI, menu.SelectActionType);
        var menuUi = (SelectActionUI)menu.SelectObject!;
        Assert.Equal((SelectSide.RightTop, SelectSide.Right, "建造"), (menuUi.SelectCursorSide, menuUi.SelectTextSide, menuUi.Text));
        Assert.Same(s.View.OpenBuildMenuButton, menuUi.SelectObject);
        // The step ends through the press on the highlighted button, when the callback given to
        // StepData runs once.
        selectors.Press(menu);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_building_selected_without_opening_is_selected_and_scrolled_to_at_the_next_opening()
    {
        using var s = new Screen();
        // The second argument is false, so the menu stays shut and the choice has to be remembered
        // until the next opening.
        s.World.City.Dispatcher.DispatchEvent(new SelectBuildingInBuildingMenuEvent(BuildingId.Watchtower, false));
        Assert.False(s.Menu.SceneObject.ActiveSelf);
        s.World.Host.RunOnLoop(() => s.Mediator.OpenBuildMenu(BuildingType.Military, false, true));
        var tower = default(BuildingItemUI);
        s.World.WaitFor("tower selected", () => (tower = s.Mediator.GetBuildingItem(BuildingId.Watchtower)) != null && tower.Selector!.ActiveSelf);
        Assert.False(s.Mediator.GetBuildingItem(BuildingId.Barracks)!.Selector!.ActiveSelf);
        // the last military card stands at the list's left edge, within the content's range
        var content = s.Menu.BuildingsContentParent!;
        // Scrolling to a later card moves the content to the left, so X is negative, and it may
        // not go further than the content is wide.
        Assert.True(content.AnchoredPosition.X < 0);
        Assert.True(content.AnchoredPosition.X >= -content.Size.X);

        // opened by the event: the category of the building, its card selected once the menu is built
        s.Mediator.CloseBuildMenu();
        s.World.Host.Seconds(0.3);
        s.World.Host.RunOnLoop(() => s.World.City.Dispatcher.DispatchEvent(new SelectBuildingInBuildingMenuEvent(BuildingId.Torch, true)));
        // The event names only the building; the menu has to find the decorative category from it
        // and select the card once it has been built.
        s.World.WaitFor("torch selected", () => s.Mediator.GetBuildingItem(BuildingId.Torch)?.Selector!.ActiveSelf == true);
        Assert.Equal(BuildingType.Decorative, s.Mediator.LastBuildingType);
    }

    [Fact]
    public void The_badge_shows_the_count_of_kinds_that_could_be_placed_and_hides_at_zero()
    {
        using var s = new Screen();
        var badge = s.View.IndicatorGameObject!;
        s.World.WaitFor("badge shown", () => badge.ActiveSelf);
        // Compared with the building system's own count, so the test does not depend on how many
        // kinds the fixture defines.
        Assert.Equal(s.World.City.Buildings.CountAllAvailableBuildings().ToString(), s.View.IdicatorText!.Text);

        // nothing placeable any more: the next refresh after a placement hides the badge
        foreach (var def in s.World.City.Defs.Defs) def.LimitOnMap = 0;
        // Changing the definitions announces nothing by itself, so this event is what makes the
        // badge count again. No barracks is really placed.
        s.World.City.Dispatcher.DispatchEvent(new BuildingPlacedEvent(BuildingId.Barracks, BuildingType.Military));
        s.World.WaitFor("badge hidden", () => !badge.ActiveSelf);

        // a decorative level change does not count, but still rebuilds an open menu
        s.Mediator.OpenBuildMenu(BuildingType.Military, false, false);
        s.World.WaitFor("cards", () => s.Mediator.BuildingItems.Count > 0);
        // Kept to recognise the rebuild: a new menu has a different card object in the first
        // place.
        var before = s.Mediator.BuildingItems[0];
        // Switched on by hand although the count is zero. A new count would hide it, so finding it
        // still on after the rebuild shows that the decorative change caused none.
        badge.SetActive(true);
        s.World.City.Dispatcher.DispatchEvent(new BuildingLevelChangedEvent(BuildingId.Torch, BuildingType.Decorative, 1));
        s.World.WaitFor("menu rebuilt", () => s.Mediator.BuildingItems.Count > 0 && s.Mediator.BuildingItems[0] != before);
        Assert.True(badge.ActiveSelf);
    }
}
