/*
 * Checks the builders' trips through the city, the layout a new city starts with, and the dots
 * drawn along a route. A trip is started under a name in BuilderPath: its route is drawn first,
 * then a BuilderPathUnit walks it and the arrival callback runs. RemovePath ends the trip in a way
 * that depends on how far it has come, and a test covers each stage. The layout tests build the
 * demo city over a save folder of their own, while the spline test needs only a bare host.
 */
using System.Numerics;
using Castellan.Engine;
using Castellan.Engine.SaveFiles;
using Castellan.Game.City;
using Castellan.Game.Grid;

namespace Castellan.Game.Tests.City;

public class BuilderPathTests
{
    /// <summary>
    /// Injection also registers the object as city.Buildings.BuilderPaths, which the assertion
    /// confirms. A test must therefore call this before it starts a trip, even if it has no use for
    /// the returned object.
    /// </summary>
    private static BuilderPath Paths(CityFixture city)
    {
        var paths = new BuilderPath();
        city.Injector.InjectInto(paths);
        Assert.Same(paths, city.Buildings.BuilderPaths);
        return paths;
    }

    /// <summary>
    /// A footprint of one cell at (2, 2). Because it is not empty, the builder walks around it
    /// after arriving.
    /// </summary>
    private static readonly BoundsInt Target = new(new Vector3Int(2, 2, 0), new Vector3Int(1, 1, 1));

    /// <summary>
    /// Follows one trip through its stages: route drawn without a builder, builder walking,
    /// arrival, work around the target, and the way back after RemovePath.
    /// </summary>
    [Fact]
    public void A_builder_walks_the_drawn_route_reaches_its_target_once_and_walks_back_when_called_off()
    {
        using var city = new CityFixture();
        var paths = Paths(city);
        var arrivals = 0;
        paths.StartPath("trip", new Vector3Int(10, 8, 0), Target.Position, Target, city.Grid.BuildingParent, () => arrivals++);
        var trip = paths.GetContainer("trip")!;
        city.Frames(3);
        var dots = trip.SplineGameObject!.GetComponent<SplineInstantiator>()!;
        Assert.NotEmpty(dots.InstantiatedObjects); // the route grows point by point
        Assert.Null(trip.BuilderPathUnit);

        city.Host.Until("the builder arrives", () => arrivals > 0, 120 * 30);
        // Kept in a variable because RemovePath takes the container away at once, while the
        // builder still has to walk home.
        var unit = trip.BuilderPathUnit!;
        Assert.True(trip.IsBuilderGetBuilding);
        Assert.Null(trip.SplineGameObject);
        var corner = city.Grid.CellToWorldPosition(Target.Position);
        Assert.Equal(new Vector3(corner.X, corner.Y, 0), unit.Transform.Position);
        // The builder goes on moving around the target during these seconds, and that must not
        // report a second arrival.
        city.Host.Seconds(3);
        Assert.Equal(1, arrivals);
        Assert.True(unit.IsWalkingAround);

        paths.RemovePath("trip");
        Assert.Null(paths.GetContainer("trip"));
        Assert.True(unit.IsMovingAlongRoute);
        // A destroyed engine object compares equal to null, so this waits for the builder's
        // removal and not for the variable to change.
        city.Host.Until("the builder is back and gone", () => unit == null, 120 * 30);
    }

    /// <summary>
    /// After two frames the route is still growing. The second that follows gives a drawing left
    /// running the time to finish and send out a builder, which would show up in the searches
    /// below.
    /// </summary>
    [Fact]
    public void Stopping_a_trip_while_its_route_is_drawn_leaves_no_route_and_no_builder()
    {
        using var city = new CityFixture();
        var paths = Paths(city);
        var arrived = false;
        paths.StartPath("trip", new Vector3Int(10, 8, 0), Target.Position, Target, city.Grid.BuildingParent, () => arrived = true);
        city.Frames(2);
        paths.RemovePath("trip");
        city.Host.Seconds(1);
        Assert.Empty(EngineObject.FindObjectsOfType<SplineInstantiator>());
        Assert.Empty(EngineObject.FindObjectsOfType<BuilderPathUnit>());
        Assert.False(arrived);
    }

    /// <summary>
    /// Unlike a builder that has arrived, one stopped halfway does not walk back: it keeps its
    /// place, is partly transparent after 0.1 seconds and is gone by 0.4.
    /// </summary>
    [Fact]
    public void A_builder_stopped_on_its_way_fades_out_where_it_is()
    {
        using var city = new CityFixture();
        var paths = Paths(city);
        paths.StartPath("trip", new Vector3Int(10, 8, 0), Target.Position, Target, city.Grid.BuildingParent, () => { });
        var trip = paths.GetContainer("trip")!;
        city.Host.Until("the builder sets off", () => trip.BuilderPathUnit != null, 600);
        city.Host.Seconds(0.5);
        var unit = trip.BuilderPathUnit!;
        // Vector3 is a value type, so this keeps the place at the moment of stopping and does not
        // follow the unit.
        var where = unit.Transform.Position;
        paths.RemovePath("trip");
        city.Host.Seconds(0.1);
        Assert.Equal(where, unit.Transform.Position);
        Assert.True(unit.SpriteRenderer!.Color.A < 1f);
        city.Host.Seconds(0.3);
        Assert.True(unit == null);
    }

    /// <summary>
    /// The footprint measures 0 by 0 cells, so there is nothing to walk around and the builder
    /// stays at its work animation. The callback is late too: none 1.9 seconds after the builder
    /// reaches the target, one after 2.1.
    /// </summary>
    [Fact]
    public void A_target_without_a_footprint_is_worked_on_for_ever_and_reached_two_seconds_after_arrival()
    {
        using var city = new CityFixture();
        var paths = Paths(city);
        var arrivals = 0;
        var cell = new Vector3Int(5, 5, 0);
        paths.StartPath("trip", cell, cell, new BoundsInt(cell, new Vector3Int(0, 0, 1)), city.Grid.BuildingParent, () => arrivals++);
        var trip = paths.GetContainer("trip")!;
        city.Host.Until("at the target", () => trip.IsBuilderGetBuilding, 600);
        city.Host.Seconds(1.9);
        Assert.Equal(0, arrivals);
        city.Host.Seconds(0.2);
        Assert.Equal(1, arrivals);
        Assert.True(trip.BuilderPathUnit!.IsWorkAnimating);
        Assert.False(trip.BuilderPathUnit.IsWalkingAround);
        city.Host.Seconds(5);
        Assert.True(trip.BuilderPathUnit.IsWorkAnimating);
    }

    /// <summary>
    /// A leg of 3 units is unfinished after 2.9 seconds and done after 3.1, so the builder walks 1
    /// unit per second. It must end exactly on the last point and not a frame's step past it.
    /// </summary>
    [Fact]
    public void A_leg_lasts_its_length_over_the_walking_speed_and_a_single_point_ends_at_once()
    {
        using var city = new CityFixture();
        var unit = EngineObject.Instantiate(city.PathSettings.BuildUnitPrefab!, Vector3.Zero).GetComponent<BuilderPathUnit>()!;
        unit.Initialize();
        var ended = 0;
        unit.StartMoving(new[] { Vector3.Zero, new Vector3(3, 0, 0) }, null, () => ended++, false, 0, false, 0);
        city.Host.Seconds(2.9);
        Assert.Equal(0, ended);
        Assert.True(unit.SpriteRenderer!.FlipX); // going right: mirrored
        city.Host.Seconds(0.2);
        Assert.Equal(1, ended);
        Assert.Equal(new Vector3(3, 0, 0), unit.Transform.Position);

        // One point has no length to walk. The callback runs inside the call, with no frame in
        // between, so a caller waiting for it is not left hanging; a warning is logged.
        unit.StartMoving(new[] { Vector3.Zero }, null, () => ended++, false, 0, false, 0);
        Assert.Equal(2, ended);
        Assert.True(city.Host.LogSink.Contains(BuilderPathUnit.NoPointsWarning));
    }

    /// <summary>
    /// Plays the whole chain from tap to gathered wood. The registered paths, the builder count of
    /// 1 and the hut are set up before the tap, because the trip draws on them.
    /// </summary>
    [Fact]
    public void A_prop_tapped_in_the_city_is_reached_by_a_builder_from_the_hut_and_gathered()
    {
        using var city = new CityFixture(kinds: true);
        Paths(city);
        city.Dispatcher.DispatchEvent(new Castellan.Game.Core.SetGameCharacteristicEvent(Castellan.Game.Core.GameCharacteristicType.BuildersInResourcesCount, 1L));
        city.Buildings.SpawnBuilding(BuildingId.BuildersHut, new Vector3Int(7, 7));
        var tree = (Tree)city.Buildings.SpawnBuilding(BuildingId.Tree, new Vector3Int(2, 2))!;
        var started = city.Record<StartCollectingPropEvent>();
        // Stands for the tap. The collection counts as started at once, but
        // StartCollectingPropEvent comes only later, when gathering begins.
        tree.GetBuildingGameObject()!.GetComponent<BuildingView>()!.ChangeState(BuildingViewState.Selected, false);
        Assert.True(tree.IsCollectionStarted);
        city.Host.Until("gathering starts", () => started.Count == 1, 120 * 30);
        city.Host.Until("the tree is used up", () => city.Buildings.GetBuilding(tree.GetId()) == null, 120 * 30);
        Assert.Equal(100, city.Economy.GetCurrency(CityFixture.Wood));
        // The finished trip must be released; if it stayed counted, the builder would remain
        // taken.
        Assert.Equal(0, city.Buildings.GetBuilderPathsCount(BuildingSystem.BuilderPathType.Prop));
    }
}

public class StartCityLayoutTests
{
    /// <summary>
    /// Gives a demo city without buildings, over a new save folder. The caller owns both results
    /// and must dispose the host and delete the folder.
    /// </summary>
    private static (HeadlessHost Host, CityDemo.Scene City, string Folder) EmptyDemoCity()
    {
        var folder = Path.Combine(Path.GetTempPath(), "castellan-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var host = new HeadlessHost(folder);
        // The store is static and may still hold the state of an earlier test, so it is read anew
        // once the host uses the new folder and before the city is built from it.
        SaveFile.Store.Reload();
        var city = CityDemo.Build();
        host.Frames(3);
        // ToList copies the ids first, since destroying a building changes the collection being
        // looped over.
        foreach (var id in city.Buildings.BuildingIds.ToList()) city.Buildings.DestroyBuilding(id, false);
        host.Frames(1);
        return (host, city, folder);
    }

    /// <summary>
    /// A new StartCityLayout has placed nothing yet, so a second one for the same city plays the
    /// part of the next game scene.
    /// </summary>
    private static StartCityLayout Layout(CityDemo.Scene city)
    {
        var layout = new StartCityLayout();
        city.Injector.InjectInto(layout);
        return layout;
    }

    [Fact]
    public void Each_list_is_placed_once_per_scene_and_a_taken_cell_is_skipped()
    {
        var (host, city, folder) = EmptyDemoCity();
        try
        {
            city.Buildings.SpawnBuilding(BuildingId.Torch, new Vector3Int(-9, 7)); // on the first road's cells
            var layout = Layout(city);
            layout.SpawnCityLayout();
            // The 1 is the torch; the 46 are what the layout places around it, with the road on
            // the torch's cells left out.
            Assert.Equal(1 + 46, city.Buildings.BuildingIds.Count);
            foreach (var id in city.Buildings.BuildingIds.ToList()) city.Buildings.DestroyBuilding(id, false);
            // The city is empty again, so no taken cell stops this call: the layout object itself
            // remembers that its list is done.
            layout.SpawnCityLayout();
            Assert.Empty(city.Buildings.BuildingIds);

            layout.SpawnProps();
            Assert.Equal(12, city.Buildings.BuildingIds.Count);
            city.Buildings.DestroyBuilding(city.Buildings.GetBuilding(BuildingId.Tree)!.GetId(), false); // used up
            layout.SpawnProps();
            Assert.Equal(11, city.Buildings.BuildingIds.Count);
            // The 11 remaining props hold their cells and are skipped, so only the missing tree is
            // added: 12, not 23.
            Layout(city).SpawnProps(); // the next game scene places them again where they are missing
            Assert.Equal(12, city.Buildings.BuildingIds.Count);
        }
        finally
        {
            // The host goes first, so that it no longer uses the folder. A folder that still
            // cannot be deleted must not fail the test.
            host.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_ruined_wall_has_no_guard_but_its_cells_refuse_a_second_one()
    {
        var (host, city, folder) = EmptyDemoCity();
        try
        {
            var layout = Layout(city);
            var wall = layout.SpawnBrokenWalls();
            Assert.IsType<BrokenCityWalls>(wall);
            Assert.Equal(wall!.GetId(), layout.BrokenWallsId);
            // The same layout object is asked again and returns null because the cells are taken.
            // BrokenWallsId must still name the first wall; storing the failed result would lose
            // it.
            Assert.Null(layout.SpawnBrokenWalls());
            Assert.Equal(wall.GetId(), layout.BrokenWallsId);
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}

public class SplineInstantiatorTests
{
    /// <summary>
    /// Knots at 0, 1 and 2 give a curve 2 units long, so a dot's t is its X divided by 2. Dots are
    /// kept in groups under the index of a knot, so that removing a knot can remove the dots
    /// belonging to it.
    /// </summary>
    [Fact]
    public void Dots_lie_a_spacing_apart_grouped_by_their_nearest_knot_and_a_removed_knot_takes_its_group()
    {
        using var host = new HeadlessHost();
        var dot = SceneObject.CreateTemplate("Dot");
        var obj = new SceneObject("Route");
        var spline = obj.AddComponent<SplineContainer>().Spline;
        var dots = obj.AddComponent<SplineInstantiator>();
        dots.objectToInstantiate = dot;
        dots.objectSpacing = 0.5f;
        foreach (var x in new[] { 0f, 1f, 2f }) spline.Add(new Vector3(x, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), spline.Evaluate(0.5f)); // the curve passes through its knots

        dots.InstantiateObjectsAlongSpline();
        Assert.Equal(4, obj.Transform.ChildCount); // 2 units long: dots at 0, 0.5, 1 and 1.5
        // With two segments, t times 2 rounds to the knot: 0 and 0.25 give knot 0, 0.5 gives knot
        // 1, and 0.75, at 1.5, goes to the even knot 2.
        Assert.Equal(new[] { 0, 1, 2 }, dots.InstantiatedObjects.Keys.OrderBy(k => k));
        Assert.Equal(2, dots.InstantiatedObjects[0].Count); // t = 0.25 lies halfway between knots 0 and 1: to the even one
        Assert.Equal(0.5f, dots.InstantiatedObjects[0][1].Transform.Position.X, 4);

        dots.InstantiateObjectsAlongSpline(); // rebuilt, not added to
        // No frame has run since the rebuild, so the old dots must already be detached within the
        // call.
        Assert.Equal(4, obj.Transform.ChildCount);

        // The point need not match a knot exactly: 1.1 is nearest to the knot at 1, whose single
        // dot goes.
        dots.OnSplinePointRemoved(new Vector3(1.1f, 0, 0));
        // The groups after the removed one move down by an index, so the dot at 1.5 is now found
        // under 1 instead of 2, and the keys keep matching the knots.
        Assert.Equal(new[] { 0, 1 }, dots.InstantiatedObjects.Keys.OrderBy(k => k));
        Assert.Equal(1.5f, dots.InstantiatedObjects[1][0].Transform.Position.X, 4);
        Assert.Equal(3, obj.Transform.ChildCount);
    }
}
