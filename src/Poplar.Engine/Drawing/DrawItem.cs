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
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Rgba C0, C1, C2, C3;

    /// <summary>Text items: the text, its top-left corner is <see cref="P0"/>, its size in pixels.</summary>
    public string? Text;
    public float FontSize;
    public float OutlineWidth;
    public Rgba OutlineColor;
}
