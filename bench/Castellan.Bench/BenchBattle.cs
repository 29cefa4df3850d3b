using System.Numerics;
using Castellan.Engine;
using Castellan.Game.Battle;
using Castellan.Game.Core;
using Kavrel;

namespace Castellan.Bench;

/// <summary>
/// A running battle of a given size, built the same way every time, so that every size is the same crowd around
/// each unit and only the number of units differs:
/// - groups of <see cref="StandardGroupSize"/> (the game's groups hold up to about 15 units) stand in rings of
///   <see cref="GroupsPerRing"/>, each pack meeting its two neighbours at its edges, and a bigger battle has more
///   of the same rings, far enough apart that they never meet: every size is copies of one crowd, no group is more
///   inside or outside than another, so the share of units at a crowd's edge, and the contacts per unit, do not
///   change with the size (a square block of groups has more edge at a few groups than at many);
/// - every group is of the enemy side and stays where it was put (it does not wander): each frame every group
///   searches its surroundings for the other side, its units steer to the group's point, play their animations
///   and push each other in the physics step, and after <see cref="SettleFrames"/> the packs have met and the
///   crowd holds still, so the timed frames see the same state (see <see cref="ContactsPerUnit"/>);
/// - with <c>fights</c>, the sides alternate around each ring instead, so every group fights its two neighbours
///   (targets and strikes as well): a fighting crowd never holds still (units step in to strike between reloads,
///   all in step), so its contacts swing by several percent during the timing. Units cannot die (huge health).
/// The engine, the random numbers and the positions start from the same seed, so two battles of one size built
/// one after the other are in the same state after the same number of frames.
/// </summary>
public sealed class BenchBattle : IDisposable
{
    /// <summary>Units per group of the standard battles (an even number of groups at every benchmark size).</summary>
    public const int StandardGroupSize = 10;

    /// <summary>Frames run after building so that the packs have met and the crowd holds still.</summary>
    public const int SettleFrames = 1200;

    public readonly HeadlessHost Host;
    public readonly BattleScene Scene;
    public readonly int Units;

    public BenchBattle(int units, int settleFrames = SettleFrames, bool fights = false)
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
        var groups = new List<GroupController>();
        if (fights) groups.Add(Scene.PlayerGroup);
        while (groups.Count < groupCount) groups.Add(Scene.GroupManager.SpawnGroupController());
        var centres = RingCentres(groupCount);
        for (int i = 0; i < groups.Count; i++)
        {
            groups[i].UnitsType = fights && i % 2 == 0 ? UnitType.Player : UnitType.Enemy;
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

    /// <summary>Groups in one ring (an even number, so that the sides alternate all around).</summary>
    public const int GroupsPerRing = 10;

    /// <summary>The number of groups of a battle of <paramref name="units"/>: whole rings of groups.</summary>
    public static int GroupCount(int units)
    {
        int groups = units / StandardGroupSize;
        if (groups * StandardGroupSize != units || groups % GroupsPerRing != 0 || groups == 0)
            throw new ArgumentException($"a benchmark battle holds whole rings of {GroupsPerRing} groups of {StandardGroupSize}", nameof(units));
        return groups;
    }

    /// <summary>The distance between neighbouring groups on a ring: their packs meet at their edges.</summary>
    public const float GroupSpacing = 1.6f;

    /// <summary>The distance between the centres of neighbouring rings: no group sees the groups of another ring
    /// (a group looks for enemies within its units' reach, a few units around its centre).</summary>
    public const float RingSpacing = 12f;

    /// <summary>Where the groups stand: rings of <see cref="GroupsPerRing"/> whose neighbours are
    /// <see cref="GroupSpacing"/> apart, the rings on a square grid <see cref="RingSpacing"/> apart.</summary>
    public static Vector2[] RingCentres(int groups)
    {
        float radius = GroupSpacing / (2f * MathF.Sin(MathF.PI / GroupsPerRing));
        int rings = groups / GroupsPerRing;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(rings));
        var centres = new Vector2[groups];
        for (int i = 0; i < groups; i++)
        {
            int ring = i / GroupsPerRing;
            var middle = new Vector2(ring % columns, ring / columns) * RingSpacing;
            float angle = 2f * MathF.PI * (i % GroupsPerRing) / GroupsPerRing;
            centres[i] = middle + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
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
