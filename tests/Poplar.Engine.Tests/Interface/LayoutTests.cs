/*
 * Checks the layout arithmetic: how a canvas picks its scale and size, and how anchors, pivot,
 * position and size delta become a rectangle. Expected rectangles are in canvas units with y
 * running up from the bottom; ScreenRect gives the same area in viewport pixels with y running
 * down. Rectangles are read straight after the properties are set, with no frame stepped in
 * between.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;

namespace Poplar.Engine.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// The two ratios are blended by powers, not by a plain average. At 1080 x 1080 they are 1 and
    /// 0.5625, and a match of 0.5 gives the root of their product, 0.75, where the average would be
    /// 0.78125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f)]
    public void Scaler_weighs_width_and_height_by_the_match_balance(int w, int h, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(CanvasScaleMode.ScaleWithScreenSize, w, h, new Vector2(1080, 1920), match), 4);
    }

    [Fact]
    public void Canvas_size_and_constant_pixel_mode()
    {
        using var f = new InterfaceFixture(768, 1024);
        f.Canvas.MatchWidthOrHeight = 0;
        // Matching the width alone gives a scale of 768 / 1080, and 1024 px divided by that is
        // 1440 units.
        Assert.Equal(new Vector2(1080, 1440), f.Canvas.Size);
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Assert.Equal(new Vector2(768, 1024), f.Canvas.Size);
    }

    /// <summary>
    /// Size is the span between the anchors plus the delta, and the position moves the pivot from
    /// its place in that span. For "stretch with insets" the width is 1080 - 40 = 1040 and the
    /// pivot is at 540 + 10 = 550, so the left edge is 550 - 520 = 30.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta -> rectangle in canvas units (canvas 1080 x 1920)
        { "centre point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new RectF(440, 910, 200, 100) },
        { "centre moved", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(200, 100), new RectF(450, 890, 200, 100) },
        { "top-left pivot", new(0, 1), new(0, 1), new(0, 1), new(30, -40), new(200, 100), new RectF(30, 1780, 200, 100) },
        { "bottom-right pivot", new(1, 0), new(1, 0), new(1, 0), new(-30, 40), new(200, 100), new RectF(850, 40, 200, 100) },
        { "full stretch", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new RectF(0, 0, 1080, 1920) },
        { "stretch with insets", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(10, 5), new(-40, -30), new RectF(30, 20, 1040, 1890) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-40, 170), new RectF(20, 1730, 1040, 170) },
        { "half width", new(0.5f, 0), new(1, 1), new(0, 0), new(0, 0), new(0, -920), new RectF(540, 0, 540, 1000) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchored_rectangles_place_pivot_and_size(string _, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 delta, RectF expected)
    {
        using var f = new InterfaceFixture();
        // Element can set only a single anchor point, so it starts at zero and the anchors and the
        // rest are set one by one below.
        var rt = f.Element("e", null, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = delta;
        // The "top-left pivot" case, (30, 1780, 200, 100) in canvas units, becomes (15, 20, 100,
        // 50) on screen: its top at 1880 is 940 px up, and 960 - 940 = 20.
        AssertRect(expected, rt.CanvasRect);
        // On the 540 x 960 screen a canvas unit is half a pixel, and y runs down from the top.
        AssertRect(new RectF(expected.X / 2, 960 - expected.YMax / 2, expected.Width / 2, expected.Height / 2), rt.ScreenRect);
    }

    [Fact]
    public void Children_anchor_in_their_parent_and_scales_apply_about_the_pivot()
    {
        using var f = new InterfaceFixture();
        var panel = f.Element("panel", null, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(400, 200));
        var corner = f.Element("corner", panel.Transform, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 20));
        // With its pivot at its own top-right, the child hangs 10 units in from the panel's corner
        // at (740, 1060), so it ends at (730, 1050).
        corner.Pivot = new Vector2(1, 1);
        AssertRect(new RectF(340, 860, 400, 200), panel.CanvasRect);
        AssertRect(new RectF(690, 1030, 40, 20), corner.CanvasRect);

        // The panel's pivot is its centre, so it shrinks about (540, 960) and its left edge moves
        // from 340 to 440.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new RectF(440, 910, 200, 100), panel.CanvasRect);
        // The child follows its parent's scaled frame: its offset and size halve as well.
        AssertRect(new RectF(440 + 200 - 5 - 20, 910 + 100 - 5 - 10, 20, 10), corner.CanvasRect);
        // Size stays in the element's own units; the parent's scale shows only in CanvasRect.
        Assert.Equal(new Vector2(40, 20), corner.Size);
    }

    /// <summary>
    /// Allows for float rounding by comparing position and size number by number; a difference of
    /// 0.001 or more in one of them fails.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
