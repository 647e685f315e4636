/*
 * Holds the shared named colours, maps the plain kinds 1 to 5 to their body colours and derives
 * lighter and darker tints from any colour. Plain throws for a kind outside that range, so callers
 * must filter other kinds first.
 */
using Poplar.Engine.Drawing;

namespace Poplar.Game.Art;

/// <summary>The game's colours: bright, friendly and clearly apart in lightness as well as hue.</summary>
public static class Palette
{
    public static readonly Rgba Blue = Rgba.FromHex(0x2E86FF);
    public static readonly Rgba Green = Rgba.FromHex(0x3CCB4E);
    public static readonly Rgba Red = Rgba.FromHex(0xFF4659);
    public static readonly Rgba Violet = Rgba.FromHex(0x9B55F2);
    public static readonly Rgba Yellow = Rgba.FromHex(0xFFD23A);

    public static readonly Rgba Teal = Rgba.FromHex(0x1FC7BE);
    public static readonly Rgba Orange = Rgba.FromHex(0xFF7A1C);
    public static readonly Rgba Indigo = Rgba.FromHex(0x4E46E0);
    public static readonly Rgba Sky = Rgba.FromHex(0x48C6FF);
    public static readonly Rgba Gold = Rgba.FromHex(0xFFC52E);
    public static readonly Rgba GoldLight = Rgba.FromHex(0xFFEC9A);
    public static readonly Rgba GoldDark = Rgba.FromHex(0xC07A0C);
    public static readonly Rgba Ink = Rgba.FromHex(0x2A2340);
    public static readonly Rgba Cream = Rgba.FromHex(0xFFF7E6);
    public static readonly Rgba Pink = Rgba.FromHex(0xFF8FB8);
    public static readonly Rgba Stone = Rgba.FromHex(0x8E939E);
    public static readonly Rgba Silver = Rgba.FromHex(0xC8D2DE);

    /// <summary>The body colour of plain kind 1..5.</summary>
    public static Rgba Plain(int kind) => kind switch
    {
        1 => Blue,
        2 => Green,
        3 => Red,
        4 => Violet,
        5 => Yellow,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "plain colours are 1..5"),
    };

    /// <summary>
    /// Blends towards white by t. The white end takes the alpha of c, so a translucent colour gets
    /// lighter without also becoming more opaque.
    /// </summary>
    public static Rgba Light(this Rgba c, float t) => c.Lerp(Rgba.White.WithAlpha(c.A), t);
    /// <summary>
    /// The counterpart towards black, again with the alpha of c at both ends, so only the colour
    /// channels shift.
    /// </summary>
    public static Rgba Dark(this Rgba c, float t) => c.Lerp(new Rgba(0, 0, 0, c.A), t);
}
