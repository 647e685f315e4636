using System.Numerics;

namespace Poplar.Engine.Physics;

/// <summary>
/// A query's own test against one shape, for callers that keep their own short list of shapes (found
/// once by a query) and ask about it many times over a still world.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The distance along the unit <paramref name="direction"/> at which the ray from
    /// <paramref name="origin"/> enters <paramref name="shape"/> (0 when it starts inside), worked out
    /// to the bit as the line and ray queries work it out for that shape; -1 when it misses within
    /// <paramref name="maxDistance"/> or the shape takes no part in queries now.
    /// </summary>
    public float RayDistance(Collider2D shape, Vector2 origin, Vector2 direction, float maxDistance)
    {
        SyncAll();
        if (!Live(shape)) return -1f;
        return Geometry.Ray(shape, origin, direction, maxDistance, out _);
    }
}
