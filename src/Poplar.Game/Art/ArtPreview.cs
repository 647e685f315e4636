/*
 * Arranges painted sprites in rows and blends them in software over a checker backdrop. The work
 * runs in three passes: place every picture, size the sheet from the last row, then composite
 * pixel by pixel.
 */
using Poplar.Engine.Drawing;

namespace Poplar.Game.Art;

/// <summary>Development aid: all sprites on one sheet, for looking at them together.</summary>
public static class ArtPreview
{
    /// <summary>Paints every sprite and writes them side by side, on a checker backdrop, as one PNG.</summary>
    public static void WriteContactSheet(string path) => PngEncoder.Save(ContactSheet(GameArt.PaintAll()), path);

    public static RgbaImage ContactSheet(IReadOnlyList<ArtSprite> sprites, int sheetWidth = 1400, int gap = 8)
    {
        // Shelf packing in the given order.
        var places = new (int X, int Y)[sprites.Count];
        int x = gap, y = gap, shelf = 0;
        for (int i = 0; i < sprites.Count; i++)
        {
            var img = sprites[i].Image;
            // The x > gap test stops an over-wide picture from wrapping off an empty row. The
            // sheet never widens, so a picture must fit within sheetWidth minus gap.
            if (x + img.Width + gap > sheetWidth && x > gap) { x = gap; y += shelf + gap; shelf = 0; }
            places[i] = (x, y);
            x += img.Width + gap;
            shelf = Math.Max(shelf, img.Height);
        }
        var sheet = new RgbaImage(sheetWidth, y + shelf + gap);
        for (int py = 0; py < sheet.Height; py++)
            for (int px = 0; px < sheet.Width; px++)
                sheet[px, py] = ((px / 16 + py / 16) & 1) == 0 ? new Rgba(70, 74, 92) : new Rgba(86, 90, 110);
        for (int i = 0; i < sprites.Count; i++)
        {
            var img = sprites[i].Image;
            var (ox, oy) = places[i];
            for (int sy = 0; sy < img.Height; sy++)
                for (int sx = 0; sx < img.Width; sx++)
                {
                    var s = img[sx, sy];
                    if (s.A == 0) continue;
                    var d = sheet[ox + sx, oy + sy];
                    float a = s.A / 255f;
                    // Source-over blend; the 0.5 turns the cast's truncation into rounding. White
                    // at alpha 51 over a backdrop value of 70 gives 51 + 56 = 107.
                    sheet[ox + sx, oy + sy] = new Rgba(
                        (byte)(s.R * a + d.R * (1 - a) + 0.5f),
                        (byte)(s.G * a + d.G * (1 - a) + 0.5f),
                        (byte)(s.B * a + d.B * (1 - a) + 0.5f));
                }
        }
        return sheet;
    }
}
