using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Kavrel;

namespace Castellan.Game.Tests.City;

public class GameScenePickingTests
{
    [Fact]
    public void In_the_game_scene_the_building_system_selects_through_the_picking_of_the_city()
    {
        using var host = new HeadlessHost();
        SaveSystem.Save(SaveWorker.TutorialStateKey, 1);
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        host.Frames(5);
        var buildings = ServiceProbe<BuildingSystem>.Get(parts.Context.Injector);
        var pickables = ServiceProbe<PickableController>.Get(parts.Context.Injector);
        Assert.Same(pickables, buildings.Picking);

        var building = buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(2, 2, 0))!;
        host.Frames(2);
        buildings.SelectBuilding(building.GetId());
        host.Frames(2);
        Assert.Same(building.GetBuildingGameObject()!.Transform, pickables.SelectedTransform);
    }
}
