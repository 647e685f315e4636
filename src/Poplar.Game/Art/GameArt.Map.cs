/*
 * Lists the level map's pictures as entries and paints them. An entry pairs a name and a pixel
 * size with the painter for that picture, and the painter lays its shapes on the canvas from back
 * to front. No state is kept between calls, and the random scatter on the backgrounds starts from
 * a seed fixed per theme, so painting again at the same size gives the same picture. Apart from
 * the backgrounds, which measure the canvas, positions are plain pixel numbers, so a size in the
 * list and the numbers in its painter have to change together.
 */
using Poplar.Engine.Drawing;
using Poplar.Game.Art.Painting;
using static Poplar.Game.Art.Glyphs;

namespace Poplar.Game.Art;

// The level map's art: four themed backgrounds stacked along the path, the level nodes, the padlock,
// the avatar and the path's dots; and the switched-off button.
public static partial class GameArt
{
    /// <summary>Size of one map background; the map stretches it over a stretch of the path.</summary>
    public const int MapBackgroundWidth = 256, MapBackgroundHeight = 448;

    private static void AddMapEntries(List<Entry> list)
    {
        // The second argument picks the colours and the scattered shape in MapBackground, so these
        // numbers must stay in step with its two switches.
        list.Add(new Entry(ArtNames.MapMeadow, MapBackgroundWidth, MapBackgroundHeight, c => MapBackground(c, 0)));
        list.Add(new Entry(ArtNames.MapBeach, MapBackgroundWidth, MapBackgroundHeight, c => MapBackground(c, 1)));
        list.Add(new Entry(ArtNames.MapForest, MapBackgroundWidth, MapBackgroundHeight, c => MapBackground(c, 2)));
        list.Add(new Entry(ArtNames.MapSnow, MapBackgroundWidth, MapBackgroundHeight, c => MapBackground(c, 3)));
        list.Add(new Entry(ArtNames.MapNode, 112, 112, c => MapNode(c, false)));
        list.Add(new Entry(ArtNames.MapNodeLocked, 112, 112, c => MapNode(c, true)));
        list.Add(new Entry(ArtNames.MapLock, 64, 64, MapLock));
        // The pivot is on the base's shadow, not at the picture's centre: 0.92 of 128 is about
        // 118, the height at which MapAvatar draws that shadow.
        list.Add(new Entry(ArtNames.MapAvatar, 112, 128, MapAvatar, 0.5f, 0.92f));
        list.Add(new Entry(ArtNames.MapPathDot, 32, 32, MapPathDot));
    }

    /// <summary>Sky, far and near ground and a scatter of the theme's little things.</summary>
    private static void MapBackground(ArtCanvas c, int theme)
    {
        float w = c.Width, h = c.Height;
        // The colours are inferred as int, hence the uint casts below. Theme 3 has no case of its
        // own: any number other than 0, 1 or 2 gets the snow colours.
        var (top, bottom, far, near, speck) = theme switch
        {
            0 => (0x9BE3FF, 0xDDF6C8, 0x8FD36A, 0x5DB84A, 0xFFB8D8),
            1 => (0x7FD4FF, 0xFFE9B0, 0x4FB6E8, 0xF5D58A, 0xFFFFFF),
            2 => (0x6FC7A8, 0xB8E8A0, 0x3E9A5A, 0x2F7F48, 0xFFE680),
            _ => (0xB9B4FF, 0xF0F4FF, 0xD8E4F8, 0xFFFFFF, 0xFFFFFF),
        };
        c.FillAll(new LinearPaint(0, 0, 0, h, new GradientStops(Rgba.FromHex((uint)top), Rgba.FromHex((uint)bottom))));
        uint seed = 77u + (uint)theme * 131u;
        // A linear congruential generator that relies on uint overflow wrapping round. Dropping
        // the low 8 bits leaves 24, which a float holds exactly, so the result is at least 0 and
        // below 1.
        float Next() { seed = seed * 1664525 + 1013904223; return (seed >> 8) / 16777216f; }
        // Rolling bands of ground across the picture, far ones paler.
        for (int band = 0; band < 4; band++)
        {
            // At a height of 448 the four bands start near 81, 188, 296 and 403. Each one fills
            // downwards, so later bands lie over the earlier ones.
            float y0 = h * (0.18f + band * 0.24f);
            var colour = band % 2 == 0 ? Rgba.FromHex((uint)far) : Rgba.FromHex((uint)near);
            // The value turns negative below the wavy line, which is the inside of the hill. The
            // two waves lift the crest by 28 at most, so a box that starts 40 above y0 does not
            // cut it.
            var hill = new FuncShape((x, y) => y0 + 18f * MathF.Sin(x * 0.025f + band * 1.9f) + 10f * MathF.Sin(x * 0.061f + band) - y,
                new Box(0, y0 - 40, w, h));
            c.Fill(hill, colour, 0.32f + band * 0.05f);
        }
        for (int i = 0; i < 34; i++)
        {
            // The order of the draws is part of the picture: x, y, then a radius from 3 to 10. The
            // forest takes a fourth number for the leaf's angle, so an extra call to Next would
            // move the specks after it.
            float x = Next() * w, y = Next() * h, r = 3 + Next() * 7;
            switch (theme)
            {
                case 0:
                    // A little flower: five petals round a yellow heart.
                    for (int k = 0; k < 5; k++)
                    {
                        float a = k * MathF.Tau / 5f;
                        // Petal centres sit 0.7 r out with a radius of 0.55 r, so they overlap at
                        // the middle and the flower reaches 1.25 r.
                        c.Fill(new Circle(x + MathF.Cos(a) * r * 0.7f, y + MathF.Sin(a) * r * 0.7f, r * 0.55f), Rgba.FromHex((uint)speck), 0.55f);
                    }
                    c.Fill(new Circle(x, y, r * 0.4f), Rgba.FromHex(0xFFD23A), 0.7f);
                    break;
                case 1: c.Fill(new Ellipse(x, y, r * 1.6f, r * 0.7f), Rgba.FromHex((uint)speck), 0.45f); break;
                case 2: c.Fill(Leaf(x, y, r * 2.2f, Next() * 360f), Rgba.FromHex(0x1F6A3A), 0.45f); break;
                default: c.Fill(Star(x, y, r * 1.4f, r * 0.5f, 6), Rgba.FromHex((uint)speck), 0.8f); break;
            }
        }
        // The pictures stand one above another up the map: the top fades into the bottom edge, so the
        // sky of one meets the ground of the next without a hard line.
        c.FadeTopIntoBottom(MapSeamFade);
    }

    /// <summary>Share of a map picture's height over which its top fades into its bottom edge.</summary>
    private const float MapSeamFade = 0.12f;

    /// <summary>
    /// Both states share one geometry and differ only in colours and the strength of the gleam, so
    /// a node does not shift when it is unlocked.
    /// </summary>
    private static void MapNode(ArtCanvas c, bool locked)
    {
        const float cx = 56, cy = 56, r = 46;
        c.Glow(new Circle(cx, cy + 4, r), new Rgba(20, 20, 50, 120), 6f);
        c.Fill(new Circle(cx, cy, r), locked ? Rgba.FromHex(0x7C8094) : Rgba.FromHex(0xE0A020));
        // 7 pixels smaller than the disc beneath, which leaves that disc showing as a rim.
        var body = new Circle(cx, cy, r - 7);
        var stops = locked
            ? new GradientStops(Rgba.FromHex(0xC9CCD8), Rgba.FromHex(0x8E92A6))
            : new GradientStops(Rgba.FromHex(0x8FD8FF), Rgba.FromHex(0x2A78E0));
        c.Fill(body, new RadialPaint(cx - 14, cy - 16, r * 1.5f, stops));
        c.Glow(new Ellipse(cx - 12, cy - 20, 16, 8, -25f), Rgba.White.WithAlpha((byte)(locked ? 90 : 170)), 3f);
    }

    private static void MapLock(ArtCanvas c)
    {
        // Drawn before the body, which begins at y 26 and hides the lower part of this closed
        // ring, so that only a hoop is left.
        var shackle = new RoundRect(18, 6, 28, 36, 14).Stroke(7f);
        c.Fill(shackle, Rgba.FromHex(0x5A5E70));
        var body = new RoundRect(10, 26, 44, 32, 8);
        c.Glow(body.Move(0, 2), new Rgba(20, 20, 40, 120), 3f);
        c.Fill(body, new LinearPaint(0, 26, 0, 58, new GradientStops(Palette.GoldLight, Palette.GoldDark)));
        c.Fill(new Circle(32, 39, 5), Rgba.FromHex(0x5A3A00));
        c.Fill(new RoundRect(30, 40, 4, 11, 2), Rgba.FromHex(0x5A3A00));
    }

    /// <summary>A round pink bubble-friend standing on a little base.</summary>
    private static void MapAvatar(ArtCanvas c)
    {
        c.Glow(new Ellipse(56, 118, 30, 7), new Rgba(20, 20, 40, 130), 4f);
        var body = new Circle(56, 62, 44);
        c.Glow(body.Move(0, 4), new Rgba(60, 0, 40, 110), 5f);
        c.Fill(body, new RadialPaint(40, 42, 70, new GradientStops(Rgba.FromHex(0xFFC2E0), Rgba.FromHex(0xF0489A))));
        // Takes the outer colour of the body's gradient, so the point seems to grow out of the
        // ball. Its tip at y 120 reaches into the shadow drawn at 118.
        c.Fill(new Polygon(V(44, 100), V(68, 100), V(56, 120)), Rgba.FromHex(0xF0489A));
        foreach (float ex in new[] { 42f, 70f })
        {
            c.Fill(new Ellipse(ex, 58, 8, 11), Rgba.White);
            c.Fill(new Circle(ex + 1, 61, 5), Rgba.FromHex(0x2A1A3A));
            c.Fill(new Circle(ex - 1, 57, 2), Rgba.White);
        }
        // Cutting away a wider ellipse set 4 pixels higher leaves the lower crescent, a smile.
        c.Fill(new Ellipse(56, 80, 10, 5).Minus(new Ellipse(56, 76, 12, 5)), Rgba.FromHex(0x8A1050));
        c.Glow(new Ellipse(38, 34, 12, 6, -30f), Rgba.White.WithAlpha(200), 3f);
    }

    private static void MapPathDot(ArtCanvas c)
    {
        c.Glow(new Circle(16, 17, 11), new Rgba(40, 30, 20, 110), 3f);
        c.Fill(new Circle(16, 16, 10), Rgba.FromHex(0xFFF7E0));
        c.Fill(new Circle(16, 16, 10).Stroke(2.5f), Rgba.FromHex(0xC89A50));
    }

    private static void ButtonOff(ArtCanvas c)
    {
        // The same geometry as Button when it is not pressed (84 - 4 - 4 = 76 high, with a lip of
        // 9), so the two can be swapped without a jump. Change them together.
        const float top = 4, lip = 9;
        c.Glow(new RoundRect(6, top + 3, 180, 76, 30), new Rgba(20, 20, 30, 100), 4f);
        c.Fill(new RoundRect(6, top, 180, 76, 30), Rgba.FromHex(0x5C6070));
        c.Fill(new RoundRect(6, top, 180, 76 - lip, 30), new LinearPaint(0, top, 0, 84 - lip, new GradientStops(Rgba.FromHex(0xB8BCC8), Rgba.FromHex(0x8A8E9C))));
        c.Fill(new RoundRect(22, top + 6, 148, 14, 7), Rgba.White, 0.25f);
    }
}
