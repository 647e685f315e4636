/*
 * Paints tell a canvas which colour to lay at a pixel position. ArtCanvas calls At with pixel
 * centres, scales the result by coverage and opacity and composites it with "over", so a paint
 * must return premultiplied colour. The linear, radial and conic paints reduce the position to one
 * number t and leave the colour to GradientStops, which clamps t and reads a table filled in its
 * constructor.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Poplar.Engine.Drawing;

namespace Poplar.Game.Art.Painting;

/// <summary>Where a paint gives its colour: premultiplied RGBA in 0..1 at a pixel position.</summary>
public abstract class Paint
{
    public abstract Vector4 At(float x, float y);

    /// <summary>
    /// Lets a plain colour be passed wherever a Paint is expected; each conversion allocates a new
    /// SolidPaint.
    /// </summary>
    public static implicit operator Paint(Rgba c) => new SolidPaint(c);

    /// <summary>
    /// Colour channels are scaled by alpha: R 255 with A 128 gives about 0.502 in both X and W.
    /// </summary>
    public static Vector4 Premul(Rgba c)
    {
        float a = c.A / 255f;
        return new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }
}

public sealed class SolidPaint(Rgba c) : Paint
{
    private readonly Vector4 _c = Premul(c);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(float x, float y) => _c;
}

/// <summary>Colour stops along 0..1; colours are blended premultiplied so clear stops fade cleanly.</summary>
public sealed class GradientStops
{
    private readonly float[] _t;
    private readonly Vector4[] _c;
    private readonly Vector4[] _lut = new Vector4[256];

    /// <summary>
    /// Stops must come in ascending T, since they are not sorted and Exact takes the first one at
    /// or past t. Two stops with equal T make a hard change of colour, softened only by the table's
    /// step of 1/255.
    /// </summary>
    public GradientStops(params (float T, Rgba C)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs a stop", nameof(stops));
        _t = stops.Select(s => s.T).ToArray();
        _c = stops.Select(s => Paint.Premul(s.C)).ToArray();
        for (int i = 0; i < 256; i++) _lut[i] = Exact(i / 255f);
    }

    public GradientStops(Rgba from, Rgba to) : this((0f, from), (1f, to)) { }

    private Vector4 Exact(float t)
    {
        if (t <= _t[0]) return _c[0];
        for (int i = 1; i < _t.Length; i++)
        {
            if (t <= _t[i])
            {
                float span = _t[i] - _t[i - 1];
                float f = span > 0 ? (t - _t[i - 1]) / span : 1;
                return Vector4.Lerp(_c[i - 1], _c[i], f);
            }
        }
        return _c[^1];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector4 At(float t)
    {
        t = Math.Clamp(t, 0f, 1f) * 255f;
        int i = (int)t;
        // Keeps i + 1 inside the table when t is 1. A t of 0.5 becomes 127.5 and blends entries
        // 127 and 128 equally.
        if (i >= 255) return _lut[255];
        return Vector4.Lerp(_lut[i], _lut[i + 1], t - i);
    }
}

public sealed class LinearPaint(float x0, float y0, float x1, float y1, GradientStops stops) : Paint
{
    /// <summary>
    /// The floor on the squared length avoids a division by zero: when both ends coincide, t is 0
    /// and the first stop fills everything.
    /// </summary>
    private readonly float _dx = x1 - x0, _dy = y1 - y0, _inv = 1f / MathF.Max(1e-6f, (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(float x, float y) => stops.At(((x - x0) * _dx + (y - y0) * _dy) * _inv);
}

/// <summary>Radial gradient around (cx, cy) with radius r; t = distance / r.</summary>
public sealed class RadialPaint(float cx, float cy, float r, GradientStops stops) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return stops.At(MathF.Sqrt(dx * dx + dy * dy) / r);
    }
}

/// <summary>Colour by angle around (cx, cy): t = 0 at the right, growing clockwise to 1.</summary>
public sealed class ConicPaint(float cx, float cy, float startDeg, GradientStops stops) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(float x, float y)
    {
        float a = MathF.Atan2(y - cy, x - cx) * 180f / MathF.PI - startDeg;
        // The remainder keeps its sign, so negative angles are lifted into 0..360. With startDeg
        // 90, a point to the right gives -90, then 270, so t is 0.75.
        a %= 360f; if (a < 0) a += 360f;
        return stops.At(a / 360f);
    }
}

public sealed class FuncPaint(Func<float, float, Vector4> f) : Paint
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Vector4 At(float x, float y) => f(x, y);
}
