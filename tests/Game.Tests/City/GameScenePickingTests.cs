using Castellan.Engine;
using Castellan.Game.City;
using Castellan.Game.Core;
using Castellan.Game.Scenes;
using Kavrel;

namespace Castellan.Game.Tests.City;

public class GameScenePickingTests
{
    private sealed class Probe
    {
        [Inject] public BuildingSystem? Buildings;
        [Inject] public PickableController? Pickables;
    }

    [Fact]
    public void In_the_game_scene_the_building_system_selects_through_the_picking_of_the_city()
    {
        using var host = new HeadlessHost();
        SaveSystem.Save(SaveWorker.TutorialStateKey, 1);
        GameScene.Load();
        var parts = EngineObject.FindObjectOfType<GameScene.Parts>()!;
        host.Frames(5);
        var probe = new Probe();
        parts.Context.Injector.InjectInto(probe);
        Assert.NotNull(probe.Pickables);
        Assert.Same(probe.Pickables, probe.Buildings!.Picking);

        var building = probe.Buildings.SpawnBuilding(BuildingId.Barracks, new Vector3Int(2, 2, 0))!;
        host.Frames(2);
        probe.Buildings.SelectBuilding(building.GetId());
        host.Frames(2);
        Assert.Same(building.GetBuildingGameObject()!.Transform, probe.Pickables!.SelectedTransform);
    }
}
