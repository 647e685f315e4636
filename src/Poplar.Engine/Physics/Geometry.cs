using System.Numerics;

namespace Poplar.Engine.Physics;

/// <summary>Exact tests between the world shapes: overlaps, contacts, sweeps and rays.</summary>
internal static class Geometry
{
    /// <summary>Shapes closer than this count as touching (keeps resting contacts alive between steps).</summary>
    public const float ContactSlop = 1e-4f;

    private static Vector2 Perp(Vector2 ax) => new(-ax.Y, ax.X);

    private static Vector2 ToLocal(Collider2D box, Vector2 p)
    {
        var r = p - box.center;
        return new Vector2(Vector2.Dot(r, box.axisX), Vector2.Dot(r, Perp(box.axisX)));
    }

    private static Vector2 DirToLocal(Collider2D box, Vector2 d) =>
        new(Vector2.Dot(d, box.axisX), Vector2.Dot(d, Perp(box.axisX)));

    private static Vector2 ToWorldDir(Collider2D box, Vector2 l) => box.axisX * l.X + Perp(box.axisX) * l.Y;

    private static Vector2 ToWorld(Collider2D box, Vector2 l) => box.center + ToWorldDir(box, l);

    public static bool AabbOverlap(Collider2D c, Vector2 min, Vector2 max) =>
        c.aabbMin.X <= max.X && c.aabbMax.X >= min.X && c.aabbMin.Y <= max.Y && c.aabbMax.Y >= min.Y;

    public static bool PointInside(Collider2D c, Vector2 p)
    {
        if (c.Kind == ShapeKind.Circle) return Vector2.DistanceSquared(p, c.center) <= c.radius * c.radius;
        var l = ToLocal(c, p);
        return MathF.Abs(l.X) <= c.half.X && MathF.Abs(l.Y) <= c.half.Y;
    }

    /// <summary>Whether the circle touches or overlaps the shape.</summary>
    public static bool OverlapCircle(Collider2D c, Vector2 center, float r)
    {
        if (c.Kind == ShapeKind.Circle)
        {
            float s = c.radius + r;
            return Vector2.DistanceSquared(center, c.center) <= s * s;
        }
        var l = ToLocal(c, center);
        var q = Vector2.Clamp(l, -c.half, c.half);
        return Vector2.DistanceSquared(l, q) <= r * r;
    }

    /// <summary>
    /// Contact of a circle with a shape: separation (negative when overlapping), the unit normal from
    /// the shape toward the circle, and the touching point on the shape's surface.
    /// </summary>
    public static float CircleContact(Vector2 center, float r, Collider2D other, out Vector2 normal, out Vector2 point)
    {
        if (other.Kind == ShapeKind.Circle)
        {
            var d = center - other.center;
            float dist = d.Length();
            normal = dist > 1e-9f ? d / dist : Vector2.UnitY;
            point = other.center + normal * other.radius;
            return dist - r - other.radius;
        }
        var l = ToLocal(other, center);
        var h = other.half;
        bool inside = MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y;
        if (!inside)
        {
            var q = Vector2.Clamp(l, -h, h);
            var dl = l - q;
            float dist = dl.Length();
            normal = ToWorldDir(other, dist > 1e-12f ? dl / dist : Vector2.UnitY);
            point = ToWorld(other, q);
            return dist - r;
        }
        // Centre inside the box: push out through the nearest face.
        float px = h.X - MathF.Abs(l.X), py = h.Y - MathF.Abs(l.Y);
        Vector2 ln, lq;
        if (px <= py)
        {
            float s = l.X >= 0 ? 1f : -1f;
            ln = new Vector2(s, 0f);
            lq = new Vector2(s * h.X, l.Y);
            normal = ToWorldDir(other, ln);
            point = ToWorld(other, lq);
            return -px - r;
        }
        else
        {
            float s = l.Y >= 0 ? 1f : -1f;
            ln = new Vector2(0f, s);
            lq = new Vector2(l.X, s * h.Y);
            normal = ToWorldDir(other, ln);
            point = ToWorld(other, lq);
            return -py - r;
        }
    }

    /// <summary>Contact of two shapes: separation, the normal from <paramref name="b"/> toward <paramref name="a"/>, and a point.</summary>
    public static float Contact(Collider2D a, Collider2D b, out Vector2 normal, out Vector2 point)
    {
        if (a.Kind == ShapeKind.Circle)
        {
            float s = CircleContact(a.center, a.radius, b, out normal, out point);
            return s;
        }
        if (b.Kind == ShapeKind.Circle)
        {
            float s = CircleContact(b.center, b.radius, a, out var n, out _);
            normal = -n;
            point = b.center + n * b.radius;
            return s;
        }
        return BoxBox(a, b, out normal, out point);
    }

    private static float ProjectRadius(Collider2D box, Vector2 n)
    {
        var ax = box.axisX;
        return MathF.Abs(Vector2.Dot(ax, n)) * box.half.X + MathF.Abs(Vector2.Dot(Perp(ax), n)) * box.half.Y;
    }

    private static float BoxBox(Collider2D a, Collider2D b, out Vector2 normal, out Vector2 point)
    {
        var d = a.center - b.center;
        float best = float.NegativeInfinity;
        normal = Vector2.UnitY;
        Span<Vector2> axes = [a.axisX, Perp(a.axisX), b.axisX, Perp(b.axisX)];
        for (int i = 0; i < 4; i++)
        {
            var n = axes[i];
            float dist = Vector2.Dot(d, n);
            float sep = MathF.Abs(dist) - ProjectRadius(a, n) - ProjectRadius(b, n);
            if (sep > best)
            {
                best = sep;
                normal = dist >= 0 ? n : -n;
            }
        }
        // A point on b's surface facing a.
        var l = ToLocal(b, a.center);
        point = ToWorld(b, Vector2.Clamp(l, -b.half, b.half));
        return best;
    }

    /// <summary>
    /// Time of impact (0..1 of <paramref name="d"/>) of a circle starting at <paramref name="p"/> and moving
    /// by <paramref name="d"/> with a shape it does not touch at the start; -1 if it does not reach it.
    /// </summary>
    public static double SweepCircle(Vector2 p, float r, Vector2 d, Collider2D other)
    {
        if (other.Kind == ShapeKind.Circle)
            return SweepPoint(p - other.center, d, r + other.radius);
        var lp = ToLocal(other, p);
        var ld = DirToLocal(other, d);
        var h = other.half;
        double best = -1;
        Consider(ref best, SlabEntry(lp, ld, new Vector2(h.X + r, h.Y)));
        Consider(ref best, SlabEntry(lp, ld, new Vector2(h.X, h.Y + r)));
        Consider(ref best, SweepPoint(lp - new Vector2(h.X, h.Y), ld, r));
        Consider(ref best, SweepPoint(lp - new Vector2(-h.X, h.Y), ld, r));
        Consider(ref best, SweepPoint(lp - new Vector2(h.X, -h.Y), ld, r));
        Consider(ref best, SweepPoint(lp - new Vector2(-h.X, -h.Y), ld, r));
        return best;
    }

    private static void Consider(ref double best, double t)
    {
        if (t >= 0 && (best < 0 || t < best)) best = t;
    }

    /// <summary>First t in [0, 1] with |rel + t·d| = radius, for a start outside the radius; -1 if none.</summary>
    private static double SweepPoint(Vector2 rel, Vector2 d, float radius)
    {
        double dx = d.X, dy = d.Y, px = rel.X, py = rel.Y;
        double a = dx * dx + dy * dy;
        if (a <= 0) return -1;
        double b = px * dx + py * dy;
        double c = px * px + py * py - (double)radius * radius;
        if (c < 0) return -1; // starts inside: not a sweep hit
        if (b >= 0) return -1; // moving away
        double disc = b * b - a * c;
        if (disc < 0) return -1;
        double t = (-b - Math.Sqrt(disc)) / a;
        return t <= 1 ? Math.Max(0, t) : -1;
    }

    /// <summary>Entry t in [0, 1] of the point p + t·d into the box |x| ≤ e.X, |y| ≤ e.Y, for a start outside; -1 if none.</summary>
    private static double SlabEntry(Vector2 p, Vector2 d, Vector2 e)
    {
        double tmin = double.NegativeInfinity, tmax = double.PositiveInfinity;
        if (!Slab(p.X, d.X, e.X, ref tmin, ref tmax)) return -1;
        if (!Slab(p.Y, d.Y, e.Y, ref tmin, ref tmax)) return -1;
        if (tmin > tmax || tmin < 0 || tmin > 1) return -1;
        return tmin;
    }

    private static bool Slab(double p, double d, double e, ref double tmin, ref double tmax)
    {
        if (d == 0) return p >= -e && p <= e;
        double t1 = (-e - p) / d, t2 = (e - p) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) tmin = t1;
        if (t2 < tmax) tmax = t2;
        return true;
    }

    /// <summary>
    /// Distance along the unit direction at which the ray from <paramref name="o"/> enters the shape
    /// (0 when it starts inside), with the surface normal; -1 when it misses within <paramref name="maxDist"/>.
    /// </summary>
    public static float Ray(Collider2D c, Vector2 o, Vector2 dir, float maxDist, out Vector2 normal)
    {
        normal = -dir;
        if (c.Kind == ShapeKind.Circle)
        {
            var m = o - c.center;
            double b = Vector2.Dot(m, dir);
            double cc = (double)m.X * m.X + (double)m.Y * m.Y - (double)c.radius * c.radius;
            if (cc <= 0) return 0f;
            if (b > 0) return -1f;
            double disc = b * b - cc;
            if (disc < 0) return -1f;
            float t = (float)(-b - Math.Sqrt(disc));
            if (t > maxDist) return -1f;
            var n = o + dir * t - c.center;
            float len = n.Length();
            normal = len > 1e-12f ? n / len : -dir;
            return t;
        }
        var lo = ToLocal(c, o);
        var ld = DirToLocal(c, dir);
        var h = c.half;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y) return 0f;
        double tmin = double.NegativeInfinity, tmax = double.PositiveInfinity;
        int axis = -1;
        if (!SlabAxis(lo.X, ld.X, h.X, 0, ref tmin, ref tmax, ref axis)) return -1f;
        if (!SlabAxis(lo.Y, ld.Y, h.Y, 1, ref tmin, ref tmax, ref axis)) return -1f;
        if (tmin > tmax || tmin < 0 || tmin > maxDist || axis < 0) return -1f;
        var ln = axis == 0 ? new Vector2(ld.X > 0 ? -1f : 1f, 0f) : new Vector2(0f, ld.Y > 0 ? -1f : 1f);
        normal = ToWorldDir(c, ln);
        return (float)tmin;
    }

    private static bool SlabAxis(double p, double d, double e, int index, ref double tmin, ref double tmax, ref int axis)
    {
        if (d == 0) return p >= -e && p <= e;
        double t1 = (-e - p) / d, t2 = (e - p) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tmin) { tmin = t1; axis = index; }
        if (t2 < tmax) tmax = t2;
        return true;
    }
}
