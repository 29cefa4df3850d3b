using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Bench;

/// <summary>
/// A running battle of a given size, built the same way every time, so that every size is the same crowd around
/// each unit and only the number of units differs:
/// - groups of <see cref="StandardGroupSize"/> (the game's groups hold up to about 15 units) stand on one ring,
///   each pack meeting its two neighbours at its edges: no group is more inside or outside than another, so the
///   share of units at a crowd's edge, and the contacts per unit, do not change with the size (a square block
///   of groups has more edge at a few groups than at many);
/// - the sides alternate around the ring, so every group fights its two neighbours (searches, targets and
///   strikes, with the steering and the physics step) and a bigger battle has more fights in proportion;
/// - the groups stay where they were put (they do not wander): after <see cref="SettleFrames"/> the packs have
///   met and the crowd no longer changes, so the timed frames see the same state (see
///   <see cref="ContactsPerUnit"/>). Units cannot die (huge health).
/// The engine, the random numbers and the positions start from the same seed, so two battles of one size built
/// one after the other are in the same state after the same number of frames.
/// </summary>
public sealed class BenchBattle : IDisposable
{
    /// <summary>Units per group of the standard battles (an even number of groups at every benchmark size).</summary>
    public const int StandardGroupSize = 10;

    /// <summary>Frames run after building so that the packs have met and the crowd holds still.</summary>
    public const int SettleFrames = 600;

    public readonly HeadlessHost Host;
    public readonly BattleScene Scene;
    public readonly int Units;

    public BenchBattle(int units, int settleFrames = SettleFrames)
    {
        Units = units;
        Host = new HeadlessHost(seed: 3);
        Log.WriteToConsole = false;
        var defs = BattleSetup.LoadDefinitions();
        foreach (var u in defs.Units) u.health = 1e9f;
        var parameters = ParametersDef.Load();
        parameters.MaxSandboxGroup = 0;
        defs.Battle.spawnBigDefender = false;
        defs.Battle.groupWanderSpeed = 0f;   // the groups hold their places on the ring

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

        int groupCount = GroupCount(units);
        var groups = new List<GroupController> { Scene.PlayerGroup };
        for (int i = 1; i < groupCount; i++) groups.Add(Scene.GroupManager.SpawnGroupController());
        var centres = RingCentres(groupCount);
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].UnitsType = i % 2 == 0 ? UnitType.Player : UnitType.Enemy;
            groups[i].Transform.Position = new Vector3(centres[i], 0);
            var def = new GroupDef
            {
                Name = "bench",
                UnitGroup = { defs.Units[i / 2 % defs.Units.Count] },
                MinValueSpawn = new[] { (byte)StandardGroupSize },
                MaxValueSpawn = new[] { (byte)StandardGroupSize },
            };
            Scene.GroupManager.SpawnUnits(def, groups[i]);
        }
        Host.Frames(settleFrames);
    }

    /// <summary>The number of groups of a battle of <paramref name="units"/>: even, so that the sides alternate all around.</summary>
    public static int GroupCount(int units)
    {
        int groups = Math.Max(2, units / StandardGroupSize);
        if (groups % 2 != 0 || groups * StandardGroupSize != units)
            throw new ArgumentException($"a benchmark battle holds an even number of groups of {StandardGroupSize}", nameof(units));
        return groups;
    }

    /// <summary>The distance between neighbouring groups on the ring: their packs meet at their edges.</summary>
    public const float GroupSpacing = 1.6f;

    /// <summary>Where the groups stand: evenly on a circle whose neighbours are <see cref="GroupSpacing"/> apart.</summary>
    public static Vector2[] RingCentres(int groups)
    {
        float radius = GroupSpacing / (2f * MathF.Sin(MathF.PI / groups));
        var centres = new Vector2[groups];
        for (int i = 0; i < groups; i++)
        {
            float angle = 2f * MathF.PI * i / groups;
            centres[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return centres;
    }

    /// <summary>The contacts whose shapes touch, per unit: the physics step's work, the same at every size.</summary>
    public double ContactsPerUnit => Physics2D.ContactCounts.Touching / (double)Units;

    public void Frame() => Host.Frame();

    public void Dispose()
    {
        GameState.s_isStarted = false;
        Host.Dispose();
    }
}
