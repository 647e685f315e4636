/*
 * Shapes are distance functions that can be nested: primitives compute a signed distance from
 * their own geometry, and the combining methods on Shape wrap one or two shapes in a new one that
 * adjusts their answers. Nothing is drawn here. ArtCanvas.Fill and Glow read Bounds once to choose
 * the pixels to visit, then call Distance at their centres and turn it into coverage. Both members
 * must therefore agree, or parts of a shape are cut off. Shapes do not change after construction,
 * so one can be reused inside several others.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Poplar.Game.Art.Painting;

/// <summary>Axis-aligned box in pixel space.</summary>
public readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    public Box Grow(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that do not overlap give an inverted result: 0..10 with 20..30 yields X0 = 20 and X1 =
    /// 10. A loop from X0 up to X1 then visits nothing.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public static Box Of(ReadOnlySpan<Vector2> pts)
    {
        // The inverted starting values let the first point replace all four sides; an empty span
        // would return them unchanged.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Box(x0, y0, x1, y1);
    }
}

/// <summary>
/// A shape given by its signed distance in pixels: negative inside, positive outside.
/// Coverage for anti-aliasing comes straight from the distance at each pixel centre.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// The result may fall short of the true distance but must not greatly exceed it. ArtCanvas
    /// skips ahead by 0.85 of the distance left to the edge, so a function that grows much faster
    /// than one per pixel would leave gaps in the picture.
    /// </summary>
    public abstract float Distance(float x, float y);
    /// <summary>
    /// Must enclose every point where Distance is negative; a box that is too large only costs
    /// time.
    /// </summary>
    public abstract Box Bounds { get; }

    /// <summary>
    /// The stroke is centred on the edge, with half its width on either side.
    /// </summary>
    public Shape Stroke(float width) => new StrokeShape(this, width * 0.5f);
    public Shape Grow(float by) => new GrowShape(this, by);
    public Shape Union(Shape o) => new UnionShape(this, o);
    public Shape Intersect(Shape o) => new IntersectShape(this, o);
    public Shape Minus(Shape o) => new SubtractShape(this, o);
    /// <summary>
    /// The blend reaches over about k pixels. k must be above zero, because the distance difference
    /// is divided by it.
    /// </summary>
    public Shape SmoothUnion(Shape o, float k) => new SmoothUnionShape(this, o, k);
    /// <summary>Turns the shape by <paramref name="degrees"/> (clockwise on screen) about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx, float cy) => new TransformShape(this, degrees, 1f, cx, cy, 0f, 0f);
    public Shape Move(float dx, float dy) => new TransformShape(this, 0f, 1f, 0f, 0f, dx, dy);
    /// <summary>Scales about (cx, cy), then turns, then moves.</summary>
    public Shape Transform(float degrees, float scale, float cx, float cy, float dx = 0, float dy = 0) =>
        new TransformShape(this, degrees, scale, cx, cy, dx, dy);
}

public sealed class Circle(float cx, float cy, float r) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }
    public override Box Bounds => new(cx - r, cy - r, cx + r, cy + r);
}

/// <summary>Ellipse with radii (rx, ry), turned by an angle; the distance is a close approximation.</summary>
public sealed class Ellipse : Shape
{
    private readonly float _cx, _cy, _rx, _ry, _cos, _sin;
    public Ellipse(float cx, float cy, float rx, float ry, float degrees = 0)
    {
        _cx = cx; _cy = cy; _rx = rx; _ry = ry;
        float a = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        // Turns the point back by the ellipse's angle, so the rest can work along its own axes.
        float px = dx * _cos + dy * _sin, py = -dx * _sin + dy * _cos;
        float ax = px / _rx, ay = py / _ry;
        float k0 = MathF.Sqrt(ax * ax + ay * ay);
        float bx = px / (_rx * _rx), by = py / (_ry * _ry);
        float k1 = MathF.Sqrt(bx * bx + by * by);
        // At the centre the gradient k1 vanishes and the division below would fail; the nearest
        // edge there is the smaller radius away.
        if (k1 < 1e-6f) return -MathF.Min(_rx, _ry);
        // k0 is 1 on the edge, and dividing by the gradient turns the excess into pixels. With
        // radii 20 and 10, the point 30 to the right has k0 = 1.5 and k1 = 0.075, giving 10.
        return k0 * (k0 - 1f) / k1;
    }
    public override Box Bounds
    {
        get
        {
            // Half extents of the turned ellipse: at 90 degrees the width comes from _ry and the
            // height from _rx.
            float ex = MathF.Sqrt(_rx * _rx * _cos * _cos + _ry * _ry * _sin * _sin);
            float ey = MathF.Sqrt(_rx * _rx * _sin * _sin + _ry * _ry * _cos * _cos);
            return new Box(_cx - ex, _cy - ey, _cx + ex, _cy + ey);
        }
    }
}

public sealed class RoundRect(float x, float y, float w, float h, float radius) : Shape
{
    private readonly float _cx = x + w / 2, _cy = y + h / 2, _hx = w / 2, _hy = h / 2;
    /// <summary>
    /// Capped at half the shorter side, where the ends become half circles; a larger radius would
    /// break the distance formula.
    /// </summary>
    private readonly float _r = MathF.Min(radius, MathF.Min(w, h) / 2);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float px, float py)
    {
        // Measured from an inner rectangle pulled in by the corner radius, which the final
        // subtraction adds back. For 62 by 12 with radius 5, the centre gives qx = -26 and qy =
        // -1, so the distance is -1 - 5 = -6, half the height.
        float qx = MathF.Abs(px - _cx) - _hx + _r, qy = MathF.Abs(py - _cy) - _hy + _r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }
    public override Box Bounds => new(_cx - _hx, _cy - _hy, _cx + _hx, _cy + _hy);
}

/// <summary>A straight stroke with round ends (a capsule).</summary>
public sealed class Segment(float x0, float y0, float x1, float y1, float width) : Shape
{
    private readonly float _r = width / 2;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float px, float py)
    {
        float ex = x1 - x0, ey = y1 - y0, wx = px - x0, wy = py - y0;
        float ee = ex * ex + ey * ey;
        // The clamp holds the nearest point between the two ends, which makes the caps round. A
        // segment of zero length becomes a disc with the stroke width as its diameter.
        float t = ee > 0 ? Math.Clamp((wx * ex + wy * ey) / ee, 0, 1) : 0;
        float dx = wx - ex * t, dy = wy - ey * t;
        return MathF.Sqrt(dx * dx + dy * dy) - _r;
    }
    public override Box Bounds => new(MathF.Min(x0, x1) - _r, MathF.Min(y0, y1) - _r, MathF.Max(x0, x1) + _r, MathF.Max(y0, y1) + _r);
}

/// <summary>
/// A round-capped arc of a circle. Angles in degrees, 0 pointing right, growing clockwise on screen.
/// </summary>
public sealed class Arc : Shape
{
    private readonly float _cx, _cy, _r, _hw, _start, _sweep;
    private readonly Vector2 _a, _b;
    public Arc(float cx, float cy, float r, float startDeg, float sweepDeg, float width)
    {
        _cx = cx; _cy = cy; _r = r; _hw = width / 2;
        // A negative sweep is rewritten as a positive one over the same stretch: start 90 with
        // sweep -90 becomes start 0 with sweep 90. The tests below rely on this.
        if (sweepDeg < 0) { startDeg += sweepDeg; sweepDeg = -sweepDeg; }
        _start = startDeg * MathF.PI / 180f; _sweep = sweepDeg * MathF.PI / 180f;
        _a = new Vector2(cx + r * MathF.Cos(_start), cy + r * MathF.Sin(_start));
        _b = new Vector2(cx + r * MathF.Cos(_start + _sweep), cy + r * MathF.Sin(_start + _sweep));
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        float ang = MathF.Atan2(dy, dx) - _start;
        // Wraps the angle past the start into one full turn. For start 200 and sweep 250, a point
        // at 0 degrees becomes 160 and lies on the arc, while one at 150 becomes 310 and is
        // measured from the nearer end.
        ang %= MathF.Tau; if (ang < 0) ang += MathF.Tau;
        if (ang <= _sweep) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - _r) - _hw;
        float da = Vector2.Distance(new Vector2(x, y), _a), db = Vector2.Distance(new Vector2(x, y), _b);
        return MathF.Min(da, db) - _hw;
    }
    public override Box Bounds
    {
        get
        {
            // The end points plus every compass point the sweep passes.
            float x0 = MathF.Min(_a.X, _b.X), y0 = MathF.Min(_a.Y, _b.Y), x1 = MathF.Max(_a.X, _b.X), y1 = MathF.Max(_a.Y, _b.Y);
            // End points alone would miss the bulge. For start 200 and sweep 250 both ends lie
            // left of or at the centre, yet the arc passes 0 degrees and reaches a full radius to
            // the right.
            for (int k = 0; k < 4; k++)
            {
                float ang = k * MathF.PI / 2f;
                float rel = (ang - _start) % MathF.Tau; if (rel < 0) rel += MathF.Tau;
                if (rel > _sweep) continue;
                float px = _cx + _r * MathF.Cos(ang), py = _cy + _r * MathF.Sin(ang);
                x0 = MathF.Min(x0, px); y0 = MathF.Min(y0, py); x1 = MathF.Max(x1, px); y1 = MathF.Max(y1, py);
            }
            return new Box(x0, y0, x1, y1).Grow(_hw);
        }
    }
}

/// <summary>Any simple polygon (convex or not, e.g. stars), points in order.</summary>
public sealed class Polygon : Shape
{
    // Per edge i (from point i to the point before it): start, direction and 1 / squared length.
    private readonly float[] _vx, _vy, _ex, _ey, _inv;
    private readonly Box _bounds;
    public Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs three points", nameof(points));
        int n = points.Length;
        _vx = new float[n]; _vy = new float[n]; _ex = new float[n]; _ey = new float[n]; _inv = new float[n];
        // j trails i and starts at the last point, so the first edge closes the outline.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            _vx[i] = points[i].X; _vy[i] = points[i].Y;
            _ex[i] = points[j].X - points[i].X; _ey[i] = points[j].Y - points[i].Y;
            float ee = _ex[i] * _ex[i] + _ey[i] * _ey[i];
            // Repeated points make an edge of zero length; an inverse of 0 pins t to 0, and the
            // edge counts as a single point.
            _inv[i] = ee > 0 ? 1f / ee : 0f;
        }
        _bounds = Box.Of(points);
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        var vx = _vx; var vy = _vy; var ex = _ex; var ey = _ey; var inv = _inv;
        float d = float.MaxValue;
        bool inside = false;
        // The arrays have equal length, so the extra tests never end the loop early; with the
        // local copies they can let the runtime drop bounds checks.
        for (int i = 0; i < vx.Length && i < vy.Length && i < ex.Length && i < ey.Length && i < inv.Length; i++)
        {
            float wx = x - vx[i], wy = y - vy[i];
            float t = (wx * ex[i] + wy * ey[i]) * inv[i];
            t = t < 0 ? 0 : t > 1 ? 1 : t;
            float bx = wx - ex[i] * t, by = wy - ey[i] * t;
            // Squared distances are enough for finding the nearest edge, leaving one square root
            // after the loop.
            float dd = bx * bx + by * by;
            if (dd < d) d = dd;
            // Crossing test: the edge spans the point's row and the point is on one side of it.
            bool c1 = y >= vy[i], c2 = y < vy[i] + ey[i], c3 = ex[i] * wy > ey[i] * wx;
            // Each crossing flips the state, so an odd count means inside. The row test includes
            // one end of an edge and excludes the other, so a corner shared by two edges is not
            // miscounted.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }
    public override Box Bounds => _bounds;
}

/// <summary>Distance computed by a function; bounds given by the caller.</summary>
public sealed class FuncShape(Func<float, float, float> distance, Box bounds) : Shape
{
    /// <summary>
    /// The function runs once per visited pixel and has to follow the rule on Shape.Distance about
    /// not growing too fast.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => distance(x, y);
    public override Box Bounds => bounds;
}

internal sealed class StrokeShape(Shape s, float half) : Shape
{
    /// <summary>
    /// Taking the absolute value makes the interior positive too, leaving only a band around the
    /// edge. For a circle of radius 20 and half = 2, radius 19 gives -1 and the centre gives 18.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Abs(s.Distance(x, y)) - half;
    public override Box Bounds => s.Bounds.Grow(half);
}

internal sealed class GrowShape(Shape s, float by) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => s.Distance(x, y) - by;
    /// <summary>
    /// A negative amount shrinks the shape, but the box keeps the source's size, which still
    /// encloses it.
    /// </summary>
    public override Box Bounds => s.Bounds.Grow(MathF.Max(by, 0));
}

internal sealed class UnionShape(Shape a, Shape b) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));
    public override Box Bounds => a.Bounds.Union(b.Bounds);
}

internal sealed class SmoothUnionShape(Shape a, Shape b, float k) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float d1 = a.Distance(x, y), d2 = b.Distance(x, y);
        // h slides from 0, where only b counts, to 1, where only a counts; once the distances
        // differ by k or more, the result is the plain minimum.
        float h = Math.Clamp(0.5f + 0.5f * (d2 - d1) / k, 0, 1);
        // The last term fills the notch where the shapes meet. With k = 8 and both distances 1, h
        // is 0.5 and the result is 1 - 2 = -1, so the point is now inside.
        return d2 + (d1 - d2) * h - k * h * (1 - h);
    }
    /// <summary>
    /// h * (1 - h) peaks at 0.25, so the blend adds at most k / 4 beyond either shape.
    /// </summary>
    public override Box Bounds => a.Bounds.Union(b.Bounds).Grow(k * 0.25f);
}

internal sealed class IntersectShape(Shape a, Shape b) : Shape
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    public override Box Bounds => a.Bounds.Intersect(b.Bounds);
}

internal sealed class SubtractShape(Shape a, Shape b) : Shape
{
    /// <summary>
    /// Negating b swaps its inside and outside, so what remains is inside a and outside b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    /// <summary>
    /// Cutting away never enlarges a, so its box still holds.
    /// </summary>
    public override Box Bounds => a.Bounds;
}

internal sealed class TransformShape : Shape
{
    private readonly Shape _s;
    private readonly float _cos, _sin, _scale, _cx, _cy, _dx, _dy;
    public TransformShape(Shape s, float degrees, float scale, float cx, float cy, float dx, float dy)
    {
        _s = s; _scale = scale; _cx = cx; _cy = cy; _dx = dx; _dy = dy;
        float a = degrees * MathF.PI / 180f;
        _cos = MathF.Cos(a); _sin = MathF.Sin(a);
    }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Undo the move, the turn and the scale to find the point in the shape's own space.
        float px = x - _dx - _cx, py = y - _dy - _cy;
        float rx = px * _cos + py * _sin, ry = -px * _sin + py * _cos;
        // The inner distance is in unscaled units and must be multiplied back into pixels. At
        // scale 2, a point 30 from the centre of a circle of radius 10 maps to 15, giving 5 and
        // then 10. The scale must be positive.
        return _s.Distance(rx / _scale + _cx, ry / _scale + _cy) * _scale;
    }
    public override Box Bounds
    {
        get
        {
            var b = _s.Bounds;
            Span<Vector2> c = stackalloc Vector2[4];
            // All four corners are needed because a turn can make any of them the outermost. The
            // box may be loose: a circle turned by 45 degrees gets one about 1.41 times wider.
            c[0] = Map(b.X0, b.Y0); c[1] = Map(b.X1, b.Y0); c[2] = Map(b.X0, b.Y1); c[3] = Map(b.X1, b.Y1);
            return Box.Of(c);
        }
    }
    /// <summary>
    /// Goes from the shape's own space to the canvas: scale, turn, then move. It must stay the
    /// exact inverse of the steps in Distance, or Bounds would no longer enclose the shape.
    /// </summary>
    private Vector2 Map(float x, float y)
    {
        float px = (x - _cx) * _scale, py = (y - _cy) * _scale;
        return new Vector2(px * _cos - py * _sin + _cx + _dx, px * _sin + py * _cos + _cy + _dy);
    }
}
