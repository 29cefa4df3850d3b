using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Kavrel;

namespace Castellan.Game.Tests.City;

public class GameScenePickingTests
{
    /// <summary>The game scene on the castle's start path, a few frames in: its building system and the city's picking.</summary>
    private static (GameScene.Parts Parts, BuildingSystem Buildings, PickableController Pickables) StartCastle(HeadlessHost host)
    {
        SaveSystem.Save(SaveWorker.TutorialStateKey, 1);
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        host.Frames(5);
        return (parts, ServiceProbe<BuildingSystem>.Get(parts.Context.Injector), ServiceProbe<PickableController>.Get(parts.Context.Injector));
    }

    [Fact]
    public void In_the_game_scene_the_building_system_selects_through_the_picking_of_the_city()
    {
        using var host = new HeadlessHost();
        var (parts, buildings, pickables) = StartCastle(host);
        Assert.Same(pickables, buildings.Picking);

        var building = buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(2, 2, 0))!;
        host.Frames(2);
        buildings.SelectBuilding(building.GetId());
        host.Frames(2);
        Assert.Same(building.GetBuildingGameObject()!.Transform, pickables.SelectedTransform);
    }

    [Fact]
    public void Selecting_a_building_by_name_selects_that_building_even_where_a_neighbour_in_front_covers_its_centre()
    {
        using var host = new HeadlessHost();
        var (parts, buildings, pickables) = StartCastle(host);
        var picking = EngineObject.FindObjectOfType<Castellan.Engine.Picking.PickingController>()!;
        var camera = parts.Cameras.GetRtsCamera()!.Camera!;

        // the city's start layout: a building whose centre a neighbour in front covers
        IBuildingController? Covering(IBuildingController b)
        {
            var at = camera.WorldToScreenPoint(b.GetBuildingCollider()!.Bounds.Center);
            var hit = picking.PickAt(new System.Numerics.Vector2(at.X, at.Y))?.Transform;
            return buildings.BuildingIds.Select(id => buildings.GetBuilding(id)!)
                .FirstOrDefault(o => !ReferenceEquals(o, b) && ReferenceEquals(o.GetBuildingGameObject()?.Transform, hit));
        }
        var behind = buildings.BuildingIds.Select(id => buildings.GetBuilding(id)!)
            .FirstOrDefault(b => b.GetBuildingCollider() != null && Covering(b) != null);
        Assert.True(behind != null, "no building of the start layout has its centre covered");

        buildings.SelectBuilding(behind!.GetId());
        host.Frames(2);
        Assert.Same(behind.GetBuildingGameObject()!.Transform, pickables.SelectedTransform);
    }
}
