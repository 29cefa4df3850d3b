/*
 * Drives one city building at a time, and the grid under it, through speed-ups, canvas buttons,
 * placement, actions and tile previews. Each test creates its own CityFixture, brings a building
 * into the state it needs, moves the clock with Wait or Frames, and then asserts on state, saved
 * keys and recorded events. Recorders from city.Record are created before the action whose events
 * they count. The hall's upgrade lasts 600 seconds, so a wait of 600 minus n leaves n seconds on
 * the timer.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

public class BuildingControllerTests
{
    /// <summary>
    /// Records which colliders the city asks to select and how often it asks to deselect, so a test
    /// can check picking without real input. The overload that takes a point is empty, so a
    /// selection by position would leave no trace in Selected.
    /// </summary>
    private sealed class FakePicking : IBuildingPicking
    {
        public readonly List<Collider2D> Selected = new();
        public int Deselects;
        public void SelectPickable(Collider2D collider) => Selected.Add(collider);
        public void SelectPickable(Vector2 point) { }
        public void DeselectSelectedCollider() => Deselects++;
    }

    /// <summary>
    /// The free speed-up is worth 300 seconds. With 400 left, 100 remain once the builder arrives,
    /// so the hall goes on upgrading and shows the free notice. With 200 left the timer is used up
    /// at once and the single notice announces level 2 instead.
    /// </summary>
    [Theory]
    [InlineData(400, true)]
    [InlineData(200, false)]
    public void The_free_speed_up_ends_the_upgrade_earlier_and_applies_the_level_without_an_icon(int leftWhenArrived, bool freeNotice)
    {
        using var city = new CityFixture();
        var paths = city.FakeBuilders();
        city.OfferFreeSpeedUp();
        // The trip starts beside the hut, so the hut has to stand before the speed-up is used.
        city.Buildings.SpawnBuilding(BuildingId.BuildersHut, new Vector3Int(8, 8));
        var hall = city.UpgradingHall();
        var used = city.Record<UseFreeSpeedUpEvent>();
        var arrived = city.Record<BuilderUnitGetBuildingEvent>();
        var notices = new List<string>();
        hall.NoticeShown += notices.Add;

        // Waits 200 seconds for the 400 case and 400 seconds for the 200 case. No time passes
        // between here and Arrive, so the builder's walk takes nothing off the timer and the
        // numbers stay exact.
        city.Wait(TimeSpan.FromSeconds(600 - leftWhenArrived));
        hall.UseFreeSpeedUp();
        Assert.Single(used);
        var trip = Assert.Single(paths.Trips);
        Assert.Equal(new Vector3Int(11, 7), trip.Start); // the hut's cell moved by (+3, -1)
        Assert.Equal(new Vector3Int(0, 0), trip.End);
        hall.UseFreeSpeedUp(); // once per timer
        Assert.Single(paths.Trips);

        // The speed-up takes effect on arrival, not on the call to UseFreeSpeedUp, and with the
        // faked builders the test decides when that happens.
        trip.Arrive();
        Assert.Single(arrived);
        city.Frames(HeadlessHost.FramesPerSecond + 10); // the one-second animation
        Assert.Equal(freeNotice ? "-5 分钟 <font=\"TitleSerifBlack\"><color=#7a430a>免费</color></font> 加速" : "等级2", Assert.Single(notices));
        if (freeNotice)
        {
            Assert.Equal(BuildingControllerState.Upgrading, hall.GetState());
            Assert.InRange(hall.GetProgressTime(), 98, 100);
            city.Wait(TimeSpan.FromSeconds(100));
        }
        // Both cases end here. Even when the last 100 seconds ran down normally, the level is
        // applied straight away, whereas an upgrade that runs its whole time unaided ends in a
        // pending collection.
        Assert.Equal(BuildingControllerState.Idle, hall.GetState());
        Assert.False(hall.IsCollectionPending);
        Assert.Equal(2, hall.GetCurrentLevel().LevelNumber);
        Assert.Contains(hall.GetId(), paths.Removed);
        Assert.Equal(1L, city.Characteristics.GetCharacteristicValue(StatisticType.CountOfUsingBuilder));
    }

    /// <summary>
    /// No hut is spawned, so a trip has no starting cell. The use is still recorded, both on the
    /// hall and under its save key, so a missing hut does not leave the offer open.
    /// </summary>
    [Fact]
    public void A_free_speed_up_without_a_hut_sends_nobody_but_counts_as_used()
    {
        using var city = new CityFixture();
        var paths = city.FakeBuilders();
        city.OfferFreeSpeedUp();
        var hall = city.UpgradingHall();
        hall.UseFreeSpeedUp();
        Assert.Empty(paths.Trips);
        Assert.True(hall.IsFreeSpeedUpUsed);
        Assert.True(SaveSystem.Load(hall.SAVE_KEY + "WasSpeedUpped", false));
    }

    /// <summary>
    /// The boost button needs at least 3 whole seconds on the timer and the instant button at least
    /// 4, so they disappear one after the other as the upgrade runs out.
    /// </summary>
    [Theory]
    [InlineData(2, "Information")]
    [InlineData(3, "Information TimeBoost")]
    [InlineData(4, "Information TimeBoost InstantUpgrade")]
    public void The_construction_canvas_drops_the_boost_and_instant_buttons_in_the_last_seconds(int secondsLeft, string buttons)
    {
        using var city = new CityFixture();
        var hall = city.UpgradingHall();
        // The extra half second keeps the reading away from a whole-second boundary: for 2 the
        // wait is 597.5 seconds, about 2.5 are left, and GetProgressTime drops the fraction.
        city.Wait(TimeSpan.FromSeconds(600 - secondsLeft - 0.5));
        Assert.Equal(secondsLeft, hall.GetProgressTime());
        Assert.Equal(buttons, string.Join(" ", hall.GetCanvasButtons().Select(b => b.Type)));
    }

    [Fact]
    public void With_the_free_skip_available_the_boost_slot_is_the_free_speed_up_even_at_the_end()
    {
        using var city = new CityFixture();
        city.OfferFreeSpeedUp();
        var hall = city.UpgradingHall();
        // One second is left, too little for the ordinary boost, yet the free speed-up keeps its
        // slot. The instant button is gone as usual.
        city.Wait(TimeSpan.FromSeconds(599));
        Assert.Equal("Information FreeSpeedUp", string.Join(" ", hall.GetCanvasButtons().Select(b => b.Type)));

        var sawmill = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.Sawmill, new Vector3Int(6, 0))!;
        city.Frames(2);
        city.Give(CityFixture.Wood, 30);
        Assert.True(city.Buildings.TryStartUpgrade(sawmill.GetId()));
        city.Wait(TimeSpan.FromSeconds(50));
        // The expected price is worked out from the same remaining time that the canvas uses,
        // because no frame runs between the two reads.
        var price = city.Buildings.GetInstantPrice(sawmill.GetProgressTime()).ToString();
        Assert.Contains(sawmill.GetCanvasButtons(), b => b.Type == BuildingActionType.InstantUpgrade && b.Text == price);
    }

    [Fact]
    public void The_upgrade_button_is_left_out_while_a_finished_upgrade_waits_to_be_collected()
    {
        using var city = new CityFixture(kinds: true);
        var hall = (CityHall)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        city.Give(CityFixture.Wood, 10);
        hall.AcceptBuilding();
        city.Wait(TimeSpan.FromSeconds(11));
        Assert.True(hall.IsBuilded());
        // The test has handed over no crystal yet, so the button is shown whether or not the next
        // level can be paid for.
        Assert.Contains(hall.GetCanvasButtons(), b => b.Type == BuildingActionType.Upgrade);
        city.Give(CityFixture.Wood, 200);
        city.Give(CityFixture.Crystal, 10);
        Assert.True(city.Buildings.TryStartUpgrade(hall.GetId()));
        city.Wait(TimeSpan.FromSeconds(601));
        // The hall is already Idle while the collection is pending, so the state alone cannot
        // decide about the button. It stays away until CollectPendingUpgrade has applied the
        // level.
        Assert.True(hall.IsCollectionPending);
        Assert.Equal(BuildingControllerState.Idle, hall.GetState());
        Assert.DoesNotContain(hall.GetCanvasButtons(), b => b.Type == BuildingActionType.Upgrade);
        Assert.True(hall.CollectPendingUpgrade());
        Assert.Contains(hall.GetCanvasButtons(), b => b.Type == BuildingActionType.Upgrade);
    }

    [Fact]
    public void Deselecting_a_building_that_is_still_being_placed_declines_and_removes_it()
    {
        using var city = new CityFixture();
        var picking = new FakePicking();
        // Must be set before the spawn, because SpawnBuildingAtFreePos selects the new building's
        // collider right away.
        city.Buildings.Picking = picking;
        var declined = city.Record<BuildingDeclinedEvent>();
        city.Buildings.SpawnBuildingAtFreePos(BuildingId.CityHall);
        var hall = (DefaultController)city.Buildings.GetBuilding(BuildingId.CityHall)!;
        Assert.Same(hall.BuildingCollider, Assert.Single(picking.Selected));
        // Read while the hall still exists, so that the test can look for leftover saved state
        // after the removal.
        var key = hall.SAVE_KEY;
        hall.View!.ChangeState(BuildingViewState.Selected, true);
        hall.View.ChangeState(BuildingViewState.Deselected, true);
        Assert.Single(declined);
        Assert.False(city.Buildings.HasBuilding(BuildingId.CityHall));
        Assert.True(city.Grid.CanTakeArea(new BoundsInt(0, 0, 0, 2, 2, 1)));
        Assert.False(SaveSystem.KeyExists(key + "State"));
        Assert.Equal(1, picking.Deselects);
    }

    [Fact]
    public void Actions_are_found_in_their_lists_and_invoking_a_missing_one_is_logged()
    {
        using var city = new CityFixture();
        var hall = (DefaultController)city.Buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(0, 0))!;
        city.Frames(2);
        hall.InvokeAction(BuildingActionType.TimeBoost); // only among the construction buttons
        Assert.True(city.Host.LogSink.Contains("The building does not contain such action."));
        hall.SelectAction(BuildingActionType.Information, true);
        Assert.True(hall.ConstructionActions[0].Select); // one record shared by both lists
        // The hall is past placement, yet the block reaches the prebuilding list. InvokeAction
        // differs: it looks only among the buttons of the current state, which is why TimeBoost
        // was not found above.
        hall.BlockAction(BuildingActionType.ApplyBuildingAction, true);
        Assert.True(hall.PrebuildingActions.Single(a => a.BuildingActionType == BuildingActionType.ApplyBuildingAction).Block);
        var info = city.Record<BuildingInfoEvent>();
        var locks = city.Record<LockCameraOnBuildingEvent>();
        hall.InvokeAction(BuildingActionType.Information);
        Assert.Equal("市政厅", Assert.Single(info).ViewInitData.Get("Label"));
        Assert.Equal(hall.GetId(), Assert.Single(locks).BuildingID);
    }

    [Fact]
    public void Grid_preview_paints_all_red_over_a_partly_blocked_place_and_centres_the_selector()
    {
        using var city = new CityFixture();
        // Blocks (3, 3), the far corner of the 2 x 2 footprint placed at (2, 2). One taken cell
        // out of four is enough to paint the whole preview red.
        city.Grid.TakeArea(new BoundsInt(3, 3, 0, 1, 1, 1));
        var obj = new SceneObject("Dragged");
        var footprint = obj.AddComponent<PickableGridTransform>();
        footprint.Area = new BoundsInt(Vector3Int.Zero, new Vector3Int(2, 2, 1));
        var main = city.Grid.MainTilemap!;
        obj.Transform.Position = main.GetCellCenterWorld(new Vector3Int(2, 2));
        city.Grid.FollowBuilding(footprint);
        var red = city.Grid.TileBases[TileType.Red];
        var temp = city.Grid.TempTilemap!;
        Assert.All(new BoundsInt(2, 2, 0, 2, 2, 1).AllPositionsWithin, c => Assert.Same(red, temp.GetTile(c)));
        Assert.Equal(city.Grid._selectorTakenTileColor, city.Grid.Selector!.Color);
        var centre = city.Grid.Selector.Transform.Position;
        Assert.Equal(main.CellToWorld(new Vector3Int(3, 3)), centre); // 2 x 2: the anchor corner of the middle cell

        obj.Transform.Position = main.GetCellCenterWorld(new Vector3Int(6, 6));
        city.Grid.FollowBuilding(footprint);
        Assert.Null(temp.GetTile(new Vector3Int(2, 2))); // the previous preview is cleared
        Assert.Same(city.Grid.TileBases[TileType.Green], temp.GetTile(new Vector3Int(7, 7)));

        // With an odd width and an even height the middle lies in column 1, on the border between
        // rows 0 and 1. The mean of the four corner cells' centres gives that point. Four decimals
        // allow for float rounding.
        var odd = GridController.SelectorPosition(main, new BoundsInt(0, 0, 0, 3, 2, 1));
        var expected = (main.GetCellCenterWorld(new Vector3Int(0, 0)) + main.GetCellCenterWorld(new Vector3Int(2, 0))
            + main.GetCellCenterWorld(new Vector3Int(0, 1)) + main.GetCellCenterWorld(new Vector3Int(2, 1))) / 4f;
        Assert.Equal(expected.X, odd.X, 4);
        Assert.Equal(expected.Y, odd.Y, 4);

        // Taking the area wipes the preview from the temporary tilemap, and releasing it paints
        // the main tilemap white again.
        city.Grid.TakeArea(new BoundsInt(6, 6, 0, 2, 2, 1));
        Assert.Null(temp.GetTile(new Vector3Int(7, 7)));
        city.Grid.UntakeArea(new BoundsInt(6, 6, 0, 2, 2, 1));
        Assert.Same(city.Grid.TileBases[TileType.White], main.GetTile(new Vector3Int(7, 7)));
    }

    [Fact]
    public void The_grid_fades_in_and_out_and_the_renderers_follow()
    {
        using var city = new CityFixture();
        var view = city.Grid.View!;
        Assert.False(view.MainTilemapRenderer.Enabled);
        Assert.Equal(0f, city.Grid.MaterialAlpha);
        // The renderers go on at once, before any frame has run, since a fade-in on disabled
        // renderers would not be seen. When hiding, they go off with the alpha at zero. Half a
        // second is enough for either fade.
        city.Grid.ShowGrid();
        Assert.True(view.MainTilemapRenderer.Enabled && view.TempTilemapRenderer.Enabled);
        city.Frames(HeadlessHost.FramesPerSecond / 2);
        Assert.Equal(1f, city.Grid.MaterialAlpha);
        city.Grid.HideGrid();
        city.Frames(HeadlessHost.FramesPerSecond / 2);
        Assert.False(view.MainTilemapRenderer.Enabled);
        Assert.Equal(0f, city.Grid.MaterialAlpha);
    }
}
