using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Bench;

/// <summary>
/// A running battle of a given size, built the same way every time: groups of a given size (the player's and
/// enemy groups) in a square block around the origin, neighbours within reach of each other, so that every
/// group searches, targets and strikes, with the steering and the physics step. Units cannot die (huge
/// health). The engine, the random numbers and the positions start from the same seed, so two battles of one
/// size built one after the other are in the same state after the same number of frames.
///
/// A bigger battle has more groups of the same size, as in the game (its groups hold up to about 15 units):
/// every size then has the same crowd around each unit. Bigger groups pack tighter (every unit of a group
/// walks to the same point), which a separate figure shows.
/// </summary>
public sealed class BenchBattle : IDisposable
{
    /// <summary>Units per group of the standard battles.</summary>
    public const int StandardGroupSize = 20;

    /// <summary>Frames run after building so that the packs have settled and every group fights.</summary>
    public const int SettleFrames = 120;

    public readonly HeadlessHost Host;
    public readonly BattleScene Scene;

    public BenchBattle(int units, int perGroup = StandardGroupSize, int settleFrames = SettleFrames)
    {
        Host = new HeadlessHost(seed: 3);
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
        Scene = BattleSetup.Build(injector, defs, parameters);
        injector.Init();
        Host.Frame();

        dispatcher.DispatchEvent(new BattleStartedEvent());
        GameState.s_isStarted = true;
        dispatcher.DispatchEvent(new JoystickMovingStartedEvent());
        foreach (var u in Scene.PlayerGroup.UnitController.ToArray()) u.DisableUnit();

        int groupCount = Math.Max(2, units / perGroup);
        int columns = (int)MathF.Ceiling(MathF.Sqrt(groupCount));
        int rows = (groupCount + columns - 1) / columns;
        var groups = new List<GroupController> { Scene.PlayerGroup };
        for (int i = 1; i < groupCount; i++) groups.Add(Scene.GroupManager.SpawnGroupController());
        float spacing = GroupSpacing(perGroup);
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].Transform.Position = new Vector3((i % columns - (columns - 1) / 2f) * spacing, (i / columns - (rows - 1) / 2f) * spacing, 0);
            var def = new GroupDef
            {
                Name = "bench",
                UnitGroup = { defs.Units[i % defs.Units.Count] },
                MinValueSpawn = new[] { (byte)perGroup },
                MaxValueSpawn = new[] { (byte)perGroup },
            };
            Scene.GroupManager.SpawnUnits(def, groups[i]);
        }
        Host.Frames(settleFrames);
    }

    /// <summary>
    /// The distance between neighbouring groups of the block: 1.6 units for groups of 10, growing with the
    /// radius of a pack (the square root of its size), so that every size has the same crowd density and the
    /// packs meet their neighbours at their edges, within reach of each other.
    /// </summary>
    public static float GroupSpacing(int perGroup) => 1.6f * MathF.Sqrt(Math.Max(perGroup, 10) / 10f);

    public void Frame() => Host.Frame();

    public void Dispose()
    {
        GameState.s_isStarted = false;
        Host.Dispose();
    }
}
