/*
 * Plays taps and drags on the city grid and checks where buildings end up, which cells they hold
 * and what is saved. The nested Scene wraps a city fixture, aims its camera at the grid and turns
 * cells and buildings into screen points, so input enters through the host's pointer as a player's
 * would. Tests then compare the view's state, the tiles of the main tilemap and the saved list,
 * which can differ in the middle of a move. A tap on a far cell without a building serves as the
 * way to deselect.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

/// <summary>Taps and drags through the pointer, the touch input and the picking controller onto the city grid.</summary>
public class PickingTests
{
    /// <summary>
    /// Each test makes its own and disposes it, which also disposes the city fixture behind it.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly CityFixture City = new();
        public readonly Camera Camera;
        public readonly CityInteraction.Parts Parts;

        /// <summary>The game scene's own city camera, touch input, picking and pickables, the camera looking at the grid.</summary>
        public Scene()
        {
            // Camera, input and picking come from the city's own services, so the tests drive the
            // same objects that the building system selects through.
            var cameras = City.Scene.Cameras;
            var touchCamera = cameras.GetRtsCamera()!;
            Camera = touchCamera.Camera!;
            // Screen points depend on this position and size; they must be set before the first
            // call to Screen.
            Camera.Transform.Position = new Vector3(0, 2, -10);
            Camera.OrthographicSize = 5;
            var pickables = City.Service<PickableController>();
            Parts = new CityInteraction.Parts
            {
                Input = pickables._touchInputController!, TouchCamera = touchCamera, Picking = pickables._pickingController!,
                CameraController = cameras, Pickables = pickables,
            };
            City.Frames(2);
        }

        public Vector2 Screen(Vector3 world)
        {
            var s = Camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        public Vector3 CellWorld(int x, int y) => City.Grid.MainTilemap!.CellToWorld(new Vector3Int(x, y, 0));

        public IBuildingController Spawn(BuildingId id, int x, int y)
        {
            // The two frames let the new building settle before a test taps it or reads its view.
            var b = City.Buildings.SpawnBuilding(id, new Vector3Int(x, y, 0))!;
            City.Frames(2);
            return b;
        }

        /// <summary>
        /// Taken from the collider as it stands now, so ask again after a move.
        /// </summary>
        public Vector3 Centre(IBuildingController b) => b.GetBuildingCollider()!.Bounds.Center;

        public void Tap(Vector3 world) => City.Host.Click(Screen(world));

        /// <summary>Selects the building, then drags it by whole cells.</summary>
        public void DragBy(IBuildingController b, int cellsX, int cellsY)
        {
            // The grab point is the building's centre, and the offset is the difference of two
            // cell positions, so the grid's own origin cancels out. The building thus travels by
            // exactly that many cells: from (2, 2), a drag by (4, 1) ends at (6, 3).
            var from = Centre(b);
            Tap(from);
            var delta = CellWorld(cellsX, cellsY) - CellWorld(0, 0);
            City.Host.Drag(Screen(from), Screen(from + delta));
        }

        public TileBase? Tile(int x, int y) => City.Grid.MainTilemap!.GetTile(new Vector3Int(x, y, 0));

        /// <summary>
        /// Taken and Free each compare with one tile of the palette, so a cell with a different
        /// tile, or none, is neither. Tests therefore ask for Free and do not rely on a negated
        /// Taken.
        /// </summary>
        public bool Taken(int x, int y) => Tile(x, y) == City.Grid.TileBases[TileType.Taken];

        public bool Free(int x, int y) => Tile(x, y) == City.Grid.TileBases[TileType.White];

        /// <summary>
        /// Reads what was saved, not the live building. Single throws unless exactly one saved
        /// building has this id, so a test must not spawn two of the kind it asks about.
        /// </summary>
        public Vector3Int SavedCell(BuildingId id) =>
            SaveSystem.Load(BuildingSystem.BuildingsListKey, new List<BuildingSystem.BuildingSaveData>())!.Single(r => r.BuildingId == id).GridPosition;

        public void Dispose() => City.Dispose();
    }

    [Fact]
    public void Dragging_onto_free_cells_takes_them_frees_the_old_ones_and_saves_the_list()
    {
        using var s = new Scene();
        var barracks = s.Spawn(BuildingId.Barracks, 2, 2);
        var view = barracks.GetBuildingGameObject()!.GetComponent<BuildingView>()!;
        var states = new List<BuildingViewState>();
        // Subscribed after the spawn, so only the states of the drag itself are recorded.
        view.OnBuildingStateChanged += states.Add;

        s.DragBy(barracks, 4, 1);

        Assert.Equal(new Vector3Int(6, 3, 0), view.PickableTransform!.Area.Position);
        Assert.True(view.PickableTransform.Placed);
        // The two cells checked are diagonal neighbours, which shows that a block of cells was
        // taken or freed and not just its first cell.
        Assert.True(s.Taken(6, 3) && s.Taken(7, 4));
        Assert.True(s.Free(2, 2) && s.Free(3, 3));
        Assert.Equal(new Vector3Int(6, 3, 0), s.SavedCell(BuildingId.Barracks));
        // A state may be raised repeatedly during a drag; Distinct keeps the first of each in
        // order of appearance, so this checks the sequence and not the counts.
        Assert.Equal(new[] { BuildingViewState.Selected, BuildingViewState.MoveStarted, BuildingViewState.Moving, BuildingViewState.MoveEnded }, states.Distinct());
    }

    [Fact]
    public void A_drop_on_a_blocked_place_then_a_tap_elsewhere_returns_the_building_to_its_cells()
    {
        using var s = new Scene();
        var barracks = s.Spawn(BuildingId.Barracks, 2, 2);
        s.Spawn(BuildingId.Hospital, 6, 2);
        var start = barracks.GetBuildingGameObject()!.Transform.Position;
        var view = barracks.GetBuildingGameObject()!.GetComponent<BuildingView>()!;

        // Four cells along x put the barracks exactly on the hospital at (6, 2).
        s.DragBy(barracks, 4, 0);
        Assert.Equal(BuildingViewState.NoPlacing, view.BuildingViewState);
        Assert.False(view.PickableTransform!.Placed);
        // The old cells were given up when the move began and are not taken back by the refused
        // drop. Until the building is deselected it holds no place, although the saved list still
        // names (2, 2).
        Assert.True(s.Free(2, 2));
        // quitting now must not leave the barracks on the hospital's cells in the file
        Assert.Equal(new Vector3Int(2, 2, 0), s.SavedCell(BuildingId.Barracks));
        s.City.Buildings.SaveBuildings();
        Assert.Equal(new Vector3Int(2, 2, 0), s.SavedCell(BuildingId.Barracks));

        // Deselecting ends the unfinished move: the building returns to its start and takes its
        // cells again. The hospital's cell (6, 2) must stay taken throughout.
        s.Tap(s.CellWorld(10, -20));
        Assert.Equal(start, barracks.GetBuildingGameObject()!.Transform.Position);
        Assert.True(view.PickableTransform.Placed);
        Assert.True(s.Taken(2, 2) && s.Taken(3, 3) && s.Taken(6, 2));
        Assert.Equal(BuildingViewState.Deselected, view.BuildingViewState);
        Assert.True(s.City.Host.LogSink.Contains("Can't be placed"));
        // the list saved at the refused drop is saved again with the cells taken back
        Assert.Equal(new Vector3Int(2, 2, 0), s.SavedCell(BuildingId.Barracks));
    }

    [Fact]
    public void A_building_that_cannot_be_moved_stays_and_never_frees_its_cells()
    {
        using var s = new Scene();
        // Set before the spawn, so the tower is created with the changed definition.
        s.City.Defs.GetDef(BuildingId.Watchtower)!.CanBeMoved = false;
        var tower = s.Spawn(BuildingId.Watchtower, 2, 2);
        var start = tower.GetBuildingGameObject()!.Transform.Position;
        var view = tower.GetBuildingGameObject()!.GetComponent<BuildingView>()!;
        var states = new List<BuildingViewState>();
        view.OnBuildingStateChanged += states.Add;
        var freed = false;
        // Looks during the drag as well, and once true the flag stays true. Cells freed and then
        // taken back before the drop would pass a check made only at the end.
        s.Parts.Picking.Moved += _ => freed |= s.Free(2, 2);

        s.DragBy(tower, 4, 1);

        Assert.False(freed);
        Assert.DoesNotContain(BuildingViewState.MoveStarted, states);
        Assert.Equal(start, tower.GetBuildingGameObject()!.Transform.Position);
        Assert.True(s.Taken(2, 2) && view.PickableTransform!.Placed);
        // Deselecting must not disturb the cells either, although no move was ever started.
        s.Tap(s.CellWorld(10, -20));
        Assert.True(s.Taken(2, 2) && s.Taken(3, 3));
    }

    [Fact]
    public void A_second_selection_keeps_the_start_and_does_not_pulse_again_until_deselected()
    {
        using var s = new Scene();
        var barracks = s.Spawn(BuildingId.Barracks, 2, 2);
        var pickables = s.Parts.Pickables;
        s.Tap(s.Centre(barracks));
        Assert.True(pickables.IsPulsing);
        // The pulse is over within 0.3 seconds and must leave the renderer at its full scale.
        s.City.Host.Seconds(0.3);
        Assert.False(pickables.IsPulsing);
        var renderer = barracks.GetBuildingGameObject()!.GetComponent<BuildingView>()!.BuildingRendererTransform!;
        Assert.Equal(Vector3.One, renderer.LocalScale);

        // The building is still selected, so this tap starts no new pulse and leaves the
        // remembered start position alone. After the tap elsewhere, the next one counts as a fresh
        // selection and pulses again.
        s.Tap(s.Centre(barracks));
        Assert.False(pickables.IsPulsing);
        Assert.Equal(barracks.GetBuildingGameObject()!.Transform.Position, pickables.StartPosition);

        s.Tap(s.CellWorld(10, -20));
        s.Tap(s.Centre(barracks));
        Assert.True(pickables.IsPulsing);
    }

    [Fact]
    public void A_new_building_is_selected_by_code_and_tapping_elsewhere_declines_it()
    {
        using var s = new Scene();
        var declined = s.City.Record<BuildingDeclinedEvent>();
        s.City.Buildings.SpawnBuildingAtFreePos(BuildingId.BuildersHut);
        var hut = s.City.Buildings.GetBuilding(BuildingId.BuildersHut)!;
        // Read now, because the building and its view are gone once it is declined.
        var area = BuildingSystemFootprint(hut);
        Assert.Equal(BuildingControllerState.Prebuilding, hut.GetState());
        // Nothing has been tapped yet: the spawn itself leads to the selection, which must be
        // there within two frames.
        s.City.Frames(2);
        Assert.Same(hut.GetBuildingGameObject()!.Transform, s.Parts.Picking.CurrentSelection);

        s.City.Host.Seconds(PickableController.HoldSelectionSeconds); // a tap right after is the rest of a double tap
        s.Tap(s.CellWorld(10, -20));
        s.City.Frames(1);
        Assert.False(s.City.Buildings.HasBuilding(BuildingId.BuildersHut));
        Assert.Single(declined);
        Assert.True(s.Free(area.X, area.Y));
    }

    [Fact]
    public void Tapping_the_accept_button_of_a_new_building_builds_it_and_does_not_deselect_it()
    {
        using var s = new Scene();
        // Attached before the spawn, since the test needs the hut's action buttons.
        BuildingViewTemplates.Attach(ServiceProbe<BuildingActionDefs>.Get(s.City.Injector));
        var accepted = s.City.Record<BuildingAcceptedEvent>();
        var declined = s.City.Record<BuildingDeclinedEvent>();
        s.City.Buildings.SpawnBuildingAtFreePos(BuildingId.BuildersHut);
        var hut = (DefaultController)s.City.Buildings.GetBuilding(BuildingId.BuildersHut)!;
        s.City.Host.Seconds(0.5);
        var buttons = hut.ActionCanvas!.Buttons;
        Assert.Equal(2, buttons.Count); // decline, accept

        // The button lies over the city, so the tap must not also reach the picking behind it. If
        // it did, it could count as a tap elsewhere and decline the hut; no declined event and an
        // unchanged selection rule that out.
        s.City.Host.Tap(buttons[1].Button!);
        Assert.Single(accepted);
        Assert.Empty(declined);
        Assert.Equal(BuildingControllerState.Idle, hut.GetState());
        Assert.Same(hut.GetBuildingGameObject()!.Transform, s.Parts.Picking.CurrentSelection);
    }

    /// <summary>
    /// The area the view holds at this moment, which follows the building when it moves.
    /// </summary>
    private static BoundsInt BuildingSystemFootprint(IBuildingController b) =>
        b.GetBuildingGameObject()!.GetComponent<BuildingView>()!.PickableTransform!.Area;
}
