using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// A coarse map, around the launcher, of where an aim-line dot's probe could touch something that
/// counts for it: a bubble's search shape or the top border. A square of the map is marked when any
/// such shape, grown by the probe radius and a small margin, reaches into it. A dot standing in an
/// unmarked square cannot touch anything that counts, so its probe would answer no: a look-ahead over
/// a still board skips it. Points outside the map always count as marked.
/// </summary>
internal sealed class ProbeField
{
    /// <summary>Side of one square of the map, in world units.</summary>
    public const float Square = 0.25f;

    /// <summary>The map reaches this far from its centre on every side: both parts of the line fit in it.</summary>
    public const float HalfSpan = 2.2f * DrawLine.ProbeLength;

    /// <summary>Slack added to every reach, far above the rounding of the shapes' own tests.</summary>
    public const float Margin = 1e-3f;

    private const int Side = (int)(2 * HalfSpan / Square) + 1;

    private readonly bool[] _marked = new bool[Side * Side];
    private readonly List<Collider2D> _shapes = new(256);
    private Vector2 _min;
    private float _probeRadius;

    /// <summary>Whether a shape the aim line's cast passes through holds the launcher's point (see <see cref="DrawLine"/>).</summary>
    public bool StartInside { get; set; }

    /// <summary>Maps the shapes as they stand now around <paramref name="centre"/> for probes up to <paramref name="probeRadius"/>.</summary>
    public void Build(GameRuntime runtime, Vector2 centre, float probeRadius)
    {
        Array.Clear(_marked);
        _min = centre - new Vector2(HalfSpan);
        _probeRadius = probeRadius;
        // Every search shape that can touch the map: the circle holds the whole square.
        runtime.Physics.OverlapCircle(centre, HalfSpan * 1.5f + probeRadius, _shapes, 1 << Layers.NameToLayer("BallSearch"));
        foreach (var shape in _shapes) Mark(shape);
        foreach (var top in runtime.Objects.FindAllNamed(LinePoint.TopBorderName))
        {
            _shapes.Clear();
            top.GetComponents(_shapes);
            foreach (var shape in _shapes) Mark(shape);
        }
        _shapes.Clear();
    }

    private void Mark(Collider2D shape)
    {
        var c = shape.WorldCenter;
        Vector2 extent;
        if (shape is CircleCollider2D circle) extent = new Vector2(circle.WorldRadius);
        else if (shape is BoxCollider2D box)
        {
            // The box's bounds along the world axes, turned as its object is turned.
            var half = box.WorldHalfExtents;
            var ax = Vector3.Transform(Vector3.UnitX, shape.Transform.Rotation);
            var a = new Vector2(ax.X, ax.Y);
            a = a.LengthSquared() > 1e-24f ? Vector2.Normalize(a) : Vector2.UnitX;
            extent = new Vector2(MathF.Abs(a.X) * half.X + MathF.Abs(a.Y) * half.Y, MathF.Abs(a.Y) * half.X + MathF.Abs(a.X) * half.Y);
        }
        else extent = new Vector2(float.PositiveInfinity);
        extent += new Vector2(_probeRadius + Margin);
        if (!float.IsFinite(extent.X) || !float.IsFinite(extent.Y) || !float.IsFinite(c.X) || !float.IsFinite(c.Y))
        {
            Array.Fill(_marked, true);
            return;
        }
        int x0 = Clamp((int)MathF.Floor((c.X - extent.X - _min.X) / Square));
        int x1 = Clamp((int)MathF.Floor((c.X + extent.X - _min.X) / Square));
        int y0 = Clamp((int)MathF.Floor((c.Y - extent.Y - _min.Y) / Square));
        int y1 = Clamp((int)MathF.Floor((c.Y + extent.Y - _min.Y) / Square));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                _marked[y * Side + x] = true;
    }

    private static int Clamp(int i) => i < 0 ? 0 : i >= Side ? Side - 1 : i;

    /// <summary>False only when a probe of <paramref name="radius"/> at <paramref name="at"/> cannot touch anything that counts.</summary>
    public bool MayTouch(Vector2 at, float radius)
    {
        if (radius > _probeRadius) return true;
        float fx = (at.X - _min.X) / Square, fy = (at.Y - _min.Y) / Square;
        // Outside the map (or not a number): no promise.
        if (!(fx >= 0f && fx < Side && fy >= 0f && fy < Side)) return true;
        return _marked[(int)fy * Side + (int)fx];
    }
}
