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

        // a hut right behind the tall city hall: the hall's picture, and so its outline, covers the hut's centre
        var hall = buildings.SpawnBuilding(BuildingId.CityHall, new Vector3Int(-3, -3, 0));
        var behind = buildings.SpawnBuilding(BuildingId.BuildersHut, new Vector3Int(1, 1, 0));
        Assert.True(hall != null && behind != null, "the hall and the hut do not fit there");
        host.Frames(2);
        var at = camera.WorldToScreenPoint(behind!.GetBuildingCollider()!.Bounds.Center);
        Assert.Same(hall!.GetBuildingGameObject()!.Transform, picking.PickAt(new System.Numerics.Vector2(at.X, at.Y))?.Transform);

        buildings.SelectBuilding(behind!.GetId());
        host.Frames(2);
        Assert.Same(behind.GetBuildingGameObject()!.Transform, pickables.SelectedTransform);
    }

    /// <summary>Over the roof of a building behind a neighbour, where only the box around the neighbour reaches (not
    /// its picture), a tap picks the building behind, whose roof the player sees there.</summary>
    [Fact]
    public void A_tap_on_the_roof_of_a_building_behind_its_neighbour_picks_the_building_behind()
    {
        using var host = new HeadlessHost();
        var (parts, buildings, pickables) = StartCastle(host);
        var picking = EngineObject.FindObjectOfType<Castellan.Engine.Picking.PickingController>()!;
        var camera = parts.Cameras.GetRtsCamera()!.Camera!;
        parts.Context.EventDispatcher.DispatchEvent(new SetGameCharacteristicEvent(GameCharacteristicType.ResourceBuildingLimit, 2L));
        Sawmill Built(Vector3Int cell)
        {
            var sawmill = (Sawmill)buildings.SpawnBuilding(BuildingId.Sawmill, cell)!;
            Assert.True(sawmill != null, $"a sawmill does not fit at {cell}");
            host.Frames(2);
            sawmill!.AcceptBuilding();
            host.Frames(2);
            Assert.NotEqual(BuildingControllerState.Prebuilding, sawmill.GetState());
            return sawmill;
        }
        var front = Built(new Vector3Int(-4, -5, 0));
        var back = Built(new Vector3Int(-4, -2, 0));
        buildings.DeselectAll();
        host.Frames(2);

        // left of the front one's top corner and above its upper left edge: inside its box, on the back one's roof
        var origin = front!.GetBuildingGameObject()!.Transform.Position;
        var world = origin + new System.Numerics.Vector3(-1.2f, 2.3f, 0f);
        var box = front.GetBuildingCollider()!.Bounds;
        Assert.True(world.X >= box.Min.X && world.Y <= box.Max.Y, "the point is not inside the front one's box");
        var s = camera.WorldToScreenPoint(world);
        var at = new System.Numerics.Vector2(s.X, s.Y);
        Assert.Same(back!.GetBuildingGameObject()!.Transform, picking.PickAt(at)?.Transform);

        host.Click(at);
        host.Frames(2);
        Assert.Same(back.GetBuildingGameObject()!.Transform, pickables.SelectedTransform);
    }
}
