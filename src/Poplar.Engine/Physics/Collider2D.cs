using System.Numerics;
using System.Runtime.CompilerServices;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>Surface settings shared by shapes and bodies.</summary>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(float bounciness) => Bounciness = bounciness;

    /// <summary>0 stops the motion along the contact normal, 1 reflects it with the speed kept exactly.</summary>
    public float Bounciness { get; set; }
}

internal enum ShapeKind { Circle, Box }

/// <summary>
/// A collision shape on a scene object. It takes part in the physics while it is enabled and its object
/// is active. Its body is the <see cref="Body2D"/> on its own object or the nearest ancestor; a shape
/// with no body is static and simply follows its object. The layer is the object's layer.
/// </summary>
public abstract class Collider2D : Component
{
    private static int s_nextId;

    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial2D? _material;

    private protected Collider2D(ShapeKind kind)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Kind = kind;
    }

    /// <summary>Creation order; it breaks ties in every query and fixes the order of contact reports.</summary>
    internal int Id { get; }

    /// <summary>A trigger reports touches but never blocks or bounces.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (registered) world!.OnTriggerChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; MarkShapeDirty(); }
    }

    /// <summary>Surface of this shape; when none is set the body's material counts.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>Shortcut for a material with this bounciness.</summary>
    public float Bounciness
    {
        get => EffectiveBounciness;
        set => _material = new PhysicsMaterial2D(value);
    }

    internal float EffectiveBounciness => _material?.Bounciness ?? body?.SharedMaterial?.Bounciness ?? 0f;

    /// <summary>The body this shape moves with, or null for a static shape.</summary>
    public Body2D? AttachedBody
    {
        get
        {
            if (registered) world!.Refresh(this);
            return body;
        }
    }

    /// <summary>World centre of the shape (the object's position moved by the turned and scaled offset).</summary>
    public Vector2 WorldCenter
    {
        get
        {
            if (registered) world!.Refresh(this);
            else ComputeWorldShape();
            return center;
        }
    }

    /// <summary>Whether the world point lies inside or on the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (registered) world!.Refresh(this);
        else ComputeWorldShape();
        return Geometry.PointInside(this, point);
    }

    // ---- world state kept by the physics world ---------------------------------------------

    internal PhysicsWorld? world;
    internal bool registered;
    internal int listIndex = -1;
    internal Body2D? body;
    internal uint seenVersion;
    internal bool needsBody = true;   // looks for its body at its next refresh
    internal int layer;               // its object's layer, kept while registered (the object tells of changes)
    internal Transform? seenParent;
    internal bool shapeDirty = true;

    internal Vector2 center;   // world centre
    internal float radius;     // world radius (circles)
    internal Vector2 half;     // world half extents along the box axes (boxes)
    internal Vector2 axisX;    // world direction of the box's local x axis (unit)
    internal Vector2 aabbMin, aabbMax;
    internal Vector2 extent;   // half size of the bounding box, kept for a shape that only moves

    internal int gx0, gy0, gx1, gy1; // grid cells covered
    internal byte gridState;         // 0 not filed, 1 in grid cells, 2 in the large list
    internal byte gridKind;          // the grid's table it is filed in: 0 solid, 1 trigger, plus 2 on a layer meeting none
    internal int gridSlot = -1;      // its number in the grid while filed
    internal int changedRound = -1;  // the contact round in which the shape last changed in a way that matters to contacts
    internal ContactHandlers handlers; // which contact handlers the components of the object have

    /// <summary>Circle or box; a field rather than an overridden property, as contact tests ask it all the time.</summary>
    internal readonly ShapeKind Kind;

    private protected void MarkShapeDirty()
    {
        if (shapeDirty) return;
        shapeDirty = true;
        if (registered) world!.QueueShape(this);
    }

    /// <summary>
    /// Recomputes the world geometry from the transform and the shape settings; true when it came out
    /// different, to the bit, from what it was.
    /// </summary>
    internal bool ComputeWorldShape() => ComputeWorldShape(Transform);

    /// <summary><see cref="ComputeWorldShape()"/> with the shape's own transform given.</summary>
    // Inlined where the physics refreshes shapes: most refreshes are of shapes that only moved (a
    // gliding board), which then cost a few sums, without a call into the full work below.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool ComputeWorldShape(Transform t)
    {
        var position = t.Position; // brings the transform up to date, its turn version too
        if (!shapeDirty && t.TurnVersion == _seenTurn)
        {
            // Same turn, size and offset as last time: only the position moved. The turned offset and
            // the extents are the values worked out then; the sums below are the ones made in full.
            var moved = position + _turnedOffset;
            var c = new Vector2(moved.X, moved.Y);
            if (Same(c, center)) return false;
            center = c;
            aabbMin = c - extent;
            aabbMax = c + extent;
            return true;
        }
        return ComputeWorldShapeInFull(t, position);
    }

    // The shape turned, changed size or settings, or was never worked out.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool ComputeWorldShapeInFull(Transform t, Vector3 position)
    {
        var oldCenter = center;
        var oldAxis = axisX;
        var oldHalf = half;
        float oldRadius = radius;
        var scale = t.LossyScale;
        var rot = t.Rotation;
        // The world point of the offset, as the transform places a point: position + turned, scaled offset.
        _turnedOffset = Vector3.Transform(new Vector3(_offset, 0f) * scale, rot);
        var p = position + _turnedOffset;
        center = new Vector2(p.X, p.Y);
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var a2 = new Vector2(ax.X, ax.Y);
        float len = a2.Length();
        axisX = len > 1e-12f ? a2 / len : Vector2.UnitX;
        ComputeKindShape(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        _seenTurn = t.TurnVersion;
        shapeDirty = false;
        return !Same(oldCenter, center) || !Same(oldAxis, axisX) || !Same(oldHalf, half)
            || BitConverter.SingleToInt32Bits(oldRadius) != BitConverter.SingleToInt32Bits(radius);
    }

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private Vector3 _turnedOffset;
    private uint _seenTurn;

    private protected abstract void ComputeKindShape(float sx, float sy);

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);

    protected internal sealed override void OnDisable() => Runtime.Physics.Unregister(this);
}

/// <summary>A circle shape: <see cref="Radius"/> in local units, scaled by the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public CircleCollider2D() : base(ShapeKind.Circle) { }

    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius
    {
        get
        {
            _ = WorldCenter;
            return radius;
        }
    }


    private protected override void ComputeKindShape(float sx, float sy)
    {
        radius = MathF.Abs(_radius) * MathF.Max(sx, sy);
        extent = new Vector2(radius);
        aabbMin = center - extent;
        aabbMax = center + extent;
    }
}

/// <summary>A box shape of <see cref="Size"/> local units, scaled by the object's scale and turned with it about z.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public BoxCollider2D() : base(ShapeKind.Box) { }

    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    /// <summary>The half extents in world units along the box's own axes.</summary>
    public Vector2 WorldHalfExtents
    {
        get
        {
            _ = WorldCenter;
            return half;
        }
    }


    private protected override void ComputeKindShape(float sx, float sy)
    {
        half = new Vector2(MathF.Abs(_size.X) * sx * 0.5f, MathF.Abs(_size.Y) * sy * 0.5f);
        float ex = MathF.Abs(axisX.X) * half.X + MathF.Abs(axisX.Y) * half.Y;
        float ey = MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisX.X) * half.Y;
        extent = new Vector2(ex, ey);
        aabbMin = center - extent;
        aabbMax = center + extent;
    }
}

/// <summary>
/// A contact between two solid shapes, seen from one side. The object is reused for every report (no
/// garbage per contact): it is valid during the handler only, so keep its values, not the object.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other side's shape.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This side's shape.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The other side's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body, or null when it is static.</summary>
    public Body2D? Body { get; internal set; }

    /// <summary>This side's body, or null when it is static.</summary>
    public Body2D? OtherBody { get; internal set; }

    /// <summary>The point where the shapes touch, in world units.</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>Unit normal of the contact, pointing from the other shape toward this one.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>This side's velocity minus the other side's, taken when the contact was found (before any bounce).</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public override string ToString() => $"{OtherCollider} touching {Collider} at {Point}";
}
