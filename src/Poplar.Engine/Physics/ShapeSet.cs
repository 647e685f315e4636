using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>
/// The shapes placed by one transform. The transform tells the world when its world placement changes
/// (also through a parent), and the world then refreshes just these shapes: a step or a query costs nothing
/// for shapes that did not move. The object tells the world through it when it changes layer, which
/// changes what the shapes meet.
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

    // The shapes in the order they came, the first kept here (and on the transform) and the others
    // after it: most objects have one shape, which a step then reaches without a list in between.
    private Collider2D? _first;
    private Collider2D?[]? _rest;

    /// <summary>Number of shapes in the set.</summary>
    public int Count { get; private set; }

    /// <summary>The first shape; the set has at least one while its transform keeps it.</summary>
    public Collider2D First => _first!;

    public Collider2D this[int index] => index == 0 ? _first! : _rest![index - 1]!;

    /// <summary>Adds the shape after the others.</summary>
    public void Add(Collider2D c)
    {
        if (Count == 0) _first = c;
        else
        {
            _rest ??= new Collider2D?[2];
            if (Count - 1 == _rest.Length) Array.Resize(ref _rest, _rest.Length * 2);
            _rest[Count - 1] = c;
        }
        Count++;
        KeepOnTransform();
    }

    /// <summary>Takes the shape out, the others keeping their order.</summary>
    public void Remove(Collider2D c)
    {
        int i = 0;
        while (i < Count && !ReferenceEquals(this[i], c)) i++;
        if (i == Count) return;
        if (i == 0)
        {
            _first = Count > 1 ? _rest![0] : null;
            i = 1;
        }
        if (Count > 1)
        {
            // The ones after the place taken move up one.
            Array.Copy(_rest!, i, _rest!, i - 1, Count - 1 - i);
            _rest![Count - 2] = null;
        }
        Count--;
        KeepOnTransform();
    }

    // A set is changed only while it is its transform's (the world finds it there).
    private void KeepOnTransform()
    {
        Transform.FirstShape = _first;
        Transform.SecondShape = Count > 1 ? _rest![0] : null;
        Transform.MoreShapes = Count > 2;
    }

}
