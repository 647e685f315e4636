/*
 * Checks the painting canvas by drawing simple shapes, gradients and glows and reading pixels
 * back, either raw through Get or as a finished image through ToImage. Areas are judged by adding
 * up the alpha of the whole canvas, which is compared with the area known from geometry. The same
 * table of shapes serves at full size and at smaller scales, where positions keep the painters'
 * units and only the pixel count shrinks. The last test covers buffers passed from one canvas to
 * the next, which depends on each canvas being disposed before the next is made.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Game.Art.Painting;

namespace Poplar.Game.Tests.Art;

public class CanvasTests
{
    [Fact]
    public void Fading_the_top_into_the_bottom_joins_stacked_copies_and_leaves_the_rest()
    {
        using var c = new ArtCanvas(20, 40);
        c.FillAll(new LinearPaint(0, 0, 0, 40, new GradientStops(new Rgba(0, 0, 255), new Rgba(0, 255, 0))));
        // Read before the fade, to prove afterwards that this row kept its colour.
        var middle = c.Get(5, 20);
        // A quarter of 40 rows: rows 0 to 9 are blended and row 10 is the first left alone. Row 0
        // must equal the last row exactly, or stacked copies would show a seam.
        c.FadeTopIntoBottom(0.25f);
        for (int x = 0; x < c.PixelWidth; x++) Assert.Equal(c.Get(x, c.PixelHeight - 1), c.Get(x, 0));
        // Below the fade, untouched; inside it, between the two.
        Assert.Equal(middle, c.Get(5, 20));
        // Row 0 now holds the green of the bottom and row 10 its own bluer mix, so green falls and
        // blue rises between them. That is why the two ranges name their ends in opposite order.
        var halfway = c.Get(5, 5);
        Assert.InRange(halfway.Y, c.Get(5, 10).Y, c.Get(5, 0).Y);
        Assert.InRange(halfway.Z, c.Get(5, 0).Z, c.Get(5, 10).Z);
    }

    /// <summary>
    /// The sum of alpha over all pixels. An edge pixel half covered adds 0.5, so for an opaque fill
    /// the sum approaches the shape's area in pixels.
    /// </summary>
    private static float Coverage(ArtCanvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.PixelHeight; y++)
            for (int x = 0; x < c.PixelWidth; x++)
                sum += c.Get(x, y).W;
        return sum;
    }

    /// <summary>
    /// Each area comes from geometry. The rounded rect loses four 10 × 10 corners and gets back a
    /// circle of radius 10; the ring's stroke of 10 straddles radius 30, from 25 to 35; the half
    /// arc is its length π·30 times 10 plus two round ends of radius 5; the circle of radius 10
    /// scaled by 3 has radius 30. The scale test reads these rows by position, so name, shape and
    /// area must stay in this order.
    /// </summary>
    public static TheoryData<string, Shape, float> Shapes() => new()
    {
        { "circle", new Circle(50, 50, 30), MathF.PI * 900 },
        { "ellipse", new Ellipse(50, 50, 40, 20, 30), MathF.PI * 800 },
        { "square", new RoundRect(20, 20, 60, 60, 0), 3600 },
        { "rounded rect", new RoundRect(10, 20, 80, 60, 10), 4800 - (400 - MathF.PI * 100) },
        { "triangle", new Polygon(new Vector2(10, 90), new Vector2(90, 90), new Vector2(50, 10)), 3200 },
        { "ring", new Circle(50, 50, 30).Stroke(10), MathF.PI * (35 * 35 - 25 * 25) },
        { "capsule", new Segment(20, 50, 80, 50, 20), 60 * 20 + MathF.PI * 100 },
        { "half arc", new Arc(50, 50, 30, 0, 180, 10), MathF.PI * 30 * 10 + MathF.PI * 25 },
        { "turned square", new RoundRect(30, 30, 40, 40, 0).Rotate(45, 50, 50), 1600 },
        { "scaled circle", new Circle(50, 50, 10).Transform(0, 3, 50, 50), MathF.PI * 900 },
        { "square minus circle", new RoundRect(20, 20, 60, 60, 0).Minus(new Circle(50, 50, 20)), 3600 - MathF.PI * 400 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Filled_area_matches_the_shape(string name, Shape shape, float area)
    {
        var c = new ArtCanvas(100, 100);
        c.Fill(shape, Rgba.White);
        // Allows 1.5 % of the area plus 4 pixels, which for the square of 3600 is 58.
        Assert.True(MathF.Abs(Coverage(c) - area) < area * 0.015f + 4, $"{name}: {Coverage(c):F0} vs {area:F0}");
    }

    [Fact]
    public void Five_pointed_star_is_inside_out_correct()
    {
        var c = new ArtCanvas(100, 100);
        c.Fill(new Polygon(Enumerable.Range(0, 10).Select(i =>
        {
            // Ten corners 36° apart, starting at the top, with radius 45 for the points and 18 for
            // the notches. The pixel at (80, 20) lies about 42 from the centre: inside the circle
            // through the points, yet outside the star.
            float a = (-90 + i * 36) * MathF.PI / 180, r = i % 2 == 0 ? 45 : 18;
            return new Vector2(50 + r * MathF.Cos(a), 50 + r * MathF.Sin(a));
        }).ToArray()), Rgba.White);
        Assert.Equal(1f, c.Get(50, 50).W);       // centre
        Assert.Equal(1f, c.Get(50, 12).W);       // in the top point
        Assert.Equal(0f, c.Get(80, 20).W);       // between two points
        Assert.Equal(0f, c.Get(2, 2).W);
    }

    [Fact]
    public void Over_blends_premultiplied_and_writes_straight_colour()
    {
        var c = new ArtCanvas(4, 4);
        var all = new RoundRect(0, 0, 4, 4, 0);
        c.Fill(all, new Rgba(255, 0, 0));
        // Blue at 128/255, about half, over solid red leaves red near 127 and blue near 128, while
        // alpha stays full.
        c.Fill(all, new Rgba(0, 0, 255, 128));
        var px = c.ToImage()[1, 1];
        Assert.Equal(255, px.A);
        Assert.InRange(px.R, 125, 129);
        Assert.InRange(px.B, 126, 130);

        // On an empty canvas a translucent colour must come back as it was given. Had the alpha
        // stayed multiplied in, red 40 would read about 16.
        var clear = new ArtCanvas(4, 4);
        clear.Fill(all, new Rgba(40, 200, 80, 100));
        Assert.Equal(new Rgba(40, 200, 80, 100), clear.ToImage()[2, 2]);
    }

    [Fact]
    public void Edges_are_anti_aliased_and_glow_fades_outwards()
    {
        var c = new ArtCanvas(40, 10);
        c.Fill(new RoundRect(0, 0, 10.5f, 10, 0), Rgba.White);
        Assert.Equal(1f, c.Get(9, 5).W);
        // The shape ends at 10.5, halfway through this pixel.
        Assert.InRange(c.Get(10, 5).W, 0.45f, 0.55f);
        Assert.Equal(0f, c.Get(11, 5).W);

        var g = new ArtCanvas(40, 10);
        // The glow starts at the shape's edge at 10 and is 10 soft, so it ends at 20: 12, 15 and
        // 19 lie on the slope and 25 is past it.
        g.Glow(new RoundRect(0, 0, 10, 10, 0), Rgba.White, 10f);
        float near = g.Get(12, 5).W, mid = g.Get(15, 5).W, far = g.Get(19, 5).W;
        Assert.True(1f > near && near > mid && mid > far && far > 0f, $"{near} {mid} {far}");
        Assert.Equal(0f, g.Get(25, 5).W);
    }

    [Fact]
    public void Gradients_run_from_first_to_last_stop()
    {
        var c = new ArtCanvas(101, 1);
        c.FillAll(new LinearPaint(0, 0, 101, 0, new GradientStops(Rgba.Black, Rgba.White)));
        var img = c.ToImage();
        // Taken at pixel centres, the ends lie at 0.5/101 and 100.5/101 of the way, about 1 and
        // 254, so pure black and white are not demanded. The middle, 50.5/101, is exactly half.
        Assert.InRange(img[0, 0].R, 0, 4);
        Assert.InRange(img[50, 0].R, 124, 131);
        Assert.InRange(img[100, 0].R, 251, 255);
        for (int x = 1; x < 101; x++) Assert.True(img[x, 0].R >= img[x - 1, 0].R);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.375f)]
    [InlineData(0.25f)]
    public void A_canvas_painted_smaller_holds_the_same_picture_in_fewer_pixels(float scale)
    {
        // Shapes are given in the painters' measure: at a scale they cover scale squared of the pixels.
        foreach (var row in Shapes())
        {
            string name = (string)row[0];
            var shape = (Shape)row[1];
            float area = (float)row[2];
            var c = new ArtCanvas(100, 100, scale);
            // The size is asked of PixelsFor because 100 × 0.375 is 37.5, not a whole number of
            // pixels.
            Assert.Equal((ArtCanvas.PixelsFor(100, scale), ArtCanvas.PixelsFor(100, scale)), (c.PixelWidth, c.PixelHeight));
            c.Fill(shape, Rgba.White);
            // Both sides shrink, so the circle of about 2827 covers some 707 pixels at 0.5, with 3
            // % plus 4, about 25, allowed.
            float expected = area * scale * scale;
            // The edge is still a pixel wide, so it weighs more in a smaller picture.
            Assert.True(MathF.Abs(Coverage(c) - expected) < expected * 0.03f + 4, $"{name} at {scale}: {Coverage(c):F0} vs {expected:F0}");
        }
    }

    [Fact]
    public void Edges_and_glows_at_a_scale_fall_where_they_fall_at_full_size()
    {
        var c = new ArtCanvas(40, 10, 0.5f);
        // 10.5 units wide: 5.25 pixels, so the sixth pixel is a quarter covered.
        c.Fill(new RoundRect(0, 0, 10.5f, 10, 0), Rgba.White);
        Assert.Equal(1f, c.Get(4, 2).W);
        Assert.InRange(c.Get(5, 2).W, 0.2f, 0.3f);
        Assert.Equal(0f, c.Get(6, 2).W);

        // A glow 10 units soft fades over 5 pixels.
        var g = new ArtCanvas(40, 10, 0.5f);
        g.Glow(new RoundRect(0, 0, 10, 10, 0), Rgba.White, 10f);
        float near = g.Get(5, 2).W, far = g.Get(9, 2).W;
        Assert.True(1f > near && near > far && far > 0f, $"{near} {far}");
        Assert.Equal(0f, g.Get(11, 2).W);
        // Gradients are laid in the painters' measure too.
        var grad = new ArtCanvas(101, 1, 0.5f);
        grad.FillAll(new LinearPaint(0, 0, 101, 0, new GradientStops(Rgba.Black, Rgba.White)));
        // The centre of pixel 25 is 25.5 pixels along, or 51 of the 101 units, which gives about
        // 129.
        Assert.InRange(grad.ToImage()[25, 0].R, 124, 131);
    }

    /// <summary>
    /// NaN fails every ordered comparison and infinity is above zero, so a bare test for zero or
    /// less would let both through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_canvas_needs_a_scale_above_zero(float scale) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ArtCanvas(10, 10, scale));

    [Fact]
    public void Canvases_sharing_buffers_start_clear_and_reuse_what_was_given_back()
    {
        var buffers = new PaintBuffers();
        // A large canvas first, then smaller ones: each starts clear whatever was painted before.
        foreach (int size in new[] { 64, 64, 32, 48, 64 })
        {
            // Disposed at the end of each pass, which gives the buffer back for the next size.
            using var c = new ArtCanvas(size, size, 1f, buffers);
            Assert.Equal(0f, Coverage(c));
            c.FillAll(Rgba.White);
            Assert.Equal(size * size, Coverage(c), 1);
        }
        // One buffer served all five: the first, made for 64, also holds 32 and 48. Filling each
        // canvas with white is what would expose leftovers in the next.
        Assert.Equal(1, buffers.Made);
        // Two at once need two buffers; the smaller one free fits a small picture.
        using (new ArtCanvas(64, 64, 1f, buffers))
        using (new ArtCanvas(16, 16, 1f, buffers)) { }
        Assert.Equal(2, buffers.Made);
    }
}
