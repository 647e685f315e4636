using System.Numerics;

namespace Poplar.Engine.Drawing;

public enum DrawKind : byte
{
    /// <summary>A textured quad from an atlas page (a triangle when two corners coincide).</summary>
    Quad,
    /// <summary>A run of text drawn with the window's font.</summary>
    Text,
}

/// <summary>
/// One thing to draw, in viewport pixels (top-left origin). Quads list their corners top-left,
/// bottom-left, bottom-right, top-right as seen without flips; each corner has its texture
/// coordinate and colour.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public int Page;

    /// <summary>Quads: the texels under the quad and the colours at its corners are all fully opaque.</summary>
    public bool Opaque;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Rgba C0, C1, C2, C3;

    /// <summary>
    /// Drawn by an ambient renderer (see <see cref="Renderer.Ambient"/>): a change of this item alone may
    /// wait for the host's slower ambient rate.
    /// </summary>
    public bool Ambient;

    /// <summary>Text items: the text, its top-left corner is <see cref="P0"/>, its size in pixels.</summary>
    public string? Text;
    public float FontSize;
    public float OutlineWidth;
    public Rgba OutlineColor;

    /// <summary>
    /// Whether this quad shows its texture pixel for pixel once moved by <paramref name="offset"/>:
    /// upright (mirrored is fine), as many pixels across and down as the texels it covers, and its
    /// edges on pixel edges and texel edges. Every pixel centre then falls on a texel centre, so any
    /// filter gives the texel itself and the cheapest one can draw it.
    /// </summary>
    public readonly bool IsPixelExact(int pageWidth, int pageHeight, Vector2 offset)
    {
        if (Kind != DrawKind.Quad) return false;
        if (P0.X != P1.X || P3.X != P2.X || P0.Y != P3.Y || P1.Y != P2.Y) return false;
        if (T0.X != T1.X || T3.X != T2.X || T0.Y != T3.Y || T1.Y != T2.Y) return false;
        float w = MathF.Abs(P3.X - P0.X), h = MathF.Abs(P1.Y - P0.Y);
        if (w < 1f || h < 1f) return false;
        return Near(w, MathF.Abs(T3.X - T0.X) * pageWidth) && Near(h, MathF.Abs(T1.Y - T0.Y) * pageHeight)
            && Whole(P0.X + offset.X) && Whole(P0.Y + offset.Y)
            && Whole(T0.X * pageWidth) && Whole(T0.Y * pageHeight);
    }

    /// <summary>
    /// Whether the two items draw the same pixels: of the same kind, with the same fields that kind
    /// draws with (a text item leaves the other corners, the texture and the page unset).
    /// </summary>
    public readonly bool SameAs(in DrawItem o)
    {
        if (Kind != o.Kind) return false;
        if (Kind == DrawKind.Text)
            return P0 == o.P0 && C0 == o.C0 && FontSize == o.FontSize && OutlineWidth == o.OutlineWidth
                && OutlineColor == o.OutlineColor && string.Equals(Text, o.Text, StringComparison.Ordinal);
        return Page == o.Page && Opaque == o.Opaque
            && P0 == o.P0 && P1 == o.P1 && P2 == o.P2 && P3 == o.P3
            && T0 == o.T0 && T1 == o.T1 && T2 == o.T2 && T3 == o.T3
            && C0 == o.C0 && C1 == o.C1 && C2 == o.C2 && C3 == o.C3;
    }

    private const float Tolerance = 1e-3f;

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Tolerance;

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) <= Tolerance;
}
