using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>
/// A rigid body without rotation dynamics: it moves its object's world position every physics step.
/// Dynamic bodies take gravity, forces, impulses and linear drag and are blocked or bounced by solid
/// shapes without a dynamic body; kinematic bodies move only by their velocity or
/// <see cref="MovePosition"/>. Shapes on the body's object and on its children move with it.
/// <para>Per step a dynamic body does, in this order: v += (gravity · GravityScale + force / mass) · dt;
/// v *= 1 / (1 + LinearDrag · dt); position += v · dt (semi-implicit Euler, with contacts along the way).</para>
/// <para>The body reads its object's position back whenever game code moved the object (or a parent)
/// since the body last placed it.</para>
/// </summary>
public sealed class Body2D : Component
{
    private static int s_nextId;

    private float _mass = 1f;
    private BodyType _type;
    private bool _simulated = true;

    public Body2D() => Id = Interlocked.Increment(ref s_nextId);

    internal int Id { get; }

    public BodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (registered) world!.OnBodyChanged(this);
        }
    }

    public bool IsKinematic
    {
        get => _type == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>An unsimulated body does not move, and its shapes take no part in contacts or queries.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (registered) world!.OnBodyChanged(this);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Mass used by impulses and forces; must be above zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be above zero.");
            _mass = value;
        }
    }

    /// <summary>Share of the world gravity this body feels (dynamic bodies only).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Each step the velocity is multiplied by 1 / (1 + LinearDrag · dt).</summary>
    public float LinearDrag { get; set; }

    /// <summary>Kept for bodies set up like turning ones; this engine does not turn bodies.</summary>
    public float AngularDrag { get; set; }

    public CollisionDetectionMode2D CollisionDetection { get; set; }

    /// <summary>Surface of the body's shapes that have none of their own.</summary>
    public PhysicsMaterial2D? SharedMaterial { get; set; }

    /// <summary>Shortcut for a material with this bounciness.</summary>
    public float Bounciness
    {
        get => SharedMaterial?.Bounciness ?? 0f;
        set => SharedMaterial = new PhysicsMaterial2D(value);
    }

    /// <summary>The world position the body holds (x, y of its object).</summary>
    public Vector2 Position
    {
        get
        {
            SyncFromTransform();
            return position;
        }
        set
        {
            position = value;
            WriteTransform();
        }
    }

    /// <summary>Force waiting to be integrated in the next step.</summary>
    public Vector2 PendingForce => force;

    public void AddForce(Vector2 amount, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) Velocity += amount / _mass;
        else force += amount;
    }

    /// <summary>Moves the body to this point during the next step (a kinematic body reports contacts on the way).</summary>
    public void MovePosition(Vector2 target)
    {
        moveTarget = target;
        hasMoveTarget = true;
    }

    // ---- state kept by the physics world -----------------------------------------------------

    internal PhysicsWorld? world;
    internal bool registered;
    internal Vector2 position;
    internal Vector2 force;
    internal Vector2 moveTarget;
    internal bool hasMoveTarget;
    internal uint writtenVersion;
    internal bool hasWritten;
    internal readonly List<Collider2D> colliders = new(2);
    internal int stepStamp = -1;      // the step whose list of bodies this body is in
    internal int finderRound = int.MinValue;    // the last contact round in which its shapes looked for touches
    internal ContactHandlers handlers; // which contact handlers the components of the body's object have

    internal bool IsSimulatedDynamic => registered && _simulated && _type == BodyType.Dynamic;

    /// <summary>Takes the object's position when game code moved it since the body last did.</summary>
    internal void SyncFromTransform()
    {
        if (SceneObject is null) return;
        var t = Transform;
        if (hasWritten && t.Version == writtenVersion) return;
        var p = t.Position;
        position = new Vector2(p.X, p.Y);
        writtenVersion = t.Version;
        hasWritten = true;
    }

    internal void WriteTransform()
    {
        if (SceneObject is null) return;
        var t = Transform;
        var p = t.Position;
        if (p.X != position.X || p.Y != position.Y) t.Position = new Vector3(position, p.Z);
        writtenVersion = t.Version;
        hasWritten = true;
    }

    protected internal override void OnEnable()
    {
        hasWritten = false;
        SyncFromTransform();
        Runtime.Physics.Register(this);
    }

    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);
}
