/*
 * Turns a list of points into a strip of quads whose width and colour are blended by distance
 * along the line. Callers set the points through PositionCount, SetPosition or SetPositions, and
 * RenderList.Build calls Emit for each camera that draws the renderer. Emit walks the points
 * twice, first to measure the whole line and then to add the quads. The array may be longer than
 * the line, so only its first _count entries count.
 */
using System.Numerics;

namespace Poplar.Engine.Drawing;

/// <summary>
/// A line through a few points (three by default) with a width and colour that run from the start
/// to the end. Points are in world space, or in the object's space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[3];
    private int _count = 3;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // The array never shrinks: points cut off by a lower count stay stored and reappear if
            // it is raised again.
            if (value > _points.Length) Array.Resize(ref _points, value);
            _count = value;
        }
    }

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White;

    /// <summary>Stretched along each segment; null draws plain colour.</summary>
    public Sprite? Sprite { get; set; }

    public void SetPosition(int index, Vector3 point)
    {
        // As uint a negative index becomes huge, so one comparison rejects both ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = point;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        // Must precede the copy, since it makes room for the points.
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    protected internal override void Emit(RenderList list)
    {
        var sprite = Sprite ?? list.WhiteSprite;
        if (sprite is null || _count < 2) return;
        float total = 0;
        for (int i = 1; i < _count; i++) total += Vector3.Distance(_points[i - 1], _points[i]);
        // Guards the divisions by total; the initial three points, all at zero, stop here.
        if (total <= 0) return;
        float run = 0;
        for (int i = 1; i < _count; i++)
        {
            var a3 = UseWorldSpace ? _points[i - 1] : Transform.TransformPoint(_points[i - 1]);
            var b3 = UseWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);
            var a = new Vector2(a3.X, a3.Y);
            var b = new Vector2(b3.X, b3.Y);
            float len = Vector3.Distance(_points[i - 1], _points[i]);
            // Segments of length 1 and 3 give fractions 0 to 0.25, then 0.25 to 1.
            float t0 = run / total, t1 = (run + len) / total;
            run += len;
            var d = b - a;
            // Without length in x and y there is no normal to compute; run has already moved on,
            // so later fractions hold.
            if (d.LengthSquared() < 1e-12f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
            var na = n * (MathX(StartWidth, EndWidth, t0) * 0.5f);
            var nb = n * (MathX(StartWidth, EndWidth, t1) * 0.5f);
            var ca = StartColor.Lerp(EndColor, t0);
            var cb = StartColor.Lerp(EndColor, t1);
            list.AddWorldQuad(sprite, a + na, a - na, b - nb, b + nb, ca, ca, cb, cb);
        }
    }

    private static float MathX(float a, float b, float t) => a + (b - a) * t;
}
