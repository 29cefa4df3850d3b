using System.Numerics;
using Castellan.Engine;

namespace Castellan.Game.Battle.AI;

/// <summary>
/// Moves the unit's physics body toward <see cref="destination"/> at <see cref="maxSpeed"/> in each
/// physics step, stopping within <see cref="MIN_DISTANCE_TO_FOLLOW"/> of it (no slowing down before).
/// </summary>
public sealed class AIPath : Component
{
    /// <summary>Within this distance of the destination the unit stops.</summary>
    public const float MIN_DISTANCE_TO_FOLLOW = 0.5f;

    /// <summary>Where to go (the unit's destination setter keeps it).</summary>
    public Vector2 destination
    {
        get => _destination;
        internal set => _destination = value;
    }
    [SerializeField] private Vector2 _destination;

    /// <summary>Current direction of travel, unit length or zero.</summary>
    public Vector2 velocity;

    /// <summary>World units per second.</summary>
    public float maxSpeed = 1f;

    /// <summary>The position last requested from the physics body.</summary>
    public Vector3 Position;

    [NonSerialized] public Rigidbody2D? m_rigidbody;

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
        if (m_rigidbody == null) return;
        // where the body stands: its object's position (read here, without a visit to the body)
        var t = Transform.Position;
        var p = new Vector2(t.X, t.Y);
        velocity = Steering.Direction(p, destination, MIN_DISTANCE_TO_FOLLOW);
        var next = Steering.NextPosition(p, velocity, maxSpeed, Time.FixedDeltaTime);
        Position = new Vector3(next.X, next.Y, 0f);
        m_rigidbody.MovePosition(next);
    }
}

/// <summary>Copies the position of <see cref="target"/> into the steering's destination every frame.</summary>
public sealed class DestinationSetter : Component
{
    /// <summary>The transform followed.</summary>
    public Transform? target;

    [NonSerialized] public AIPath? _ai;

    // what this setter last wrote into the steering, which nothing else writes: an unchanged destination (a group
    // standing still) is not written again, and the steering is not visited
    [NonSerialized] private Vector2 _written;
    [NonSerialized] private AIPath? _writtenTo;

    protected override void Start() => _ai = GetComponent<AIPath>();

    protected override void Update()
    {
        if (target is not null && EngineObject.Alive(target) && _ai is not null)
        {
            var p = target.Position;
            var destination = new Vector2(p.X, p.Y);
            if (ReferenceEquals(_writtenTo, _ai) && SameBits(destination, _written)) return;
            if (!EngineObject.Alive(_ai)) return;
            _ai.destination = destination;
            _written = destination;
            _writtenTo = _ai;
        }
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
