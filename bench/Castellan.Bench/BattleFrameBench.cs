using System.Numerics;
using BenchmarkDotNet.Attributes;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Bench;

/// <summary>
/// One frame of a running battle: 30 groups (the player's and 29 enemy groups) packed around the origin
/// so that every group searches, targets and strikes, with the steering and the physics step. Units
/// cannot die here (huge health), so every frame costs the same.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBench
{
    [Params(300, 1000)]
    public int Units;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 3);
        Log.WriteToConsole = false;
        var defs = BattleSetup.LoadDefinitions();
        foreach (var u in defs.Units) u.health = 1e9f;
        var parameters = ParametersDef.Load();
        parameters.MaxSandboxGroup = 0;
        defs.Battle.spawnBigDefender = false;

        var injector = new Injector(typeof(InjectAttribute));
        var dispatcher = new EventDispatcher();
        injector.MapObject<IInjector>(injector);
        injector.MapObject<IEventDispatcher>(dispatcher);
        injector.MapObject(parameters);
        var scene = BattleSetup.Build(injector, defs, parameters);
        injector.Init();
        _host.Frame();

        dispatcher.DispatchEvent(new BattleStartedEvent());
        GameState.s_isStarted = true;
        dispatcher.DispatchEvent(new JoystickMovingStartedEvent());
        foreach (var u in scene.PlayerGroup.UnitController.ToArray()) u.DisableUnit();

        int perGroup = Units / 30;
        var groups = new List<GroupController> { scene.PlayerGroup };
        for (int i = 1; i < 30; i++) groups.Add(scene.GroupManager.SpawnGroupController());
        for (int i = 0; i < groups.Count; i++)
        {
            // a 6 x 5 block of groups, 1.6 units apart: neighbours are within reach of each other
            groups[i].Transform.Position = new Vector3((i % 6 - 2.5f) * 1.6f, (i / 6 - 2f) * 1.6f, 0);
            var def = new GroupDef
            {
                Name = "bench",
                UnitGroup = { defs.Units[i % defs.Units.Count] },
                MinValueSpawn = new[] { (byte)perGroup },
                MaxValueSpawn = new[] { (byte)perGroup },
            };
            scene.GroupManager.SpawnUnits(def, groups[i]);
        }
        // settle the packs once
        _host.Frames(240);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameState.s_isStarted = false;
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.Frame();
}
