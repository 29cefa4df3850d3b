using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle.AI;

/// <summary>
/// Moves the unit's physics body toward <see cref="destination"/> at <see cref="maxSpeed"/> in each
/// physics step, stopping within <see cref="MIN_DISTANCE_TO_FOLLOW"/> of it (no slowing down before).
/// A live one keeps what its step reads and writes in its row of <see cref="AIPathPass"/>, where the steps of a
/// crowd run one after the other over a block of memory.
/// </summary>
[RunsInPass(typeof(AIPathPass))]
public sealed class AIPath : Component
{
    /// <summary>Within this distance of the destination the unit stops.</summary>
    public const float MIN_DISTANCE_TO_FOLLOW = 0.5f;

    private static AIPathPass Pass => AIPathPass.Instance;

    /// <summary>Where to go (the unit's destination setter keeps it).</summary>
    public Vector2 destination
    {
        get => PassRow is var row and >= 0 ? Pass.RowOf(row).Destination : _destination;
        internal set
        {
            _destination = value;
            if (PassRow is var row and >= 0) Pass.RowOf(row).Destination = value;
        }
    }
    [SerializeField] private Vector2 _destination;

    /// <summary>Current direction of travel, unit length or zero.</summary>
    public Vector2 velocity
    {
        get => PassRow is var row and >= 0 ? Pass.RowOf(row).Velocity : _velocity;
        set
        {
            _velocity = value;
            if (PassRow is var row and >= 0) Pass.RowOf(row).Velocity = value;
        }
    }
    [SerializeField] private Vector2 _velocity;

    /// <summary>World units per second.</summary>
    public float maxSpeed
    {
        get => _maxSpeed;
        set
        {
            _maxSpeed = value;
            if (PassRow is var row and >= 0) Pass.RowOf(row).MaxSpeed = value;
        }
    }
    [SerializeField] private float _maxSpeed = 1f;

    /// <summary>The position last requested from the physics body.</summary>
    public Vector3 Position
    {
        get => PassRow is var row and >= 0 ? Pass.RowOf(row).Position : _position;
        set
        {
            _position = value;
            if (PassRow is var row and >= 0) Pass.RowOf(row).Position = value;
        }
    }
    [SerializeField] private Vector3 _position;

    public Rigidbody2D? m_rigidbody
    {
        get => _rigidbody;
        set
        {
            _rigidbody = value;
            if (PassRow is var row and >= 0) Pass.RowOf(row).Body = value;
        }
    }
    [NonSerialized] private Rigidbody2D? _rigidbody;

    /// <summary>This steering's row in <see cref="AIPathPass"/>, or -1.</summary>
    internal int Row => PassRow;

    internal void StoreBack(in AIPathPass.Row row)
    {
        _destination = row.Destination;
        _velocity = row.Velocity;
        _position = row.Position;
    }

    protected override void OnCreate() => m_rigidbody = GetComponent<Rigidbody2D>();

    /// <summary>Enables or disables the steering and switches the body's simulation with it.</summary>
    public void Enable(bool enable)
    {
        Enabled = enable;
        m_rigidbody ??= GetComponent<Rigidbody2D>();
        if (m_rigidbody != null)
            m_rigidbody.Simulated = enable;
    }

    protected override void FixedUpdate()
    {
        if (PassRow is var row and >= 0) AIPathPass.Step(ref Pass.RowOf(row));
    }
}

/// <summary>The steering of every live <see cref="AIPath"/>: what one step reads and writes, a row each.</summary>
public sealed class AIPathPass : ComponentPass<AIPath, AIPathPass.Row>
{
    public struct Row
    {
        public Transform Transform;
        public Rigidbody2D? Body;
        public Vector2 Destination;
        public Vector2 Velocity;
        public Vector3 Position;
        public float MaxSpeed;
    }

    public static AIPathPass Instance { get; } = Of<AIPathPass>();

    internal ref Row RowOf(int row) => ref Rows[row];

    protected override void Taken(int row, Component owner)
    {
        var path = (AIPath)owner;
        // the fields still hold every value here: the row starts as a copy of them
        Rows[row] = new Row
        {
            Transform = path.Transform,
            Body = path.m_rigidbody,
            Destination = path.destination,
            Velocity = path.velocity,
            Position = path.Position,
            MaxSpeed = path.maxSpeed,
        };
    }

    protected override void StoreBack(int row, Component owner) => ((AIPath)owner).StoreBack(Rows[row]);

    protected override void FixedUpdate(int row) => Step(ref Rows[row]);

    internal static void Step(ref Row r)
    {
        if (r.Body == null) return;
        // where the body stands: its object's position (read here, without a visit to the body)
        var t = r.Transform.Position;
        var p = new Vector2(t.X, t.Y);
        var velocity = Steering.Direction(p, r.Destination, AIPath.MIN_DISTANCE_TO_FOLLOW);
        r.Velocity = velocity;
        var next = Steering.NextPosition(p, velocity, r.MaxSpeed, Time.FixedDeltaTime);
        r.Position = new Vector3(next.X, next.Y, 0f);
        r.Body.MovePosition(next);
    }
}

/// <summary>Copies the position of <see cref="target"/> into the steering's destination every frame.</summary>
[RunsInPass(typeof(DestinationSetterPass))]
public sealed class DestinationSetter : Component
{
    private static DestinationSetterPass Pass => DestinationSetterPass.Instance;

    /// <summary>The transform followed.</summary>
    public Transform? target
    {
        get => _target;
        set
        {
            if (ReferenceEquals(_target, value)) return;   // a group under control sets it again every frame
            _target = value;
            if (PassRow is var row and >= 0) Pass.RowOf(row).Target = value;
        }
    }
    [SerializeField] private Transform? _target;

    /// <summary>The steering it writes to (found at its start).</summary>
    public AIPath? _ai
    {
        get => _path;
        set
        {
            _path = value;
            if (PassRow is var row and >= 0) Pass.RowOf(row).Path = value;
        }
    }
    [NonSerialized] private AIPath? _path;

    protected override void Start() => _ai = GetComponent<AIPath>();

    protected override void Update()
    {
        if (PassRow is var row and >= 0) DestinationSetterPass.Step(ref Pass.RowOf(row));
    }
}

/// <summary>The destination setters: a row each with what it follows, its steering and what it last wrote there.</summary>
public sealed class DestinationSetterPass : ComponentPass<DestinationSetter, DestinationSetterPass.Row>
{
    public struct Row
    {
        public Transform? Target;
        public AIPath? Path;
        // what this setter last wrote into the steering, which nothing else writes: an unchanged destination (a
        // group standing still) is not written again, and the steering is not visited
        public AIPath? WrittenTo;
        public Vector2 Written;
    }

    public static DestinationSetterPass Instance { get; } = Of<DestinationSetterPass>();

    internal ref Row RowOf(int row) => ref Rows[row];

    protected override void Taken(int row, Component owner)
    {
        var setter = (DestinationSetter)owner;
        Rows[row] = new Row { Target = setter.target, Path = setter._ai };
    }

    protected override void Update(int row) => Step(ref Rows[row]);

    internal static void Step(ref Row r)
    {
        var target = r.Target;
        var path = r.Path;
        if (target is null || !EngineObject.Alive(target) || path is null) return;
        var p = target.Position;
        var destination = new Vector2(p.X, p.Y);
        if (ReferenceEquals(r.WrittenTo, path) && SameBits(destination, r.Written)) return;
        // the steering's own row when it has one (its destroyed state is kept there too)
        var paths = AIPathPass.Instance;
        int at = path.Row;
        if (at >= 0 && paths.Holds(at, path)) paths.RowOf(at).Destination = destination;
        else
        {
            if (!EngineObject.Alive(path)) return;
            path.destination = destination;
        }
        r.Written = destination;
        r.WrittenTo = path;
    }

    // equal to the bit (a write of -0 over 0 is a change)
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}

/// <summary>The steering maths.</summary>
public static class Steering
{
    /// <summary>The unit direction from <paramref name="from"/> to <paramref name="to"/>, or zero
    /// within <paramref name="stopDistance"/> (or when the two points all but coincide).</summary>
    public static Vector2 Direction(Vector2 from, Vector2 to, float stopDistance)
    {
        var d = to - from;
        float len = d.Length();
        if (len > stopDistance && len > 0.00001f)
            return d / len;
        return Vector2.Zero;
    }

    /// <summary>The position one step of <paramref name="dt"/> seconds further at full speed.</summary>
    public static Vector2 NextPosition(Vector2 from, Vector2 direction, float maxSpeed, float dt) =>
        new(from.X + direction.X * maxSpeed * dt, from.Y + direction.Y * maxSpeed * dt);
}
