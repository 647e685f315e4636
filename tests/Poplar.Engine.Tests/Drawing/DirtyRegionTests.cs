/*
 * Compares two draw lists through DirtyRegion.Compare and checks the rectangles it reports. Board
 * builds the usual list and With applies an edit to a fresh copy, so a case is a pair of lists
 * differing in one way. The main test works out by brute force, with Covering, which items touch a
 * pixel in either list, and accepts a difference only inside a rectangle. That alone would allow a
 * region that is always the whole viewport, so the other tests bound it from above: nothing for
 * equal lists, one small rectangle for a small change.
 */
using System.Numerics;
using Poplar.Engine.Drawing;

namespace Poplar.Engine.Tests.Drawing;

/// <summary>
/// The window keeps a picture of the last frame and draws again only the region where the new list may
/// draw other pixels. A pixel left out of the region while an item over it changed stays stale on
/// screen; so every case checks, pixel by pixel, that outside the region both lists cover each pixel with
/// the same items in the same order.
/// </summary>
public class DirtyRegionTests
{
    /// <summary>
    /// The viewport is smaller than the 300 by 300 backdrop, so the backdrop lies under all its
    /// pixels and runs past the right side.
    /// </summary>
    private const int W = 200, H = 300;

    private static DrawItem Quad(float x, float y, float size, byte shade = 200, int page = 0) => new()
    {
        Kind = DrawKind.Quad,
        Page = page,
        P0 = new Vector2(x, y),
        P1 = new Vector2(x, y + size),
        P2 = new Vector2(x + size, y + size),
        P3 = new Vector2(x + size, y),
        T0 = new Vector2(0, 0),
        T1 = new Vector2(0, 1),
        T2 = new Vector2(1, 1),
        T3 = new Vector2(1, 0),
        C0 = new Rgba(shade, shade, shade),
        C1 = new Rgba(shade, shade, shade),
        C2 = new Rgba(shade, shade, shade),
        C3 = new Rgba(shade, shade, shade),
    };

    /// <summary>
    /// A text has only its start point and font size; its extent comes from measuring with the
    /// font, which is why Compare is given one.
    /// </summary>
    private static DrawItem Text(string text, float x, float y, float size = 20) => new()
    {
        Kind = DrawKind.Text,
        Page = -1,
        Text = text,
        P0 = new Vector2(x, y),
        FontSize = size,
        C0 = new Rgba(0, 0, 0),
    };

    // A board of bubbles over a backdrop, with a shooter and a score: the usual frame.
    private static DrawItem[] Board()
    {
        // The cases rely on these positions: 0 is the backdrop, 1 to 24 the bubbles row by row, 25
        // the shooter and 26 the score. Item 8, for example, is row 1, column 1, at (53, 48).
        // Adding an item here shifts the indexes used in the cases.
        var items = new List<DrawItem> { Quad(0, 0, 300, 90) };
        // Rows are 28 apart but bubbles 30 high, so neighbouring rows overlap by two pixels and
        // drawing order matters there. Columns are 32 apart and leave a gap of two.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 6; col++)
                items.Add(Quad(5 + col * 32 + (row % 2) * 16, 20 + row * 28, 30, (byte)(100 + col)));
        items.Add(Quad(85, 250, 30, 50));
        items.Add(Text("120", 10, 2));
        return items.ToArray();
    }

    /// <summary>
    /// Calls Board anew, so an edit can't reach the list used as "before".
    /// </summary>
    private static DrawItem[] With(Func<List<DrawItem>, List<DrawItem>> change) => change(Board().ToList()).ToArray();

    public static TheoryData<string, DrawItem[], DrawItem[]> Cases => new()
    {
        { "a bubble moved", Board(), With(l => { l[3] = Quad(60, 140, 30); return l; }) },
        { "a bubble changed colour in place", Board(), With(l => { l[5] = l[5] with { C0 = new Rgba(1, 2, 3) }; return l; }) },
        { "a bubble popped from the middle", Board(), With(l => { l.RemoveAt(8); return l; }) },
        { "a flying bubble came between the board and the shooter", Board(), With(l => { l.Insert(25, Quad(100, 180, 30)); return l; }) },
        { "aim dots came at the end", Board(), With(l => { for (int i = 0; i < 12; i++) l.Add(Quad(100 - i * 3, 240 - i * 18, 4)); return l; }) },
        { "two overlapping items changed places", Board(), With(l => { (l[1], l[2]) = (l[2], l[1]); return l; }) },
        { "the score grew longer", Board(), With(l => { l[^1] = Text("12000", 10, 2); return l; }) },
        { "the shooter went", Board(), With(l => { l.RemoveAt(l.Count - 2); return l; }) },
        { "many scattered sparkles", Board(), With(l => { for (int i = 0; i < 40; i++) l.Add(Quad(i * 37 % 190, i * 53 % 290, 3)); return l; }) },
        { "the board slid down", Board(), With(l => l.Select((q, i) => i is > 0 and < 25 ? q with { P0 = q.P0 + new Vector2(0, 9), P1 = q.P1 + new Vector2(0, 9), P2 = q.P2 + new Vector2(0, 9), P3 = q.P3 + new Vector2(0, 9) } : q).ToList()) },
        { "a corner thrown far off", Board(), With(l => { l[4] = l[4] with { P2 = new Vector2(1e9f, -1e9f) }; return l; }) },
        { "a corner not a number", Board(), With(l => { l[4] = l[4] with { P1 = new Vector2(float.NaN, 0) }; return l; }) },
        { "the list emptied", Board(), Array.Empty<DrawItem>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Outside_the_region_every_pixel_is_covered_by_the_same_items_in_the_same_order(string name, DrawItem[] before, DrawItem[] now)
    {
        var region = new DirtyRegion();
        region.Compare(before, now, W, H, FixedAdvanceFont.Default);
        // The number of rectangles is capped, so scattered changes such as the forty sparkles must
        // be merged into larger ones.
        Assert.True(region.Count <= DirtyRegion.MaxRects, name);
        var rects = region.Rects.ToArray();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // X1 and Y1 are exclusive: a rectangle from 0 to 10 covers pixels 0 to 9.
                if (rects.Any(r => x >= r.X0 && x < r.X1 && y >= r.Y0 && y < r.Y1)) continue;
                // SequenceEqual compares count, content and order, so two items that trade places
                // over a pixel count as a difference too.
                Assert.True(Covering(before, x, y).SequenceEqual(Covering(now, x, y), Same.Instance),
                    $"{name}: pixel ({x}, {y}) is drawn by other items but lies outside the region");
            }
    }

    [Fact]
    public void Nothing_changed_leaves_nothing_to_draw()
    {
        var region = new DirtyRegion();
        // The two lists are separate arrays with equal content, so the empty result must come from
        // comparing items, not references.
        region.Compare(Board(), Board(), W, H, FixedAdvanceFont.Default);
        Assert.Equal(0, region.Count);
        Assert.False(region.Full);
    }

    [Fact]
    public void A_small_change_stays_small_and_a_large_one_is_the_whole_viewport()
    {
        var region = new DirtyRegion();
        region.Compare(Board(), With(l => { l[3] = l[3] with { C1 = new Rgba(9, 9, 9) }; return l; }), W, H, FixedAdvanceFont.Default);
        Assert.Equal(1, region.Count);
        // The bubble is 30 by 30, area 900. The limit of 1600 leaves room for some margin around
        // it but not for a neighbour as well.
        Assert.True(region.Rects[0].Area < 40 * 40, $"{region.Rects[0]}");

        // The backdrop changed: everything is drawn again.
        region.Compare(Board(), With(l => { l[0] = Quad(0, 0, 300, 91); return l; }), W, H, FixedAdvanceFont.Default);
        // The same region object is used again, so Compare must replace the earlier result. The
        // changed quad is 300 wide, yet the rectangle stops at the viewport's 200.
        Assert.True(region.Full);
        Assert.Equal(new PixelRect(0, 0, W, H), region.Rects[0]);
    }

    // The items of a list whose pixels may cover the pixel centre (x + 0.5, y + 0.5), in drawing order.
    private static IEnumerable<DrawItem> Covering(DrawItem[] items, int x, int y)
    {
        var centre = new Vector2(x + 0.5f, y + 0.5f);
        foreach (var item in items)
        {
            if (item.Kind == DrawKind.Text)
            {
                var size = FixedAdvanceFont.Default.Measure(item.Text!, item.FontSize);
                if (centre.X >= item.P0.X && centre.X <= item.P0.X + size.X && centre.Y >= item.P0.Y && centre.Y <= item.P0.Y + size.Y)
                    yield return item;
                continue;
            }
            // Uses the box around the four corners, sides included, which is never smaller than
            // the quad. The check is therefore strict: a pixel in the box of a changed item must
            // be in the region even if the quad itself misses it.
            float x0 = Min(item.P0.X, item.P1.X, item.P2.X, item.P3.X), x1 = Max(item.P0.X, item.P1.X, item.P2.X, item.P3.X);
            float y0 = Min(item.P0.Y, item.P1.Y, item.P2.Y, item.P3.Y), y1 = Max(item.P0.Y, item.P1.Y, item.P2.Y, item.P3.Y);
            // An item with a corner that is not a number may draw anywhere.
            if (float.IsNaN(x0 + x1 + y0 + y1) || (centre.X >= x0 && centre.X <= x1 && centre.Y >= y0 && centre.Y <= y1))
                yield return item;
        }
    }

    private static float Min(params float[] v) => v.Any(float.IsNaN) ? float.NaN : v.Min();

    /// <summary>
    /// LINQ's Max passes over NaN when other numbers are there, so it is looked for first; a bad
    /// corner then makes both bounds NaN, as in Min.
    /// </summary>
    private static float Max(params float[] v) => v.Any(float.IsNaN) ? float.NaN : v.Max();

    private sealed class Same : IEqualityComparer<DrawItem>
    {
        public static readonly Same Instance = new();
        public bool Equals(DrawItem a, DrawItem b) => a.SameAs(b);
        /// <summary>
        /// Equal items must have equal hashes, and a constant keeps that rule whatever SameAs
        /// compares. SequenceEqual uses only Equals, so the poor spread costs nothing.
        /// </summary>
        public int GetHashCode(DrawItem item) => 0;
    }
}
