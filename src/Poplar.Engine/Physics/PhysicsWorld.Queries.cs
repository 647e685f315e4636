using System.Numerics;
using System.Runtime.InteropServices;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Rays without an end are cut at this distance.</summary>
    public const float MaxRayDistance = 10000f;

    private struct Found
    {
        public float Key;   // squared centre distance, or the hit distance
        public int Id;
        public Collider2D Collider;
        public Vector2 Point, Normal;
        public float Distance;
    }

    private static int Compare(in Found x, in Found y)
    {
        int c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Id.CompareTo(y.Id);
    }

    private static readonly Comparison<Found> FoundOrder = static (x, y) => Compare(x, y);

    /// <summary>
    /// Sorts found shapes by key, then creation order (a total order, so every sort gives the same
    /// result). Short lists, the usual case, by insertion; the library sort behind a boxed comparer
    /// would allocate on each query.
    /// </summary>
    private static void Sort(Span<Found> span)
    {
        if (span.Length > 24)
        {
            span.Sort(FoundOrder);
            return;
        }
        for (int i = 1; i < span.Length; i++)
        {
            if (Compare(span[i - 1], span[i]) <= 0) continue;
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && Compare(span[j], item) > 0)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    private readonly List<Found> _found = new();
    private readonly ShapeList _queryCandidates = new();

    private bool QueryAccepts(Collider2D c, int layerMask) =>
        Live(c) && (layerMask & (1 << c.layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    // ---- circles and points ----------------------------------------------------------------

    /// <summary>
    /// Fills the internal result list with the shapes touching the circle, nearest centre first, ties in
    /// creation order. This order is the one every circle and point query reports.
    /// </summary>
    private Span<Found> CollectCircle(Vector2 center, float radius, int layerMask)
    {
        SyncAll();
        _found.Clear();
        _queryCandidates.Clear();
        var r = new Vector2(radius);
        _grid.Query(center - r, center + r, layerMask, _queryCandidates);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!QueryAccepts(c, layerMask) || !Geometry.OverlapCircle(c, center, radius)) continue;
            _found.Add(new Found { Key = Vector2.DistanceSquared(center, c.center), Id = c.Id, Collider = c });
        }
        var span = CollectionsMarshal.AsSpan(_found);
        Sort(span);
        return span;
    }

    /// <summary>The shape touching the circle whose centre is nearest (ties: first created), or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectCircle(center, radius, layerMask);
        return span.Length > 0 ? span[0].Collider : null;
    }

    public Collider2D? OverlapCircle(Vector3 center, float radius, int layerMask = Layers.DefaultQueryMask) =>
        OverlapCircle(new Vector2(center.X, center.Y), radius, layerMask);

    /// <summary>Every shape touching the circle, nearest centre first, ties in creation order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectCircle(center, radius, layerMask);
        var result = new Collider2D[span.Length];
        for (int i = 0; i < span.Length; i++) result[i] = span[i].Collider;
        return result;
    }

    public Collider2D[] OverlapCircleAll(Vector3 center, float radius, int layerMask = Layers.DefaultQueryMask) =>
        OverlapCircleAll(new Vector2(center.X, center.Y), radius, layerMask);

    /// <summary>Like <see cref="OverlapCircleAll(Vector2, float, int)"/> into the caller's buffer; returns how many were written.</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectCircle(center, radius, layerMask);
        int n = Math.Min(span.Length, results.Length);
        for (int i = 0; i < n; i++) results[i] = span[i].Collider;
        return n;
    }

    /// <summary>Like <see cref="OverlapCircleAll(Vector2, float, int)"/>, replacing the list's contents; returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectCircle(center, radius, layerMask);
        results.Clear();
        for (int i = 0; i < span.Length; i++) results.Add(span[i].Collider);
        return span.Length;
    }

    /// <summary>The shape containing the point (nearest centre first, ties: first created), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectCircle(point, 0f, layerMask);
        return span.Length > 0 ? span[0].Collider : null;
    }

    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Layers.DefaultQueryMask) =>
        OverlapCircleAll(point, 0f, layerMask);

    // ---- lines -------------------------------------------------------------------------------

    private Span<Found> CollectLine(Vector2 from, Vector2 dir, float length, int layerMask)
    {
        SyncAll();
        _found.Clear();
        _queryCandidates.Clear();
        var to = from + dir * length;
        _grid.QuerySegment(from, to, layerMask, _queryCandidates);
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            var c = _queryCandidates[i];
            if (!QueryAccepts(c, layerMask)) continue;
            float t = Geometry.Ray(c, from, dir, length, out var n);
            if (t < 0f || (t == 0f && !QueriesStartInColliders)) continue;
            _found.Add(new Found { Key = t, Id = c.Id, Collider = c, Point = from + dir * t, Normal = n, Distance = t });
        }
        var span = CollectionsMarshal.AsSpan(_found);
        Sort(span);
        return span;
    }

    private static bool Direction(Vector2 from, Vector2 to, out Vector2 dir, out float length)
    {
        var d = to - from;
        length = d.Length();
        dir = length > 0f ? d / length : Vector2.Zero;
        return length > 0f;
    }

    private static RaycastHit2D Hit(in Found f, float length) =>
        new(f.Collider, f.Point, f.Normal, f.Distance, length > 0f ? f.Distance / length : 0f);

    private Span<Found> CollectSegment(Vector2 from, Vector2 to, int layerMask, out float length)
    {
        if (!Direction(from, to, out var dir, out length))
        {
            // A line of no length: the shapes containing its point.
            var span = CollectCircle(from, 0f, layerMask);
            for (int i = 0; i < span.Length; i++) { span[i].Point = from; span[i].Distance = 0f; }
            return span;
        }
        return CollectLine(from, dir, length, layerMask);
    }

    /// <summary>The first shape crossed by the segment, or a miss.</summary>
    public RaycastHit2D Linecast(Vector2 from, Vector2 to, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectSegment(from, to, layerMask, out float length);
        return span.Length > 0 ? Hit(span[0], length) : default;
    }

    /// <summary>Every shape crossed by the segment, nearest first (ties in creation order).</summary>
    public RaycastHit2D[] LinecastAll(Vector2 from, Vector2 to, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectSegment(from, to, layerMask, out float length);
        var result = new RaycastHit2D[span.Length];
        for (int i = 0; i < span.Length; i++) result[i] = Hit(span[i], length);
        return result;
    }

    public RaycastHit2D[] LinecastAll(Vector3 from, Vector3 to, int layerMask = Layers.DefaultQueryMask) =>
        LinecastAll(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), layerMask);

    /// <summary>Like <see cref="LinecastAll(Vector2, Vector2, int)"/> into the caller's buffer; returns how many were written.</summary>
    public int LinecastNonAlloc(Vector2 from, Vector2 to, RaycastHit2D[] results, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectSegment(from, to, layerMask, out float length);
        int n = Math.Min(span.Length, results.Length);
        for (int i = 0; i < n; i++) results[i] = Hit(span[i], length);
        return n;
    }

    private Span<Found> CollectRay(Vector2 origin, Vector2 direction, ref float distance, int layerMask)
    {
        if (!(distance <= MaxRayDistance)) distance = MaxRayDistance;
        float len = direction.Length();
        if (len == 0f || distance < 0f) { _found.Clear(); return default; }
        return CollectLine(origin, direction / len, distance, layerMask);
    }

    /// <summary>The first shape the ray meets within <paramref name="distance"/>, or a miss.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectRay(origin, direction, ref distance, layerMask);
        return span.Length > 0 ? Hit(span[0], distance) : default;
    }

    /// <summary>Every shape the ray meets within <paramref name="distance"/>, nearest first.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectRay(origin, direction, ref distance, layerMask);
        var result = new RaycastHit2D[span.Length];
        for (int i = 0; i < span.Length; i++) result[i] = Hit(span[i], distance);
        return result;
    }

    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results,
        float distance = float.PositiveInfinity, int layerMask = Layers.DefaultQueryMask)
    {
        var span = CollectRay(origin, direction, ref distance, layerMask);
        int n = Math.Min(span.Length, results.Length);
        for (int i = 0; i < n; i++) results[i] = Hit(span[i], distance);
        return n;
    }
}
