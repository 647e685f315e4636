using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>
/// A query's own tests against one shape, for callers that keep their own short list of shapes (found
/// once by a query) and ask about it many times over a still world.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The distance along the unit <paramref name="direction"/> at which the ray from
    /// <paramref name="origin"/> enters <paramref name="shape"/> (0 when it starts inside), worked out
    /// to the bit as the line and ray queries work it out for that shape; -1 when it misses within
    /// <paramref name="maxDistance"/> or a query of <paramref name="layerMask"/> would not report the shape.
    /// </summary>
    public float RayDistance(Collider2D shape, Vector2 origin, Vector2 direction, float maxDistance, int layerMask = Layers.DefaultQueryMask)
    {
        SyncAll();
        if (!QueryAccepts(shape, layerMask)) return -1f;
        return Geometry.Ray(shape, origin, direction, maxDistance, out _);
    }

    /// <summary>
    /// Whether a circle query of <paramref name="layerMask"/> around <paramref name="center"/> would
    /// report <paramref name="shape"/>, tested as the circle queries test it.
    /// </summary>
    public bool OverlapsCircle(Collider2D shape, Vector2 center, float radius, int layerMask = Layers.DefaultQueryMask)
    {
        SyncAll();
        return QueryAccepts(shape, layerMask) && Geometry.OverlapCircle(shape, center, radius);
    }
}
