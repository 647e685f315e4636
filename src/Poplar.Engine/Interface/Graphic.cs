using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Interface;

/// <summary>Something drawn on a canvas inside its object's rectangle. Raycast targets block the pointer.</summary>
public abstract class Graphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether the element catches the pointer (for buttons and the over-interface test).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplied into the colour by buttons (pressed and disabled tints).</summary>
    public Rgba Tint { get; internal set; } = Rgba.White;

    public float Alpha
    {
        get => Color.A / 255f;
        set => Color = Color with { A = (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f) };
    }

    /// <summary>The object's rectangle component, if it has one.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    internal void EmitGraphic(RenderList list, in RectFrame frame)
    {
        var c = Multiply(Color, Tint);
        if (frame.Alpha < 1f) c = c with { A = (byte)MathF.Round(c.A * frame.Alpha) };
        if (c.A == 0) return;
        Emit(list, frame.Canvas, frame.Scale, c);
    }

    /// <summary>Adds the element's quads for its rectangle in canvas units, with the final colour.</summary>
    protected internal abstract void Emit(RenderList list, RectF rect, Vector2 scale, Rgba color);

    internal static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where filling starts: for horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
/// radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or plain colour) stretched over the rectangle: simple, 9-sliced for panels, or
/// partly filled (bars and radial timers). <see cref="TextureOffset"/> scrolls the picture inside
/// the rectangle, wrapping around.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scroll of the picture in fractions of its size (wraps).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Canvas units per border pixel of a sliced sprite.</summary>
    public float BorderScale { get; set; } = 1f;

    protected internal override void Emit(RenderList list, RectF r, Vector2 scale, Rgba color)
    {
        var s = Sprite ?? list.WhiteSprite;
        if (s is null || r.Width <= 0 || r.Height <= 0) return;
        switch (Type)
        {
            case ImageType.Sliced when !s.Border.IsEmpty:
                EmitSliced(list, s, r, scale, color);
                break;
            case ImageType.Filled:
                if (_fill <= 0f) return;
                if (FillMethod == FillMethod.Radial360) EmitRadial(list, s, r, color);
                else if (FillMethod == FillMethod.Horizontal)
                {
                    if (FillOrigin == 1) EmitPart(list, s, r, color, 1f - _fill, 0, 1, 1);
                    else EmitPart(list, s, r, color, 0, 0, _fill, 1);
                }
                else
                {
                    if (FillOrigin == 1) EmitPart(list, s, r, color, 0, 1f - _fill, 1, 1);
                    else EmitPart(list, s, r, color, 0, 0, 1, _fill);
                }
                break;
            default:
                EmitPart(list, s, r, color, 0, 0, 1, 1);
                break;
        }
    }

    /// <summary>
    /// Draws the part (nx0, ny0)-(nx1, ny1) of the rectangle in fractions (y up), with the matching part
    /// of the sprite shifted by the texture offset and split where the offset wraps.
    /// </summary>
    private void EmitPart(RenderList list, Sprite s, RectF r, Rgba color, float nx0, float ny0, float nx1, float ny1)
    {
        float ox = Frac(TextureOffset.X), oy = Frac(TextureOffset.Y);
        // Texture fraction t = n + offset; it wraps at n = 1 - offset.
        float wx = 1f - ox, wy = 1f - oy;
        Span<float> xs = stackalloc float[3];
        Span<float> ys = stackalloc float[3];
        int nxs = Cuts(nx0, nx1, ox > 0 ? wx : -1, xs);
        int nys = Cuts(ny0, ny1, oy > 0 ? wy : -1, ys);
        for (int i = 0; i + 1 < nxs; i++)
            for (int j = 0; j + 1 < nys; j++)
            {
                float a = xs[i], b = xs[i + 1], c = ys[j], d = ys[j + 1];
                float ta = Wrap(a + ox, a, wx, ox), tb = Wrap(b + ox, a, wx, ox);
                float tc = Wrap(c + oy, c, wy, oy), td = Wrap(d + oy, c, wy, oy);
                list.AddCanvasRect(s.Page,
                    r.X + a * r.Width, r.Y + c * r.Height, r.X + b * r.Width, r.Y + d * r.Height,
                    s.U0 + (s.U1 - s.U0) * ta, s.V1 + (s.V0 - s.V1) * td,
                    s.U0 + (s.U1 - s.U0) * tb, s.V1 + (s.V0 - s.V1) * tc, color);
            }
    }

    // The texture fraction of a piece's edge: pieces left of the wrap run from offset up to 1,
    // pieces right of it from 0.
    private static float Wrap(float t, float pieceStart, float wrapAt, float offset) =>
        offset > 0 && pieceStart >= wrapAt - 1e-6f ? t - 1f : t;

    private static int Cuts(float from, float to, float cut, Span<float> into)
    {
        into[0] = from;
        int n = 1;
        if (cut > from + 1e-6f && cut < to - 1e-6f) into[n++] = cut;
        into[n++] = to;
        return n;
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    private void EmitSliced(RenderList list, Sprite s, RectF r, Vector2 scale, Rgba color)
    {
        var b = s.Border;
        // Borders are in the sprite's pixels; the canvas measures them in the pixels it was designed at.
        float k = BorderScale / s.Density;
        float l = b.Left * k * scale.X, rt = b.Right * k * scale.X;
        float bt = b.Bottom * k * scale.Y, tp = b.Top * k * scale.Y;
        if (l + rt > r.Width) { float f = r.Width / (l + rt); l *= f; rt *= f; }
        if (bt + tp > r.Height) { float f = r.Height / (bt + tp); bt *= f; tp *= f; }
        Span<float> x = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> y = [r.Y, r.Y + bt, r.YMax - tp, r.YMax];
        float du = (s.U1 - s.U0) / s.Width, dv = (s.V1 - s.V0) / s.Height;
        Span<float> u = [s.U0, s.U0 + b.Left * du, s.U1 - b.Right * du, s.U1];
        // v runs top to bottom on the page; canvas y runs bottom to top.
        Span<float> v = [s.V1, s.V1 - b.Bottom * dv, s.V0 + b.Top * dv, s.V0];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                list.AddCanvasRect(s.Page, x[i], y[j], x[i + 1], y[j + 1], u[i], v[j + 1], u[i + 1], v[j], color);
    }

    private void EmitRadial(RenderList list, Sprite s, RectF r, Rgba color)
    {
        float start = FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * _fill * (FillClockwise ? -1f : 1f);
        // Split at every 45 degrees of the unit square so each piece's outer edge is straight.
        float a = start;
        float end = start + sweep;
        float step = FillClockwise ? -45f : 45f;
        while (FillClockwise ? a > end + 1e-4f : a < end - 1e-4f)
        {
            float next = FillClockwise
                ? MathF.Max(end, (MathF.Ceiling(a / 45f - 1e-4f) - 1f) * 45f)
                : MathF.Min(end, (MathF.Floor(a / 45f + 1e-4f) + 1f) * 45f);
            if (MathF.Abs(next - a) < 1e-4f) next = a + step;
            EmitWedge(list, s, r, color, a, next);
            a = next;
        }
    }

    private static Vector2 SquareEdge(float degrees)
    {
        float rad = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }

    private static void EmitWedge(RenderList list, Sprite s, RectF r, Rgba color, float a0, float a1)
    {
        var c = new Vector2(0.5f, 0.5f);
        var p = SquareEdge(a0);
        var q = SquareEdge(a1);
        Vector2 Pos(Vector2 n) => new(r.X + n.X * r.Width, r.Y + n.Y * r.Height);
        Vector2 Uv(Vector2 n) => new(s.U0 + (s.U1 - s.U0) * n.X, s.V1 + (s.V0 - s.V1) * n.Y);
        list.AddCanvasQuad(s.Page, Pos(c), Pos(p), Pos(q), Pos(q), Uv(c), Uv(p), Uv(q), Uv(q), color);
    }
}

/// <summary>Text inside the rectangle, aligned by <see cref="Alignment"/>, with an optional outline.</summary>
public sealed class Label : Graphic
{
    public string Text { get; set; } = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Outline thickness in canvas units (0 for none).</summary>
    public float OutlineWidth { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Black;

    /// <summary>Shrink the text to fit the rectangle's width when it is too long.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Size of the text block in canvas units as it would be drawn (before shrinking and scales).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var world = Drawing.DrawingWorld.Of(Runtime);
            // Measure at a large size and scale down, so pixel rounding in real fonts stays small.
            const float probe = 100f;
            return world.Fonts.Measure(Text, probe) * (FontSize / probe);
        }
    }

    protected internal override void Emit(RenderList list, RectF r, Vector2 scale, Rgba color)
    {
        if (string.IsNullOrEmpty(Text)) return;
        float size = FontSize * scale.Y;
        var block = list.Fonts.Measure(Text, 100f) * (size / 100f);
        if (ShrinkToFit && block.X > r.Width && block.X > 0)
        {
            float k = r.Width / block.X;
            size *= k;
            block *= k;
        }
        float top = r.YMax - (r.Height - block.Y) * Alignment.VerticalFromTop();
        var lines = Lines();
        if (lines is null)
        {
            float x = r.X + (r.Width - block.X) * Alignment.Horizontal();
            list.AddCanvasText(Text, new Vector2(x, top), size, color, OutlineWidth * scale.Y, OutlineColor);
            return;
        }
        // Several lines: each is placed by the alignment on its own, so centred text is centred line
        // by line rather than as a block of left-aligned lines.
        float step = block.Y / lines.Length;
        for (int i = 0; i < lines.Length; i++)
        {
            float width = list.Fonts.Measure(lines[i], 100f).X * (size / 100f);
            float x = r.X + (r.Width - width) * Alignment.Horizontal();
            list.AddCanvasText(lines[i], new Vector2(x, top - i * step), size, color, OutlineWidth * scale.Y, OutlineColor);
        }
    }

    private string? _splitText;
    private string[]? _lines;

    /// <summary>The text's lines when it has more than one (kept until the text changes); none for one line.</summary>
    private string[]? Lines()
    {
        if (!ReferenceEquals(_splitText, Text))
        {
            _splitText = Text;
            _lines = Text.Contains('\n') ? Text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray() : null;
        }
        return _lines;
    }
}
