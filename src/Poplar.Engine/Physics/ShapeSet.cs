using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>
/// The shapes placed by one transform. The transform tells it when its world placement changes (also
/// through a parent), and the world then refreshes just these shapes: a step or a query costs nothing
/// for shapes that did not move.
/// </summary>
internal sealed class ShapeSet
{
    public ShapeSet(PhysicsWorld world, Transform transform)
    {
        World = world;
        Transform = transform;
    }

    public PhysicsWorld World { get; }

    public Transform Transform { get; }

    public readonly List<Collider2D> Colliders = new(2);

    public bool Queued;

    public void Moved()
    {
        if (Queued) return;
        Queued = true;
        World.QueueMoved(this);
    }
}
