using System.Numerics;
using Poplar.Game.Art.Painting;

namespace Poplar.Game.Art;

/// <summary>Shapes the game's pictures are built from: symbols, stars, digits, hearts.</summary>
internal static class Glyphs
{
    public static Vector2 V(float x, float y) => new(x, y);

    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotDeg = -90f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = V(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    /// <summary>A star with rounded tips: shrunk, then grown back by <paramref name="round"/>.</summary>
    public static Shape RoundStar(float cx, float cy, float outer, float inner, float round, int points = 5) =>
        Star(cx, cy, outer - round * 1.6f, inner - round * 0.6f, points).Grow(round);

    public static Shape RegularPolygon(float cx, float cy, float r, int n, float rotDeg = -90f)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (rotDeg + i * 360f / n) * MathF.PI / 180f;
            pts[i] = V(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    /// <summary>Heart of overall size s (about s wide and s tall), centred on (cx, cy).</summary>
    public static Shape Heart(float cx, float cy, float s)
    {
        float w = s * 0.5f;
        var left = new Segment(cx, cy + s * 0.22f, cx - s * 0.2f, cy - s * 0.1f, w);
        var right = new Segment(cx, cy + s * 0.22f, cx + s * 0.2f, cy - s * 0.1f, w);
        var tip = new Polygon(V(cx - s * 0.36f, cy + s * 0.08f), V(cx + s * 0.36f, cy + s * 0.08f), V(cx, cy + s * 0.5f));
        return left.Union(right).SmoothUnion(tip, s * 0.06f);
    }

    /// <summary>Water drop, tip up, of height s.</summary>
    public static Shape Drop(float cx, float cy, float s)
    {
        var bowl = new Circle(cx, cy + s * 0.16f, s * 0.3f);
        var tip = new Polygon(V(cx, cy - s * 0.5f), V(cx + s * 0.27f, cy + s * 0.04f), V(cx - s * 0.27f, cy + s * 0.04f));
        return bowl.SmoothUnion(tip, s * 0.05f);
    }

    /// <summary>Leaf (a pointed lens) of length s, leaning to the right.</summary>
    public static Shape Leaf(float cx, float cy, float s, float rotDeg = 40f)
    {
        float r = s * 0.5f, off = r * 0.62f;
        var lens = new Circle(cx - off, cy, r).Intersect(new Circle(cx + off, cy, r));
        return lens.Transform(rotDeg, 1.35f, cx, cy);
    }

    /// <summary>Diamond (a tall rhombus with softened corners) of height s.</summary>
    public static Shape Diamond(float cx, float cy, float s)
    {
        float h = s * 0.5f - 3f, w = s * 0.36f - 2f;
        return new Polygon(V(cx, cy - h), V(cx + w, cy), V(cx, cy + h), V(cx - w, cy)).Grow(3f);
    }

    /// <summary>Sun: a disc with eight short rays, of overall size s.</summary>
    public static Shape Sun(float cx, float cy, float s)
    {
        Shape sun = new Circle(cx, cy, s * 0.22f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float c = MathF.Cos(a), d = MathF.Sin(a);
            sun = sun.Union(new Segment(cx + c * s * 0.33f, cy + d * s * 0.33f, cx + c * s * 0.45f, cy + d * s * 0.45f, s * 0.1f));
        }
        return sun;
    }

    /// <summary>Lightning bolt pointing down, height s.</summary>
    public static Shape Bolt(float cx, float cy, float s)
    {
        float u = s / 10f;
        return new Polygon(
            V(cx + 1.2f * u, cy - 5f * u), V(cx - 3.2f * u, cy + 0.6f * u), V(cx - 0.2f * u, cy + 0.6f * u),
            V(cx - 1.4f * u, cy + 5f * u), V(cx + 3.2f * u, cy - 1.0f * u), V(cx + 0.2f * u, cy - 1.0f * u),
            V(cx + 2.2f * u, cy - 5f * u)).Grow(u * 0.25f);
    }

    /// <summary>A flame of height s, tip up.</summary>
    public static Shape Flame(float cx, float cy, float s)
    {
        var bowl = new Circle(cx, cy + s * 0.2f, s * 0.28f);
        var tip = new Polygon(V(cx + s * 0.05f, cy - s * 0.5f), V(cx + s * 0.28f, cy + s * 0.12f), V(cx - s * 0.27f, cy + s * 0.1f));
        var lick = new Polygon(V(cx - s * 0.3f, cy - s * 0.18f), V(cx - s * 0.05f, cy + s * 0.05f), V(cx - s * 0.28f, cy + s * 0.2f));
        return bowl.SmoothUnion(tip, s * 0.08f).SmoothUnion(lick, s * 0.06f);
    }

    public static Shape Plus(float cx, float cy, float s, float width) =>
        new Segment(cx - s / 2, cy, cx + s / 2, cy, width).Union(new Segment(cx, cy - s / 2, cx, cy + s / 2, width));

    /// <summary>Digit glyph (only those the game paints: 1, 3, 5) of height h and stroke width w.</summary>
    public static Shape Digit(char d, float cx, float cy, float h, float w)
    {
        float q = h / 4f;
        return d switch
        {
            '1' => new Segment(cx + q * 0.2f, cy - 2 * q, cx + q * 0.2f, cy + 2 * q, w)
                .Union(new Segment(cx + q * 0.2f, cy - 2 * q, cx - q * 0.8f, cy - q, w)),
            '3' => new Arc(cx, cy - q, q, 200f, 250f, w).Union(new Arc(cx, cy + q, q, 270f, 250f, w)),
            '5' => new Segment(cx + q * 0.9f, cy - 2 * q, cx - q * 0.7f, cy - 2 * q, w)
                .Union(new Segment(cx - q * 0.7f, cy - 2 * q, cx - q * 0.85f, cy - 0.15f * q, w))
                .Union(new Arc(cx, cy + q * 0.8f, q * 1.15f, 220f, 280f, w)),
            _ => throw new ArgumentOutOfRangeException(nameof(d), d, "no glyph for this digit"),
        };
    }

    /// <summary>Golden key lying along the x axis, bow at the left; size 1 is about 100 px long.</summary>
    public static (Shape Outline, Shape Body, Shape Hole) Key(float cx, float cy, float scale, float rotDeg)
    {
        float u = scale;
        Shape bow = new Circle(cx - 30 * u, cy, 20 * u);
        Shape shaft = new RoundRect(cx - 14 * u, cy - 6 * u, 62 * u, 12 * u, 5 * u);
        Shape teeth = new RoundRect(cx + 30 * u, cy, 8 * u, 20 * u, 3 * u).Union(new RoundRect(cx + 14 * u, cy, 8 * u, 15 * u, 3 * u));
        var hole = new Circle(cx - 30 * u, cy, 8 * u);
        var body = bow.Union(shaft).Union(teeth).Minus(hole);
        var outline = body.Grow(3.5f * u);
        return (outline.Rotate(rotDeg, cx, cy), body.Rotate(rotDeg, cx, cy), hole.Rotate(rotDeg, cx, cy));
    }
}
