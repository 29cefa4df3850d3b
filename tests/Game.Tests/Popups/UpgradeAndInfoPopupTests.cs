/*
 * Drives the upgrade and info popups from opening to closing against a PopupWorld that each test
 * creates and disposes. Built finishes a building first, OpenUpgrade or OpenInfo then opens its
 * popup and runs a frame, and the test reads texts and panels off the returned view or taps its
 * buttons. Outcomes the view does not show are read from the building controller, the world's
 * notices and lists filled by Record. A recorder has to be in place before the action whose events
 * it counts.
 */
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Popups;
using Castellan.Game.Tests.City;
using Kavrel;

namespace Castellan.Game.Tests.Popups;

/// <summary>The upgrade and building info popups, opened from the buildings' own buttons.</summary>
public class UpgradeAndInfoPopupTests
{
    /// <summary>
    /// Spawns a building and runs two frames, after which it must count as built. Tests that place
    /// several buildings pass coordinates that keep them apart, such as (4, 4) and (8, 0), since
    /// the default is the origin.
    /// </summary>
    private static IBuildingController Built(PopupWorld world, BuildingId id, int x = 0, int y = 0)
    {
        var b = world.City.Buildings.SpawnBuilding(id, new Vector3Int(x, y))!;
        world.City.Frames(2);
        Assert.True(b.IsBuilded());
        return b;
    }

    /// <summary>
    /// Opens the popup by dispatching the request event directly, with the instance id under "ID"
    /// and the definition's label under "Label". The frame after opening runs before any test reads
    /// the view.
    /// </summary>
    private static UpgradePopupView OpenUpgrade(PopupWorld world, IBuildingController building)
    {
        var data = new PopupInitData(); // as the building's upgrade button fills it
        data.Add("ID", building.GetId());
        data.Add("Label", world.City.Defs.GetDef(building.GetBuildingId())!.Label);
        world.Dispatch(new UpgradeRequestEvent(data));
        var popup = world.Open<UpgradePopupMediator>();
        Assert.NotNull(popup);
        world.Host.Frame();
        return popup!.UIgo.GetComponent<UpgradePopupView>()!;
    }

    /// <summary>
    /// Looks at direct children only and skips those without a T, so a row's index follows the
    /// order of the children in the panel.
    /// </summary>
    private static List<T> Rows<T>(RectTransform? parent) where T : Component =>
        parent!.Children.Select(c => c.SceneObject.GetComponent<T>()).Where(c => c != null).ToList()!;

    [Fact]
    public void The_upgrade_page_shows_levels_costs_in_red_when_unaffordable_characteristics_and_the_level_table()
    {
        using var world = new PopupWorld();
        var hall = Built(world, BuildingId.CityHall);
        // Covers the wood cost of 100 exactly and leaves the 10 crystals unpaid, so just the
        // second requirement turns red.
        world.City.Give(CityFixture.Wood, 100);
        var view = OpenUpgrade(world, hall);

        Assert.Equal("1/3", view.LevelTransferLabelText!.Text);
        Assert.Equal(new[] { ("100", false), ("10", true) }, Rows<UpgradeResourceRequirementItem>(view.RequirementsPanelParent).Select(r => (r._amountText!.Text, r.IsRed)));
        Assert.Equal(((long)600).ToShortDurationString(), view.UpgradeTimeCountText!.Text);
        Assert.Equal(world.City.Buildings.GetInstantPrice(600).ToString(), view.InstantUpgradePriceText!.Text);

        // Row 0 is the level change, ending in "2"; the characteristics start at row 1, hence the
        // Skip(1) below.
        var rows = Rows<InfoCharItem>(view.CharacteristicPanelParent);
        Assert.Equal(new[] { "力量" }, rows.Skip(1).Select(r => r.CharacteristicName!.Text));
        Assert.Equal(("0", "50"), (rows[1].CharacteristicFromValue!.Text, rows[1].CharacteristicToValue!.Text));
        Assert.Equal("2", rows[0].CharacteristicToValue!.Text);
        // These rows show a value before and after the upgrade, so they take the two-element
        // height. The divider is off on the last row.
        Assert.All(rows, r => Assert.Equal(r._twoElementsHeight, r.Height));
        Assert.Equal(new[] { true, false }, rows.Select(r => r.Divider!.ActiveSelf));

        // the details page: a column per characteristic any level raises, one row per level, the current one highlighted
        Assert.Equal("等级.", view.Table!.GetHeaderCell(0)!._cellText!.Text);
        Assert.Equal("力量", view.Table.GetHeaderCell(2)!._cellText!.Text);
        Assert.Equal(3, view.Table.RowCount);
        // GetCell takes the row first, then the column. The values come from row 1 column 0 (level
        // 2), row 1 column 1, and row 2 column 2, the 力量 column for level 3.
        Assert.Equal(new[] { "2", "2", "0" }, view.Table.GetCellsOfRow(1)!.Select(c => c._cellText!.Text).Take(1).Concat(new[] { view.Table.GetCell(1, 1)!._cellText!.Text, view.Table.GetCell(2, 2)!._cellText!.Text }));
        // The hall is at level 1, so row 0 is the bold one; row index is level minus one.
        Assert.True(view.Table.GetCell(0, 0)!._cellText!.Bold);
        Assert.False(view.Table.GetCell(1, 0)!._cellText!.Bold);
        Assert.False(view.Table.GetRow(2)!.Divider!.ActiveSelf);

        // Details and upgrade are two panels of the same popup, and the buttons swap which one is
        // active.
        world.Tap(view.OpenDetailsButton);
        Assert.True(view.DetailsPopup!.ActiveSelf);
        Assert.False(view.UpgradePopup!.ActiveSelf);
        world.Tap(view.DetailsBackButton);
        Assert.True(view.UpgradePopup.ActiveSelf);
    }

    /// <summary>
    /// Both outcomes close the popup and unlock the camera once. They differ in whether
    /// construction starts or the lack event and the notice are raised.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_regular_upgrade_starts_or_reports_the_lack_of_resources_and_closes_unlocking_the_camera(bool affordable)
    {
        using var world = new PopupWorld();
        var hall = Built(world, BuildingId.CityHall);
        if (affordable)
        {
            // Exactly the cost of level 2, so paying to the last unit is still affordable.
            world.City.Give(CityFixture.Wood, 100);
            world.City.Give(CityFixture.Crystal, 10);
        }
        // Recording begins before the popup opens, so a second unlock anywhere between opening and
        // closing would fail the Single check.
        var lack = world.Record<LackOfResourcesForUpgradeEvent>();
        var unlocks = world.Record<UnlockCameraOnBuildingEvent>();
        var view = OpenUpgrade(world, hall);

        world.Tap(view.RegularUpgradeButton);
        Assert.Equal(affordable, hall.IsInConstruction());
        Assert.Equal(affordable ? 0 : 1, lack.Count);
        Assert.Equal(affordable ? Array.Empty<string>() : new[] { "升级需要更多资源" }, world.Notices.Select(n => n.NotificationText));
        Assert.Null(world.Open<UpgradePopupMediator>());
        Assert.Single(unlocks);
    }

    [Fact]
    public void While_a_finished_upgrade_waits_to_be_collected_no_upgrade_is_offered_and_no_lack_of_resources_is_claimed()
    {
        using var world = new PopupWorld();
        var hall = (BuildingController<BuildingView>)Built(world, BuildingId.CityHall);
        world.City.Give(CityFixture.Wood, 100);
        world.City.Give(CityFixture.Crystal, 10);
        Assert.True(world.City.Buildings.TryStartUpgrade(hall.GetId()));
        // The upgrade takes 600 seconds; one more second puts it past its end, where it waits for
        // collection instead of applying itself.
        world.City.Wait(TimeSpan.FromSeconds(601));
        Assert.True(hall.IsCollectionPending);
        world.City.Give(CityFixture.Wood, 50); // the next level could be paid, and needs no other building here
        // Index 2 is level 3, whose sawmill requirement would block the upgrade by itself. With it
        // cleared and the wood given, the pending collection is the only reason left for refusing.
        world.City.Defs.GetDef(BuildingId.CityHall)!.BuildingLevels[2].BuildingRequirements = Array.Empty<BuildingRequirements>();

        world.City.Buildings.CheckBuildingsUpgradeAvailability();
        Assert.False(hall.View!.UpgradeIndicatorShown);
        var lack = world.Record<LackOfResourcesForUpgradeEvent>();
        // Taken as a baseline, because the finished upgrade has already raised a notice and the
        // check below is that no further one comes.
        var notices = world.Notices.Count; // the collect notice
        var view = OpenUpgrade(world, hall);
        Assert.False(view.RegularUpgradeButton!.Interactable);
        Assert.False(view.InstantlyUpgradeButton!.Interactable);
        // Press is used on buttons just found not interactable; neither the notices nor the
        // recorded lack events may change.
        world.Press(view.RegularUpgradeButton);
        world.Press(view.InstantlyUpgradeButton);
        Assert.Equal(notices, world.Notices.Count);
        Assert.Empty(lack);

        // Once collected, the same availability check turns the indicator on, which shows that the
        // pending upgrade was what held it back.
        Assert.True(hall.CollectPendingUpgrade());
        world.City.Buildings.CheckBuildingsUpgradeAvailability();
        Assert.True(hall.View.UpgradeIndicatorShown);
    }

    [Fact]
    public void With_every_city_builder_busy_the_regular_upgrade_opens_the_building_queue_and_stays_open()
    {
        using var world = new PopupWorld();
        // Leaves the city a single builder, which the sawmill upgrade below occupies.
        world.Dispatch(new SetGameCharacteristicEvent(GameCharacteristicType.BuildersInCityCount, 1L));
        var hall = Built(world, BuildingId.CityHall);
        var sawmill = Built(world, BuildingId.Sawmill, 4, 4);
        // Pays for the sawmill only, so the hall's 100 wood and 10 crystals are missing too. A
        // plain lack of resources would close the popup; that it stays open shows the busy builder
        // is dealt with first.
        world.City.Give(CityFixture.Wood, 30);
        Assert.True(world.City.Buildings.TryStartUpgrade(sawmill.GetId()));
        var view = OpenUpgrade(world, hall);

        world.Tap(view.RegularUpgradeButton);
        Assert.NotNull(world.Open<UpgradePopupMediator>());
        Assert.NotNull(world.Open<BuildingQueuePopupMediator>());
        Assert.False(hall.IsInConstruction());
    }

    [Fact]
    public void An_instant_upgrade_stays_open_on_the_following_level_and_a_requirement_row_leads_to_the_missing_building()
    {
        using var world = new PopupWorld();
        var hall = Built(world, BuildingId.CityHall);
        var view = OpenUpgrade(world, hall);
        var menu = world.Record<SelectBuildingInBuildingMenuEvent>();

        world.Tap(view.InstantlyUpgradeButton); // no premium currency yet
        Assert.Equal("您没有足够的资源进行即时升级", Assert.Single(world.Notices).NotificationText);
        Assert.Equal(1, hall.GetCurrentLevel().LevelNumber);

        // The premium currency is given together with the ordinary cost of level 2, 100 wood and
        // 10 crystals.
        world.City.Give(CityFixture.Premium, 1000);
        world.City.Give(CityFixture.Wood, 100);
        world.City.Give(CityFixture.Crystal, 10);
        world.Tap(view.InstantlyUpgradeButton);
        // The popup was never closed, so the view fetched before the purchase is read again after
        // this frame and must show level 2 of 3.
        world.Host.Frame();
        Assert.Equal(2, hall.GetCurrentLevel().LevelNumber);
        Assert.NotNull(world.Open<UpgradePopupMediator>());
        Assert.Equal("2/3", view.LevelTransferLabelText!.Text);
        // The highlight moves from row 0 to row 1 along with the level.
        Assert.True(view.Table!.GetCell(1, 0)!._cellText!.Bold);
        Assert.False(view.Table.GetCell(0, 0)!._cellText!.Bold);

        // level 3 needs a sawmill at level 2, which the city does not have: no build time shows, not even the one
        // of the level just bought
        Assert.False(view.UpgradeButtonsPanel!.ActiveSelf);
        Assert.True(view.BuildingRequirementsPanel!.ActiveSelf);
        Assert.Equal("", view.UpgradeTimeCountText!.Text);
        var requirement = Assert.Single(Rows<RequirementBuildingItem>(view.RequirementBuildingParent));
        Assert.Equal(("锯木厂", "等级.2"), (requirement.BuildingLabelText!.Text, requirement.LevelRequirementText!.Text));
        // Tapping the row's button closes the popup and asks for the missing building.
        world.Tap(requirement.StartButton);
        Assert.Null(world.Open<UpgradePopupMediator>());
        Assert.Equal(BuildingId.Sawmill, Assert.Single(menu).BuildingId); // not in the city: the build menu opens on it
    }

    [Fact]
    public void A_level_change_of_a_required_building_refills_the_popup_and_an_unrelated_one_does_not()
    {
        using var world = new PopupWorld();
        var hall = Built(world, BuildingId.CityHall);
        world.City.Give(CityFixture.Premium, 1000);
        world.City.Give(CityFixture.Wood, 100);
        world.City.Give(CityFixture.Crystal, 10);
        // Brings the hall to level 2, so the popup opens on level 3 and its requirement of a
        // sawmill at level 2.
        Assert.True(world.City.Buildings.TryInstantUpgrade(hall.GetId(), false));
        // A fresh sawmill is at level 1, one short of the requirement, so the requirements panel
        // shows.
        var sawmill = Built(world, BuildingId.Sawmill, 4, 4);
        var view = OpenUpgrade(world, hall);
        Assert.True(view.BuildingRequirementsPanel!.ActiveSelf);

        var barracks = Built(world, BuildingId.Barracks, 8, 0);
        // Level 3 does not ask for barracks, so this event must leave the requirements panel as it
        // is.
        world.Dispatch(new BuildingLevelChangedEvent(BuildingId.Barracks, BuildingType.Military, 1));
        Assert.True(view.BuildingRequirementsPanel.ActiveSelf);

        world.City.Give(CityFixture.Wood, 30);
        // Takes the sawmill to level 2 and meets the requirement. The test dispatches no level
        // event here, so the open popup has to learn of the change from the upgrade itself.
        Assert.True(world.City.Buildings.TryInstantUpgrade(sawmill.GetId(), false));
        world.Host.Frame();
        Assert.False(view.BuildingRequirementsPanel.ActiveSelf);
        Assert.True(view.UpgradeButtonsPanel!.ActiveSelf);
    }

    /// <summary>
    /// The barracks have one level, so a newly built one is already at the maximum. With no next
    /// level the row shows a single value, hides the from value and keeps the regular height.
    /// </summary>
    [Fact]
    public void At_the_last_level_both_upgrade_buttons_are_off_there_are_no_costs_and_one_power_row_of_regular_height()
    {
        using var world = new PopupWorld();
        var view = OpenUpgrade(world, Built(world, BuildingId.Barracks));
        Assert.Equal("等级 1 maximum", view.LevelTransferLabelText!.Text);
        Assert.False(view.RegularUpgradeButton!.Interactable);
        Assert.False(view.InstantlyUpgradeButton!.Interactable);
        Assert.False(view.UpgradeButtonsPanel!.ActiveSelf);
        Assert.Empty(Rows<UpgradeResourceRequirementItem>(view.RequirementsPanelParent));
        var row = Assert.Single(Rows<InfoCharItem>(view.CharacteristicPanelParent));
        Assert.Equal(("力量", "0"), (row.CharacteristicName!.Text, row.CharacteristicOnlyValue!.Text));
        Assert.False(row.CharacteristicFromValue!.SceneObject.ActiveSelf);
        Assert.Equal(row._regularHeight, row.Height);
    }

    [Fact]
    public void The_tutorial_switches_lock_the_close_and_upgrade_buttons_and_the_repair_panel_replaces_the_upgrade()
    {
        using var world = new PopupWorld();
        // These switches are static and belong to the mediator type, not to one popup; they are
        // set before the popup opens so that its first fill reflects them.
        UpgradePopupMediator.s_DisableBackButton = true;
        UpgradePopupMediator.s_BlockUpgradeButton = true;
        UpgradePopupMediator.s_SelectInstantButton = true;
        UpgradePopupMediator.s_ShowRepairButton = true;
        var hall = Built(world, BuildingId.CityHall);
        var repairs = world.Record<RepairButtonClickedInUpgradeEvent>();
        var view = OpenUpgrade(world, hall);
        Assert.False(view.CloseButton!.Interactable);
        Assert.False(view.RegularUpgradeButton!.Interactable);
        Assert.True(view.InstantlyUpgradeButton!.Interactable);
        Assert.True(view.InstantButtonSelector!.ActiveSelf);
        Assert.False(view.UpgradeButtonSelector!.ActiveSelf);
        Assert.True(view.RepairButtonsPanel!.ActiveSelf);
        Assert.False(view.UpgradeButtonsPanel!.ActiveSelf);

        // A press on the locked close button leaves the popup open, whereas the repair button
        // still works and closes it.
        world.Press(view.CloseButton);
        Assert.NotNull(world.Open<UpgradePopupMediator>());
        world.Tap(view.RepairButton);
        Assert.Equal(hall.GetId(), Assert.Single(repairs).ID);
        Assert.Null(world.Open<UpgradePopupMediator>());
    }

    [Fact]
    public void The_currency_bar_follows_the_economy_while_the_popup_is_open()
    {
        using var world = new PopupWorld();
        var view = OpenUpgrade(world, Built(world, BuildingId.CityHall));
        // The wood is given after opening, and the bar is read without another Host.Frame call.
        // 12500 is shown shortened as 12.5k.
        world.City.Give(CityFixture.Wood, 12500);
        var texts = Rows<Castellan.Game.Screens.CurrencyItem>(view.CoinBarView!.CoinBarParent).Select(i => i.CountText!.Text).ToList();
        Assert.Contains("12.5k", texts);
    }

    /// <summary>
    /// Goes through the building's own Information action, unlike OpenUpgrade, which dispatches the
    /// request event itself.
    /// </summary>
    private static InfoPopupView OpenInfo(PopupWorld world, IBuildingController building)
    {
        building.InvokeAction(BuildingActionType.Information);
        var popup = world.Open<InfoPopupMediator>();
        Assert.NotNull(popup);
        world.Host.Frame();
        return popup!.UIgo.GetComponent<InfoPopupView>()!;
    }

    [Fact]
    public void The_info_popup_lists_only_what_the_current_level_raises_while_the_table_has_every_column()
    {
        using var world = new PopupWorld();
        var hall = Built(world, BuildingId.CityHall);
        var view = OpenInfo(world, hall);
        Assert.Equal("市政厅", view.LabelText!.Text);
        Assert.Equal("1/3", view.LevelTransferLabelText!.Text);
        // At level 1 only 力量 gets a row, though the table has columns up to index 2. A lone row is
        // also the last one, so it has no divider.
        var row = Assert.Single(Rows<InfoCharItem>(view.CharacteristicPanelParent));
        Assert.Equal(("力量", "0"), (row.CharacteristicName!.Text, row.CharacteristicOnlyValue!.Text));
        Assert.Equal(row._regularHeight, row.Height);
        Assert.False(row.Divider!.ActiveSelf);
        Assert.Equal(3, view.Table!.RowCount);
        Assert.NotNull(view.Table.GetHeaderCell(2));

        var unlocks = world.Record<UnlockCameraOnBuildingEvent>();
        world.Tap(view.CloseButton);
        Assert.Null(world.Open<InfoPopupMediator>());
        Assert.Single(unlocks);
    }

    /// <summary>
    /// For the same one-level building the upgrade popup reads "等级 1 maximum"; here both labels
    /// keep the current/last form.
    /// </summary>
    [Fact]
    public void At_the_last_level_the_info_popup_reads_the_same_number_twice()
    {
        using var world = new PopupWorld();
        var view = OpenInfo(world, Built(world, BuildingId.Barracks));
        Assert.Equal("1/1", view.LevelTransferLabelText!.Text);
        Assert.Equal("1/1", view.DetailsBuildingLevelText!.Text);
    }

    [Fact]
    public void Taps_beside_the_upgrade_and_info_panels_stay_on_the_interface_and_never_reach_the_city()
    {
        using var world = new PopupWorld();
        var hall = Built(world, BuildingId.CityHall);
        // Brings the canvases up to date before the first hit test. The point (8, 8) must be free
        // of interface now, or the later hits would prove nothing about the popups.
        Canvas.ForceUpdateCanvases();
        Assert.False(EventSystem.IsPointerOverUI(new System.Numerics.Vector2(8, 8)));
        var view = OpenUpgrade(world, hall);
        Assert.True(EventSystem.IsPointerOverUI(new System.Numerics.Vector2(8, 8)));
        // The upgrade popup is closed first, so the second hit is owed to the info popup.
        world.Tap(view.CloseButton);
        OpenInfo(world, hall);
        Assert.True(EventSystem.IsPointerOverUI(new System.Numerics.Vector2(8, 8)));
    }
}
