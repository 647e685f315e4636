/*
 * Checks the quads that images and labels turn into: filled, sliced, scrolled and aligned. Setup
 * puts one 200 x 100 image in the bottom-left corner of a 540 x 960 canvas, and a test changes its
 * settings and reads the result through Items. A canvas unit is one pixel here, so the image
 * covers x 0 to 200 and, with viewport y running down, y 860 to 960. Setup hands over the fixture
 * as well, and the test that called it has to dispose of it.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;

namespace Poplar.Engine.Tests.Interface;

public class GraphicTests
{
    private static (InterfaceFixture, Image, Sprite) Setup(SliceBorder border = default)
    {
        var f = new InterfaceFixture();
        // Without this the canvas would scale by half on this screen and the pixel numbers in the
        // tests would not hold.
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize; // canvas units = pixels
        var packer = new AtlasPacker();
        packer.Add("panel", new RgbaImage(40, 40), border: border);
        var atlas = packer.Build();
        DrawingWorld.Of(f.Host.Runtime).WhiteSprite = atlas.White;
        var rt = f.Element("img", null, Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        // Element puts the pivot at the centre; moved to the bottom-left, it places that corner at
        // the canvas's own corner.
        rt.Pivot = Vector2.Zero;
        var image = rt.GetComponent<Image>()!;
        image.Sprite = atlas["panel"];
        return (f, image, atlas["panel"]);
    }

    /// <summary>
    /// Builds the list anew on each call, so a change made just before is included, and copies the
    /// items, so arrays from earlier calls keep their contents.
    /// </summary>
    private static DrawItem[] Items(InterfaceFixture f)
    {
        var list = DrawingWorld.Of(f.Host.Runtime).RenderList;
        list.Build();
        return list.Items.ToArray();
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A quarter
    /// from the right of 200 px leaves x 150 to 200.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 50f, 0f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150f, 200f, 0f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 200f, 0f, 50f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 200f, 50f, 100f)]
    public void Linear_fill_draws_the_filled_part_with_the_matching_part_of_the_sprite(
        FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        var (f, image, s) = Setup();
        using var _ = f;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var q = Items(f).Single();
        // Viewport y runs down: canvas y0 is at 960 - y0.
        Assert.Equal(new Vector2(x0, 960 - y1), q.P0);
        Assert.Equal(new Vector2(x1, 960 - y0), q.P2);
        float du = s.U1 - s.U0, dv = s.V1 - s.V0;
        Assert.Equal(s.U0 + du * x0 / 200f, q.T0.X, 5);
        Assert.Equal(s.U0 + du * x1 / 200f, q.T2.X, 5);
        // V runs down like the viewport, so heights are taken off V1. For the lower half, y1 = 50
        // gives a top edge at V1 - dv / 2 and the bottom edge stays at V1.
        Assert.Equal(s.V1 - dv * y1 / 100f, q.T0.Y, 5);
        Assert.Equal(s.V1 - dv * y0 / 100f, q.T2.Y, 5);
    }

    /// <summary>
    /// A full turn has eight wedges. An amount of 0.3 reaches 0.3 * 8 = 2.4 wedges and so needs
    /// three, the last one partly filled; zero draws nothing.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 1)]
    [InlineData(0.3f, 3)]
    [InlineData(1f, 8)]
    [InlineData(0f, 0)]
    public void Radial_fill_is_split_into_wedges_that_cover_the_filled_angle(float amount, int wedges)
    {
        var (f, image, _) = Setup();
        using var __ = f;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;
        var items = Items(f);
        Assert.Equal(wedges, items.Length);
        var centre = new Vector2(100, 960 - 50);
        // Takes each wedge as the triangle P0, P1, P2. The absolute value makes the winding
        // irrelevant.
        float area = items.Sum(q => MathF.Abs(Cross(q.P1 - q.P0, q.P2 - q.P0)) / 2f);
        if (amount == 0.125f)
        {
            // From the bottom, clockwise: the first wedge ends at the bottom-left corner.
            AssertNear(centre, items[0].P0);
            AssertNear(new Vector2(100, 960), items[0].P1);
            AssertNear(new Vector2(0, 960), items[0].P2);
        }
        // Each full wedge is a triangle of 100 by 50 px, so 2500 square pixels, and eight of them
        // cover the rectangle without gap or overlap.
        if (amount == 1f) Assert.Equal(200f * 100f, area, 1);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Twice the signed area of the triangle spanned by a and b; the sign tells the winding.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        var (f, image, s) = Setup(SliceBorder.Uniform(10));
        using var _ = f;
        image.Type = ImageType.Sliced;
        var items = Items(f);
        Assert.Equal(9, items.Length);
        // P0 and P2 are opposite corners, so between them they hold both x values of an upright
        // quad. Distinct leaves four lines only if neighbouring pieces share exactly the same
        // edge.
        var xs = items.SelectMany(q => new[] { q.P0.X, q.P2.X }).Distinct().OrderBy(x => x).ToArray();
        var ys = items.SelectMany(q => new[] { q.P0.Y, q.P2.Y }).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(new float[] { 0, 10, 190, 200 }, xs);
        Assert.Equal(new float[] { 860, 870, 950, 960 }, ys);
        // Texture width of one source pixel: the sprite is 40 px wide, so a border of 10 px takes
        // a quarter of it.
        float du = (s.U1 - s.U0) / 40f;
        var us = items.SelectMany(q => new[] { q.T0.X, q.T2.X }).Distinct().OrderBy(u => u).ToArray();
        Assert.Equal(new[] { s.U0, s.U0 + 10 * du, s.U1 - 10 * du, s.U1 }, us);

        // Smaller than its borders: they shrink to fit.
        image.RectTransform!.SizeDelta = new Vector2(10, 100);
        xs = Items(f).SelectMany(q => new[] { q.P0.X, q.P2.X }).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new float[] { 0, 5, 10 }, xs);
    }

    [Fact]
    public void A_texture_offset_scrolls_and_wraps_the_picture()
    {
        var (f, image, s) = Setup();
        using var _ = f;
        // Starting a quarter in, the picture runs out after three quarters of the width, at 0.75 *
        // 200 = 150 px, so a second quad is needed for the last 50.
        image.TextureOffset = new Vector2(0.25f, 0);
        var items = Items(f);
        Assert.Equal(2, items.Length);
        float du = s.U1 - s.U0;
        // The left 3/4 of the rectangle shows the picture from a quarter across to its right edge...
        Assert.Equal(new Vector2(0, 860), items[0].P0);
        Assert.Equal(150f, items[0].P2.X);
        Assert.Equal(s.U0 + du * 0.25f, items[0].T0.X, 5);
        Assert.Equal(s.U1, items[0].T2.X, 5);
        // ...and the rest starts again from its left edge.
        Assert.Equal(s.U0, items[1].T0.X, 5);
        Assert.Equal(s.U0 + du * 0.25f, items[1].T2.X, 5);
    }

    [Fact]
    public void Labels_align_in_their_rectangle_and_fade_with_their_canvas_group()
    {
        var (f, image, _) = Setup();
        using var __ = f;
        // Image and label share one object and rectangle; with the image off, Single sees the
        // label's quad alone.
        image.Enabled = false;
        var label = image.SceneObject.AddComponent<Label>();
        label.Text = "ab";
        label.FontSize = 50; // fixed advance: 60 x 50
        label.Color = new Rgba(10, 20, 30, 200);
        label.Alignment = TextAnchor.LowerRight;
        var t = Items(f).Single();
        // The 60 x 50 text ends at the lower right corner: 200 - 60 = 140 across, and its top is
        // 50 above the bottom at 960.
        Assert.Equal(new Vector2(140, 960 - 50), t.P0);
        label.Alignment = TextAnchor.UpperLeft;
        Assert.Equal(new Vector2(0, 860), Items(f).Single().P0);
        image.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The group's alpha multiplies the label's own: 200 * 0.5 = 100.
        Assert.Equal(100, Items(f).Single().C0.A);
        AssertNear(new Vector2(60, 50), label.PreferredSize);
    }
}
