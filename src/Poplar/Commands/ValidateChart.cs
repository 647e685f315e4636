using Poplar.Engine.Drawing;
using Poplar.Game.Art.Painting;

namespace Poplar.Cli;

/// <summary>
/// The difficulty curve of "validate --chart": one column per level, painted with the game's own
/// painter and written with the engine's PNG encoder. The upper panel shows the bot's win rate (the
/// column's colour tells the mode), the lower one its median moves left on a win as columns and its
/// median shots as a line. Grid lines stand every 25 % and every 10 moves; level numbers are written
/// under every tenth level.
/// </summary>
internal static class ValidateChart
{
    // Authored layout of the chart, in pixels.
    private const int Margin = 44, ColumnWidth = 8, ColumnGap = 2, PanelHeight = 150, PanelGap = 36, LabelHeight = 30;
    private const float DigitHeight = 11f, DigitStroke = 1.6f;

    private static readonly Rgba Background = Rgba.FromHex(0xFAF7F0);
    private static readonly Rgba Grid = Rgba.FromHex(0xDDD6C8);
    private static readonly Rgba Ink = Rgba.FromHex(0x3A3530);
    private static readonly Rgba ShotsLine = Rgba.FromHex(0xD0483C);
    private static readonly Rgba MovesColumn = Rgba.FromHex(0x7FA7C9);

    /// <summary>Column colour of each mode.</summary>
    private static Rgba ModeColour(string mode) => mode switch
    {
        "Vertical" => Rgba.FromHex(0x4C8BD6),
        "Rounded" => Rgba.FromHex(0xE39B2D),
        "Animals" => Rgba.FromHex(0x55A85A),
        "Key" => Rgba.FromHex(0xA463C4),
        _ => Rgba.FromHex(0x888888),
    };

    public static void Save(IReadOnlyList<ValidateCommand.LevelRow> rows, string path) =>
        PngEncoder.Save(Paint(rows), path);

    public static RgbaImage Paint(IReadOnlyList<ValidateCommand.LevelRow> rows)
    {
        int n = Math.Max(1, rows.Count);
        int width = Margin * 2 + n * (ColumnWidth + ColumnGap);
        int height = Margin + PanelHeight * 2 + PanelGap + LabelHeight + Margin / 2;
        using var c = new ArtCanvas(width, height);
        c.FillAll(Background);

        int top1 = Margin, base1 = top1 + PanelHeight;
        int top2 = base1 + PanelGap, base2 = top2 + PanelHeight;
        int right = Margin + n * (ColumnWidth + ColumnGap);

        // Win rate: 0 to 100 %.
        for (int q = 0; q <= 4; q++)
        {
            float y = base1 - PanelHeight * q / 4f;
            c.Fill(new Segment(Margin, y, right, y, 1f), Grid);
            Number(c, q * 25, Margin - 6, y, alignRight: true);
        }
        // Moves left and shots: 0 up to the next ten above the largest figure.
        int most = rows.Select(r => Math.Max(r.MedianMovesLeft ?? 0, r.MedianShots)).DefaultIfEmpty(0).Max();
        int scale = Math.Max(10, (most + 9) / 10 * 10);
        for (int m = 0; m <= scale; m += 10)
        {
            float y = base2 - PanelHeight * m / (float)scale;
            c.Fill(new Segment(Margin, y, right, y, 1f), Grid);
            Number(c, m, Margin - 6, y, alignRight: true);
        }

        var shots = new List<(float X, float Y)>();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            float x = Margin + i * (ColumnWidth + ColumnGap) + ColumnGap / 2f;
            float h = (float)(PanelHeight * r.WinRate / 100.0);
            if (h > 0) c.Fill(new RoundRect(x, base1 - h, ColumnWidth, h, 1.5f), ModeColour(r.Mode));
            if (r.MedianMovesLeft is int left && left > 0)
            {
                float hm = PanelHeight * left / (float)scale;
                c.Fill(new RoundRect(x, base2 - hm, ColumnWidth, hm, 1.5f), MovesColumn);
            }
            shots.Add((x + ColumnWidth / 2f, base2 - PanelHeight * r.MedianShots / (float)scale));
            if (r.Level % 10 == 0 || i == 0) Number(c, r.Level, x + ColumnWidth / 2f, base2 + LabelHeight / 2f, alignRight: false, centred: true);
        }
        for (int i = 1; i < shots.Count; i++)
            c.Fill(new Segment(shots[i - 1].X, shots[i - 1].Y, shots[i].X, shots[i].Y, 1.8f), ShotsLine);
        foreach (var (x, y) in shots) c.Fill(new Circle(x, y, 2f), ShotsLine);

        c.Fill(new Segment(Margin, base1, right, base1, 1.5f), Ink);
        c.Fill(new Segment(Margin, base2, right, base2, 1.5f), Ink);
        return c.ToImage();
    }

    /// <summary>Writes a whole number in seven-segment digits, its right end or its centre at x.</summary>
    private static void Number(ArtCanvas c, int value, float x, float cy, bool alignRight, bool centred = false)
    {
        string s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = DigitHeight * 0.55f, step = w + 3f;
        float total = s.Length * step - 3f;
        float x0 = alignRight ? x - total : centred ? x - total / 2f : x;
        for (int i = 0; i < s.Length; i++)
            Digit(c, s[i], x0 + i * step, cy - DigitHeight / 2f, w, DigitHeight);
    }

    // Segments a to g of each digit, as bits 0..6.
    private static readonly int[] Segments = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    private static void Digit(ArtCanvas c, char d, float x, float y, float w, float h)
    {
        if (d < '0' || d > '9') return;
        int bits = Segments[d - '0'];
        float m = y + h / 2f, b = y + h;
        (float, float, float, float)[] seg =
        [
            (x, y, x + w, y), (x + w, y, x + w, m), (x + w, m, x + w, b), (x, b, x + w, b),
            (x, m, x, b), (x, y, x, m), (x, m, x + w, m),
        ];
        for (int i = 0; i < 7; i++)
            if ((bits & (1 << i)) != 0)
                c.Fill(new Segment(seg[i].Item1, seg[i].Item2, seg[i].Item3, seg[i].Item4, DigitStroke), Ink);
    }
}
