using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>
/// The shapes placed by one transform. The transform tells it when its world placement changes (also
/// through a parent), and the world then refreshes just these shapes: a step or a query costs nothing
/// for shapes that did not move. It also hears when the object changes layer, which changes what the
/// shapes meet.
/// </summary>
internal sealed class ShapeSet
{
    private readonly Action<SceneObject> _onLayerChanged;

    public ShapeSet(PhysicsWorld world, Transform transform)
    {
        World = world;
        Transform = transform;
        _onLayerChanged = _ => World.OnLayerChanged(this);
        transform.SceneObject.LayerChanged += _onLayerChanged;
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

    /// <summary>Stops listening to the object once the set is no longer its transform's.</summary>
    public void Detach() => Transform.SceneObject.LayerChanged -= _onLayerChanged;
}
