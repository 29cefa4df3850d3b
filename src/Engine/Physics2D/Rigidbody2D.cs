using System.Numerics;

namespace Castellan.Engine;

/// <summary>
/// A 2D physics body on a scene object. The object's transform holds the truth between steps: the
/// physics step picks up a transform that was moved from outside (a teleport) and writes the simulated
/// position back after each fixed step. Colliders on the object and its children move with the body;
/// solid colliders of simulated bodies push each other apart.
///
/// Positions and sizes are world units (tiles), never pixels. Rotation is not simulated.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private bool _simulated = true;
    private Vector2 _velocity;
    private Vector2? _pendingMove;
    private bool _isKinematic;

    /// <summary>Mass per unit of collider area.</summary>
    public float Density = 1f;

    /// <summary>How fast the body's own velocity dies away (per second); 0 keeps it.</summary>
    public float LinearDamping;

    internal nkast.Aether.Physics2D.Dynamics.Body? _aetherBody;
    internal Vector2 _lastWritten;
    internal bool _hasWritten;
    internal float _smallestRadius = float.MaxValue;   // of its solid colliders at the last step
    internal Collider2D? _soleCollider;   // its only registered collider, if it has exactly one
    internal int _colliderCount, _soleStamp;

    /// <summary>
    /// Whether the body takes part in the simulation. Off: it does not move, its move request is dropped,
    /// and its colliders leave every query at once (not only after the next step).
    /// </summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (!value) _pendingMove = null;
        }
    }

    /// <summary>
    /// A kinematic body moves only by its velocity and move requests; other bodies cannot push it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    /// <summary>The body's position: the x and y of its transform.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Velocity in world units per second, kept between steps.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The position asked for by <see cref="MovePosition"/> and not reached yet, if any.</summary>
    public Vector2? PendingMove => _pendingMove;

    /// <summary>
    /// Asks the next fixed step to move the body to <paramref name="position"/>: the body travels there
    /// during that step, still colliding on the way (so it may end short when blocked). The last request
    /// before a step wins. Ignored while the body is not simulated.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!_simulated) return;
        _pendingMove = position;
    }

    internal void ClearPendingMove() => _pendingMove = null;

    /// <summary>Whether the physics library simulates the body at the moment (a body at rest falls asleep).</summary>
    internal bool IsAwake => _aetherBody is { Awake: true, Enabled: true };

    /// <summary>Whether the body takes part in the physics step and its colliders in queries.</summary>
    internal bool IsLive => _simulated && IsActiveAndEnabled;

    protected internal override void OnEnable()
    {
        // the step moves the body every time while its sprites and effects are read once a frame at most
        Transform.KeepSubtreeStalenessInStamp();
        PhysicsWorld2D.Register(this);
    }

    protected internal override void OnDisable() => PhysicsWorld2D.Unregister(this);

    protected internal override void OnDestroy() => PhysicsWorld2D.Unregister(this);
}
