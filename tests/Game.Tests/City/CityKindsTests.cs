/*
 * Checks how each kind of city building behaves, with the stress on the two collectors: the
 * sawmill's, which stores resources over clock time, and the props', which pays in steps while a
 * builder works. Most tests make a city from the shared kinds, spawn a building, drive it through
 * AcceptBuilding or a Selected view state, then move time and compare the wallet, the recorded
 * events and the icons. AdvanceClock jumps the clock, while Seconds and Frames run the game so
 * that periodic checks happen. Saved state such as TutorialState picks the path a collector takes,
 * so a test that needs it writes it before the sawmill is built or loaded.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;
using Castellan.Game.Popups;

namespace Castellan.Game.Tests.City;

public class CityKindsTests
{
    /// <summary>
    /// Raises the click event itself instead of sending a pointer press, so a test that cares
    /// whether the button takes taps asks ButtonEnabled separately.
    /// </summary>
    private static void Tap(BuildingResourceIconView icon) => icon.CollectButton!.OnClick.Invoke();

    private static bool ButtonEnabled(BuildingResourceIconView icon) => icon.CollectButton!.Enabled;

    /// <summary>
    /// The limit of 20 leaves room for several buildings of one id, as the restart test with two
    /// mushrooms needs. One level is enough here because no test upgrades these kinds.
    /// </summary>
    private static BuildingDef Def(BuildingId id, BuildingType type) => new() { BuildingId = id, BuildingType = type, LimitOnMap = 20, Label = id.ToString(), BuildingLevels = new[] { CityFixture.Level(1, 0) } };

    /// <summary>
    /// Sawmill, Barracks and BuildersHut are spawned by the tests but not listed, so their
    /// definitions have to come from the fixture. Storehouse must stay undefined, since the first
    /// test relies on its spawn giving null.
    /// </summary>
    private static readonly BuildingDef[] Kinds =
    {
        Def(BuildingId.Quarry, BuildingType.Economic), Def(BuildingId.Goldmine, BuildingType.Economic),
        Def(BuildingId.RStraightLeft, BuildingType.Decorative), Def(BuildingId.BrokenCityWalls, BuildingType.Military),
        Def(BuildingId.Mushroom, BuildingType.Props), Def(BuildingId.Thorns, BuildingType.Props),
        Def(BuildingId.Crystall, BuildingType.Props),
    };

    private static CityFixture City()
    {
        var city = new CityFixture(Kinds, kinds: true);
        GiveIconTemplate(city);
        return city;
    }

    /// <summary>
    /// The icon template has to be in place before a collector shows its icon. The restored sawmill
    /// test calls this again after Restart and before LoadBuildings.
    /// </summary>
    private static void GiveIconTemplate(CityFixture city)
    {
        city.ActionDefs.BuildingResourceIconPrefab = BuildingViewTemplates.ResourceIcon();
    }

    /// <summary>
    /// Goes through the dispatcher as game code would, not into the characteristics directly. The
    /// value is boxed, so callers pass longs such as 60L; a plain 60 would be boxed as an int,
    /// which is a different type.
    /// </summary>
    private static void Set(CityFixture city, Enum characteristic, object value) =>
        city.Dispatcher.DispatchEvent(new SetGameCharacteristicEvent(characteristic, value));

    /// <summary>
    /// Taps on props are simulated by changing the state of this view. Both null-forgiving marks
    /// assume a spawned building whose prefab carries a BuildingView.
    /// </summary>
    private static BuildingView ViewOf(IBuildingController b) => b.GetBuildingGameObject()!.GetComponent<BuildingView>()!;

    /// <summary>
    /// IsType wants the exact class, so a Sawmill that came back as a plain DefaultController, or a
    /// DefaultController case that came back as a subclass, fails.
    /// </summary>
    [Theory]
    [InlineData(BuildingId.Goldmine, typeof(DefaultController))]
    [InlineData(BuildingId.RStraightLeft, typeof(DecorativeController))]
    [InlineData(BuildingId.Thorns, typeof(Thorn))]
    [InlineData(BuildingId.Sawmill, typeof(Sawmill))]
    [InlineData(BuildingId.Barracks, typeof(Barracks))]
    [InlineData(BuildingId.BuildersHut, typeof(BuildersHut))]
    public void Each_id_spawns_its_kind(BuildingId id, Type kind)
    {
        using var city = City();
        Assert.IsType(kind, city.Buildings.SpawnBuilding(id, new Vector3Int(4, 4)));
        Assert.Null(city.Buildings.SpawnBuilding(BuildingId.Storehouse, new Vector3Int(0, 0))); // no definition
    }

    /// <summary>
    /// The barracks stay in Prebuilding until someone accepts them, while the ruined wall becomes
    /// built with no AcceptBuilding call.
    /// </summary>
    [Fact]
    public void Forced_kinds_come_back_in_placing_while_the_ruined_wall_honours_the_flag()
    {
        using var city = City();
        var barracks = city.Buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(0, 0))!;
        var wall = city.Buildings.SpawnBuilding(BuildingId.BrokenCityWalls, new Vector3Int(6, 6))!;
        Assert.Equal(BuildingControllerState.Prebuilding, barracks.GetState());
        // Two frames end before the wall's tenth of a second is over, and the 0.2 s below carries
        // it past that point.
        city.Frames(2);
        Assert.False(wall.IsBuilded()); // it waits a tenth of a second first
        city.Host.Seconds(0.2);
        Assert.True(wall.IsBuilded());
    }

    [Fact]
    public void A_finished_builders_hut_makes_the_free_speed_up_available_and_offers_the_queue()
    {
        using var city = City();
        var queue = city.Record<BuildingQueueEvent>();
        var hut = (BuildersHut)city.Buildings.SpawnBuilding(BuildingId.BuildersHut, new Vector3Int(0, 0))!;
        Assert.False(city.Buildings.IsFreeSkipAvailable());
        // No time is run between accepting and the next check, so this hut is finished at once and
        // the free speed-up must follow from that alone.
        hut.AcceptBuilding();
        Assert.True(city.Buildings.IsFreeSkipAvailable());
        // The action opens nothing here; it dispatches a BuildingQueueEvent whose init data names
        // the screen, and that is what gets recorded.
        hut.InvokeAction(BuildingActionType.BuilderQueue);
        Assert.Equal("BuildersHut", Assert.Single(queue).ViewInitData.Get(PopupInitData.Keys.Screen));
    }

    /// <summary>
    /// Returns a finished sawmill with an empty wood wallet: the 20 wood given is used up by
    /// accepting, so later balances are exactly what was collected. Production is per hour, so the
    /// default 60 means one unit a minute. Both characteristics are set after the building is
    /// finished.
    /// </summary>
    private static Sawmill BuiltSawmill(CityFixture city, long production = 60, long capacity = 100)
    {
        var sawmill = (Sawmill)city.Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(4, 4))!;
        city.Give(CityFixture.Wood, 20); // its level 0
        sawmill.AcceptBuilding();
        Assert.True(sawmill.IsBuilded());
        Set(city, GameCharacteristicType.WoodProduction, production);
        Set(city, GameCharacteristicType.WoodCapacity, capacity);
        return sawmill;
    }

    /// <summary>
    /// Follows one full cycle: too early for an icon, icon shown, store capped, tap, and an empty
    /// store again.
    /// </summary>
    [Fact]
    public void A_sawmill_shows_its_icon_after_three_minutes_holds_no_more_than_its_capacity_and_pays_it_on_a_tap()
    {
        using var city = City();
        // With this state saved the collector follows its normal timing. Without it, as in the
        // tutorial test below, a full icon is up within two frames and pays a fixed 90.
        SaveSystem.Save(SaveKeys.TutorialState, 2);
        var collected = city.Record<CollectedResourcesInCityEvent>();
        var module = BuiltSawmill(city).ResourceCollector!;

        // Only the clock jumps here. The collector looks every five seconds of running time, so
        // the 5.5 s that follow contain one check, at 175 s, when 175 / 60 gives 2 whole units.
        city.Host.AdvanceClock(TimeSpan.FromSeconds(170));
        city.Host.Seconds(5.5); // a check at 175 s: 2 units stored, too early
        Assert.Equal(2, module.GetStoredAmount());
        Assert.Null(module.ResourceIcon);
        // The clock stood at 175.5 s, so it now reads 179.5 s and the next check falls at about
        // 184 s, past the three minutes.
        city.Host.AdvanceClock(TimeSpan.FromSeconds(4));
        city.Host.Seconds(5); // the next check comes after 180 s
        var icon = module.ResourceIcon!;
        Assert.NotNull(icon);

        // Two more hours at 60 an hour would add 120 units to the 3 already there; the capacity
        // cuts this to 100.
        city.Host.AdvanceClock(TimeSpan.FromHours(2));
        Assert.Equal(100, module.GetStoredAmount());
        Tap(icon);
        Assert.Equal(100, city.Economy.GetCurrency(CityFixture.Wood));
        Assert.Equal(100, Assert.Single(collected).CollectedAmount);
        // The statistic rises by the amount collected, not by the number of taps.
        Assert.Equal(100L, city.Characteristics.GetCharacteristicValue(StatisticType.CountOfCollectedWoodFromBuilding));
        Assert.Null(module.ResourceIcon);
        Assert.Equal(0, module.GetStoredAmount());
    }

    /// <summary>Both icons stand on the top of the building: the finished upgrade's and the stored wood's. Over
    /// each other the wood hid the upgrade until it was collected.</summary>
    [Fact]
    public void A_sawmills_finished_upgrade_and_its_stored_wood_stand_side_by_side()
    {
        using var city = City();
        SaveSystem.Save(SaveKeys.TutorialState, 2);
        var sawmill = BuiltSawmill(city);
        // Gives this sawmill the action definitions from CityDefinitions, keeping the fixture's
        // building definitions, before the upgrade that will show its icon.
        sawmill.SetDefs(CityDefinitions.LoadActionDefs(), city.Defs);
        city.Give(CityFixture.Wood, 30);
        Assert.True(city.Buildings.TryStartUpgrade(sawmill.GetId()));
        // 200 s is enough for both icons: the upgrade has finished, and the wood is past its three
        // minutes. The 5.5 s after it guarantee one of the collector's five-second checks.
        city.Wait(TimeSpan.FromSeconds(200));
        city.Host.Seconds(5.5);
        var upgrade = sawmill.CollectIcon!;
        var wood = sawmill.ResourceCollector!.ResourceIcon!;
        Assert.True(upgrade != null && wood != null, "both icons are up");
        // Gives both icons frames in which to take their places before they are measured.
        city.Frames(2);
        var a = WorldBox(upgrade!.Transform);
        var b = WorldBox(wood!.Transform);
        // Two boxes cover each other only if their ranges cross on X and on Y. The comparisons are
        // strict, so boxes that merely touch, such as X 0 to 1 and X 1 to 2, do not count.
        var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
        Assert.False(overlap, $"the upgrade's icon at {a} and the wood's at {b} cover each other");

        // once the upgrade is collected the wood's icon goes back over the middle of the building
        var middle = wood.Transform.Position.X;
        upgrade.CollectButton!.OnClick.Invoke();
        city.Host.Seconds(1);
        Assert.Equal(sawmill.GetBuildingGameObject()!.Transform.Position.X, wood.Transform.Position.X, 3);
        // Here middle is the wood icon's X from when both icons were up. It must differ from the
        // final X, or an icon that had never moved aside would pass the line above.
        Assert.NotEqual(middle, wood.Transform.Position.X);
    }

    /// <summary>
    /// Carries two opposite corners of the rect into world space and sorts them per axis, so a
    /// mirrored scale still gives Min below Max. It assumes icons that are not rotated, and the
    /// cast throws for a plain Transform.
    /// </summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) WorldBox(Transform t)
    {
        var rt = (RectTransform)t;
        var r = rt.Rect;
        var a = rt.TransformPoint(new System.Numerics.Vector3(r.XMin, r.YMin, 0));
        var b = rt.TransformPoint(new System.Numerics.Vector3(r.XMax, r.YMax, 0));
        return (new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    /// <summary>
    /// No TutorialState is saved here, which is what selects the tutorial path. The first tap pays
    /// 90 although hardly any time has passed.
    /// </summary>
    [Fact]
    public void During_the_tutorial_the_sawmill_offers_a_full_icon_that_pays_the_fixed_amount_once()
    {
        using var city = City();
        var module = BuiltSawmill(city).ResourceCollector!;
        city.Frames(2);
        var icon = module.ResourceIcon!;
        Assert.NotNull(icon);
        city.Frames(2);
        // A full icon is the empty offset plus the whole span, not simply 1, so the expected value
        // is built from the view's own constants.
        Assert.Equal(BuildingResourceIconView.EmptyFill + BuildingResourceIconView.FillSpan, icon._resourceBackgroundFill!.FillAmount, 3);
        Assert.True(icon._selector!.ActiveSelf);
        Tap(icon);
        Assert.Equal(90, city.Economy.GetCurrency(CityFixture.Wood));
        city.Host.AdvanceClock(TimeSpan.FromHours(1));
        // Collects without the icon. One hour at 60 an hour adds 60 to the 90, giving 150; a
        // second fixed payment would have given 180.
        module.CollectNow();
        Assert.Equal(150, city.Economy.GetCurrency(CityFixture.Wood));
    }

    /// <summary>
    /// The collection time comes from the save, so the hour spent outside the game counts as
    /// production.
    /// </summary>
    [Fact]
    public void A_restored_sawmill_resumes_collecting_from_its_stored_time()
    {
        using var city = City();
        SaveSystem.Save(SaveKeys.TutorialState, 2);
        BuiltSawmill(city);
        city.Restart(TimeSpan.FromHours(1));
        GiveIconTemplate(city);
        SaveSystem.Save(SaveKeys.TutorialState, 2);
        // Production and capacity are set again for the new run, before LoadBuildings brings the
        // sawmill back.
        Set(city, GameCharacteristicType.WoodProduction, 60L);
        Set(city, GameCharacteristicType.WoodCapacity, 100L);
        city.Buildings.LoadBuildings();
        var sawmill = (Sawmill)city.Buildings.GetBuilding(BuildingId.Sawmill)!;
        Assert.True(sawmill.IsBuilded());
        city.Frames(2);
        Assert.NotNull(sawmill.ResourceCollector!.ResourceIcon);
        // One hour at 60 an hour is 60 units; the range leaves room for the little time that runs
        // after loading.
        Assert.InRange(sawmill.ResourceCollector.GetStoredAmount(), 60, 61);
    }

    [Fact]
    public void Stored_collection_times_have_one_fixed_form_and_bad_text_counts_as_now()
    {
        // The start time has whole seconds, so the text form loses nothing and the saved time can
        // be compared exactly further down.
        using var host = new HeadlessHost(startUtc: new DateTime(2026, 5, 1, 8, 30, 15, DateTimeKind.Utc));
        var module = new ResourceCollectorBuildingModule();
        // The module is used without a building or a city. Only the key prefix "Sawmill123" and
        // the clock matter to what is checked, so the other collaborators are null.
        module.Setup(null, null, null, null, null, null, null, GameCharacteristicType.WoodProduction, GameCharacteristicType.WoodCapacity,
            CityFixture.Wood, BuildingId.Sawmill, "Sawmill123", null);
        var saved = Clock.UtcNow;
        module.ResetCollectionTime();
        // One fixed form, whatever the device's language or region: UTC with whole seconds.
        Assert.Equal("2026-05-01T08:30:15Z", StoredSettings.GetString(module.StoredKey));
        // Moving the clock separates the two possible answers: the stored time is now five minutes
        // behind the current one.
        host.AdvanceClock(TimeSpan.FromMinutes(5));
        Assert.Equal(saved, module.GetLastCollectionTime());
        Assert.Equal("Sawmill123_lastTimeCollected", module.StoredKey);
        // Text that is not a time reads as the current moment, so no elapsed time can be paid for
        // it.
        StoredSettings.SetString(module.StoredKey, "yesterday");
        Assert.Equal(Clock.UtcNow, module.GetLastCollectionTime());
    }

    [Fact]
    public void A_mushroom_is_gathered_step_by_step_and_then_removed()
    {
        using var city = City();
        // Replaces real builder walks with recorded trips. Gathering starts only when the test
        // calls Arrive, so the seconds below are counted from there.
        var paths = city.FakeBuilders();
        Set(city, GameCharacteristicType.BuildersInResourcesCount, 0L);
        var notices = city.Record<TopNotificationEvent>();
        var paid = city.Record<CollectedResourcesInPropsEvent>();
        var full = city.Record<PropsFullCollectedEvent>();
        var mushroom = city.Buildings.SpawnBuilding(BuildingId.Mushroom, new Vector3Int(5, 5))!;
        var view = ViewOf(mushroom);

        // Selecting the prop is what asks for a builder. With a limit of 0 the request ends in one
        // notice and no trip.
        view.ChangeState(BuildingViewState.Selected, false); // every prop builder is busy
        Assert.Single(notices);
        Assert.Empty(paths.Trips);
        Set(city, GameCharacteristicType.BuildersInResourcesCount, 1L);
        view.ChangeState(BuildingViewState.Selected, false);
        view.ChangeState(BuildingViewState.Selected, false); // on its way already
        var trip = Assert.Single(paths.Trips);

        trip.Arrive();
        // A step takes two seconds and pays 2. After 19.9 s nine steps are done; the next 0.2 s
        // completes the tenth and reaches the capacity of 20.
        city.Host.Seconds(19.9);
        Assert.Equal(9, paid.Count);
        Assert.Empty(full);
        city.Host.Seconds(0.2);
        Assert.Equal(Enumerable.Repeat(2L, 10), paid.Select(p => p.CollectedAmount));
        Assert.Equal(20, Assert.Single(full).CollectedAmount);
        Assert.Equal(20, city.Economy.GetCurrency(CityFixture.Crystal));
        Assert.Equal(1L, city.Characteristics.GetCharacteristicValue(StatisticType.CountOfClearedProps));
        // Reaching the capacity removes the building and its builder path, with no tap needed.
        Assert.Null(city.Buildings.GetBuilding(mushroom.GetId()));
        Assert.Contains(mushroom.GetId(), paths.Removed);
        Assert.Equal(Clock.UtcNow, SaveSystem.Load(SaveKeys.LastPropCollectionTime, DateTime.MinValue), TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_prop_that_has_begun_paying_is_spent_for_the_save_so_a_restart_cannot_pay_it_again()
    {
        using var city = City();
        var paths = city.FakeBuilders();
        Set(city, GameCharacteristicType.BuildersInResourcesCount, 1L);
        var waiting = city.Buildings.SpawnBuilding(BuildingId.Mushroom, new Vector3Int(2, 2))!; // never tapped
        var mushroom = city.Buildings.SpawnBuilding(BuildingId.Mushroom, new Vector3Int(5, 5))!;
        ViewOf(mushroom).ChangeState(BuildingViewState.Selected, false);
        paths.Trips[0].Arrive();
        // One second is less than the two-second step, so nothing has been paid and the prop is
        // not yet spent.
        city.Host.Seconds(1);
        city.Restart(TimeSpan.Zero); // a builder on its way pays nothing: the prop comes back whole
        city.Buildings.LoadBuildings();
        Assert.Equal(2, city.Buildings.GetBuildings(BuildingId.Mushroom).Count());

        // After the restart the test needs new fake builders, the builder limit again, and the
        // mushroom looked up by its position, because the earlier references belong to the
        // previous run.
        paths = city.FakeBuilders();
        Set(city, GameCharacteristicType.BuildersInResourcesCount, 1L);
        mushroom = city.Buildings.GetBuildings(BuildingId.Mushroom).Single(b => BuildingSystem.FootprintOf(b)!.Area.Position == new Vector3Int(5, 5));
        ViewOf(mushroom).ChangeState(BuildingViewState.Selected, false);
        paths.Trips[0].Arrive();
        city.Host.Seconds(6.1); // three steps of 2 paid out of ten
        Assert.Equal(6, city.Economy.GetCurrency(CityFixture.Crystal));
        Assert.NotNull(city.Buildings.GetBuilding(mushroom.GetId())); // still gathered in this run

        // The save must hold both sides of the payment: the 6 crystals come back and the
        // half-gathered mushroom does not. The untouched one at (2, 2) shows that only the started
        // prop is dropped.
        city.Restart(TimeSpan.FromMinutes(1));
        city.Economy.LoadCurrencies();
        city.Buildings.LoadBuildings();
        Assert.Equal(6, city.Economy.GetCurrency(CityFixture.Crystal));
        var left = Assert.Single(city.Buildings.GetBuildings(BuildingId.Mushroom));
        Assert.Equal(new Vector3Int(2, 2), BuildingSystem.FootprintOf(left)!.Area.Position);
        Assert.False(StartCityLayout.ArePropsDue(24.0)); // nor do the start props bring it back whole today
    }

    [Fact]
    public void Thorns_pay_nothing_while_gathered_and_everything_on_the_tap_of_their_full_icon()
    {
        using var city = City();
        var paths = city.FakeBuilders();
        Set(city, GameCharacteristicType.BuildersInResourcesCount, 1L);
        var thorn = (Thorn)city.Buildings.SpawnBuilding(BuildingId.Thorns, new Vector3Int(5, 5))!;
        ViewOf(thorn).ChangeState(BuildingViewState.Selected, false);
        // The icon is already up while the builder is still walking, but its button stays off
        // until gathering is complete.
        var icon = thorn.PropsModule!.ResourceIcon!;
        Assert.NotNull(icon);
        Assert.False(ButtonEnabled(icon));
        paths.Trips[0].Arrive();
        // 31 s covers the whole gathering. The balance of 0 shows that the steps only fill the
        // icon, and the 15 arrive together on the tap.
        city.Host.Seconds(31);
        Assert.Equal(0, city.Economy.GetCurrency(CityFixture.Premium));
        Assert.True(icon._shineAnimation!.ActiveSelf && ButtonEnabled(icon));
        Assert.NotNull(city.Buildings.GetBuilding(thorn.GetId())); // it waits for the tap
        Tap(icon);
        Assert.Equal(15, city.Economy.GetCurrency(CityFixture.Premium));
        Assert.Null(city.Buildings.GetBuilding(thorn.GetId()));
    }

    /// <summary>
    /// No TutorialState is saved, so these are the tutorial's numbers: at 10 a step the capacity of
    /// 30 is reached in three steps.
    /// </summary>
    [Fact]
    public void A_crystal_pays_its_tutorial_production()
    {
        using var city = City();
        var crystal = (Crystall)city.Buildings.SpawnBuilding(BuildingId.Crystall, new Vector3Int(5, 5))!;
        Assert.Equal(10, crystal.PropsModule!.Production);
        Assert.Equal(30, crystal.PropsModule.Capacity);
    }

    /// <summary>
    /// A production of 0 would never reach the capacity. Check reports the entry and also changes
    /// it, setting production to the capacity of 10, so gathering ends after one step.
    /// </summary>
    [Fact]
    public void A_prop_table_without_production_is_refused_so_gathering_always_ends()
    {
        using var host = new HeadlessHost();
        var def = new ResourcePropsDef { _props = new[] { new ResourcePropsDef.Prop { BuildingId = BuildingId.Tree, Production = 0, Capacity = 10 } } };
        var report = new ContentReport();
        def.Check(report);
        Assert.Contains(report.Lines, e => e.Contains("prop Tree: needs a positive production"));
        Assert.Equal(10, def.Get(BuildingId.Tree).Production);
    }

    /// <summary>
    /// Runs the props collector alone, with its own dispatcher and text pool and no city, so the
    /// payments seen here come from this module.
    /// </summary>
    [Fact]
    public void A_prop_pays_one_production_every_step_with_a_floating_text_from_the_pool()
    {
        using var host = new HeadlessHost();
        var dispatcher = new Kavrel.EventDispatcher();
        var pool = new SceneObject("Pool").AddComponent<CollectionViewPool>();
        pool._textPrefab = BuildingViewTemplates.Attach(new BuildingActionDefs()).CollectionTextPrefab!.GetComponent<CollectionTextView>()!;
        pool.Construct(new Kavrel.Injector(typeof(Kavrel.InjectAttribute)));
        var paid = new List<CollectedResourcesInPropsEvent>();
        var full = new List<PropsFullCollectedEvent>();
        dispatcher.AddListener<CollectedResourcesInPropsEvent>(paid.Add);
        dispatcher.AddListener<PropsFullCollectedEvent>(full.Add);
        var ended = 0;
        var module = new ResourceCollectorPropsModule();
        module.Setup(CityFixture.Crystal, BuildingId.Crystall, 3, 30, new BuildingSettingsDef(), null, new SceneObject("Prop"), null, null,
            dispatcher, pool, false, () => ended++, null);
        module.StartCollecting();
        // The first step is due at 2 s. Another 18 s brings the total to 20.05 s, just past the
        // tenth step, and 10 steps of 3 make the capacity of 30.
        host.Seconds(2.05);
        Assert.Single(paid);
        var text = Assert.Single(pool.Pool.Elements);
        Assert.True(text.SceneObject.ActiveSelf);
        Assert.Equal(0f, text.Transform.LocalScale.Z);
        host.Seconds(18);
        Assert.Equal(Enumerable.Repeat(3L, 10), paid.Select(p => p.CollectedAmount));
        Assert.Equal(30, Assert.Single(full).CollectedAmount);
        // The callback given to Setup must run once only, as it is the owner's signal that
        // gathering is over.
        Assert.Equal(1, ended);
    }
}
