/*
 * Checks two properties of render items: whether a quad maps one texel to one pixel, and whether
 * it is fully opaque. A test places a sprite through the fixture, builds the list and questions
 * its first item. The pixel-exact answer needs the size of the atlas page and the viewport's
 * offset, because the item holds only fractions of the page and viewport positions. The opacity
 * tests build the list more than once, since its slots are reused and must not keep an old flag.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Drawing;

public class PixelExactTests
{
    // The fixture's camera shows 96 px a unit; at 96 pixels a unit the 100 px sprite "a" is drawn
    // 100 px square, its centre on the viewport's centre (270, 480), so its edges fall on whole pixels.
    private const float Px = 1f / 96f;

    /// <summary>
    /// Mirroring and tinting change which texel or colour a pixel gets but keep one texel to a
    /// pixel, so they stay exact. Moves count only by their fraction of a pixel, and even a tenth
    /// is too much.
    /// </summary>
    public static TheoryData<string, bool> Placements => new()
    {
        { "at its own size", true },
        { "mirrored across", true },
        { "mirrored up and down", true },
        { "tinted and half see-through", true },
        { "moved by whole pixels", true },
        { "moved by half a pixel", false },
        { "moved by a tenth of a pixel", false },
        { "twice its size", false },
        { "one pixel narrower", false },
        { "turned a quarter", false },
        { "turned by a degree", false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_sprite_is_pixel_exact_only_at_its_own_size_upright_on_whole_pixels(string placement, bool exact)
    {
        using var f = new DrawingFixture();
        var r = f.Sprite(placement, Vector3.Zero);
        // At 96 pixels a unit the sprite's scale cancels the camera's, so 100 texels cover 100
        // pixels.
        r.Sprite = f.Atlas["a"].With(pixelsPerUnit: 96f);
        // The case's name picks the change, so a name in the table must match its label here. "at
        // its own size" has no label and leaves the sprite as placed.
        switch (placement)
        {
            case "mirrored across": r.FlipX = true; break;
            case "mirrored up and down": r.FlipY = true; break;
            case "tinted and half see-through": r.Color = new Rgba(200, 100, 50, 128); break;
            case "moved by whole pixels": r.Transform.Position = new Vector3(7 * Px, -3 * Px, 0); break;
            case "moved by half a pixel": r.Transform.Position = new Vector3(0.5f * Px, 0, 0); break;
            case "moved by a tenth of a pixel": r.Transform.Position = new Vector3(0, 0.1f * Px, 0); break;
            case "twice its size": r.Transform.LocalScale = new Vector3(2, 2, 1); break;
            // 99 pixels about the centre at 270 run from 220.5 to 319.5, so both the size and the
            // edges are off.
            case "one pixel narrower": r.Transform.LocalScale = new Vector3(0.99f, 1, 1); break;
            // The square's corners still fall on whole pixels after a quarter turn, so the check
            // cannot look at the edges alone: the texture's rows now run down the screen.
            case "turned a quarter": r.Transform.Rotation = MathX.FromZ(90); break;
            case "turned by a degree": r.Transform.Rotation = MathX.FromZ(1); break;
        }
        var page = f.Atlas.Pages[0];
        var item = f.Build().Items[0];
        Assert.Equal(exact, item.IsPixelExact(page.Width, page.Height, Vector2.Zero));
    }

    /// <summary>
    /// The offset is added to the item's corners: the left edge at 220 moves to 350 with an offset
    /// of 130, but to 220.5 with half a pixel.
    /// </summary>
    public static TheoryData<string, float, float, bool> Offsets => new()
    {
        { "none", 0, 0, true },
        { "whole pixels", 130, 24, true },
        { "half a pixel across", 0.5f, 0, false },
        { "half a pixel down", 0, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_viewport_offset_must_keep_the_edges_on_whole_pixels(string offset, float x, float y, bool exact)
    {
        using var f = new DrawingFixture();
        f.Sprite(offset, Vector3.Zero).Sprite = f.Atlas["a"].With(pixelsPerUnit: 96f);
        var page = f.Atlas.Pages[0];
        Assert.Equal(exact, f.Build().Items[0].IsPixelExact(page.Width, page.Height, new Vector2(x, y)));
    }

    public static TheoryData<string, bool> OpaqueCases => new()
    {
        { "an opaque sprite in full colour", true },
        { "an opaque sprite tinted", true },
        { "an opaque sprite faded a little", false },
        { "a sprite with a see-through pixel", false },
        { "an opaque sprite, then a see-through one on the same renderer", false },
    };

    [Theory]
    [MemberData(nameof(OpaqueCases))]
    public void A_quad_is_opaque_when_its_sprite_and_colour_are(string sprite, bool opaque)
    {
        using var f = new DrawingFixture();
        var solid = new RgbaImage(20, 20);
        Array.Fill(solid.Pixels, (byte)255);
        var holed = new RgbaImage(20, 20);
        Array.Fill(holed.Pixels, (byte)255);
        // Byte 3 is the alpha of the first pixel, so a single see-through pixel is enough to make
        // the sprite count as not opaque.
        holed.Pixels[3] = 0;
        var packer = new AtlasPacker();
        packer.Add("solid", solid);
        packer.Add("holed", holed);
        var atlas = packer.Build();
        var r = f.Sprite(sprite, Vector3.Zero);
        // The case's name steers the set-up. The one with "then" also contains "see-through", so
        // it is excluded here to start with the solid sprite and change later.
        r.Sprite = sprite.Contains("see-through") && !sprite.Contains("then") ? atlas["holed"] : atlas["solid"];
        if (sprite.Contains("tinted")) r.Color = new Rgba(90, 200, 10);
        // An alpha of 254 is the smallest fade there is, and it already rules the quad out.
        if (sprite.Contains("faded")) r.Color = new Rgba(255, 255, 255, 254);
        if (sprite.Contains("then"))
        {
            // This build records the quad as opaque. The swap that follows must clear the flag on
            // the same renderer rather than reuse the earlier answer.
            Assert.True(f.Build().Items[0].Opaque);
            r.Sprite = atlas["holed"];
        }
        // A text item after it takes a slot the quad may have held in an earlier build.
        f.Host.Runtime.CreateObject("label").AddComponent<TextRenderer>().Text = "7";
        var list = f.Build();
        Assert.Equal(opaque, list.Items[0].Opaque);
        Assert.False(list.Items[1].Opaque);
    }

    [Fact]
    public void Items_that_take_the_place_of_an_opaque_quad_are_not_opaque()
    {
        using var f = new DrawingFixture();
        var solid = new RgbaImage(20, 20);
        Array.Fill(solid.Pixels, (byte)255);
        var packer = new AtlasPacker();
        packer.Add("solid", solid);
        var r = f.Sprite("s", Vector3.Zero);
        r.Sprite = packer.Build()["solid"];
        Assert.True(f.Build().Items[0].Opaque);

        // The list keeps its items from build to build: the label and the line now fill the slots.
        r.Enabled = false;
        f.Host.Runtime.CreateObject("label").AddComponent<TextRenderer>().Text = "7";
        var line = f.Host.Runtime.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPosition(1, new Vector3(1, 1, 0));
        var list = f.Build();
        // Without this count an empty list would let the loop below pass with nothing checked.
        Assert.True(list.Count >= 2);
        foreach (var it in list.Items) Assert.False(it.Opaque);
    }

    [Fact]
    public void Texture_coordinates_between_texels_and_text_are_not_pixel_exact()
    {
        using var f = new DrawingFixture();
        f.Sprite("s", Vector3.Zero).Sprite = f.Atlas["a"].With(pixelsPerUnit: 96f);
        var page = f.Atlas.Pages[0];
        var item = f.Build().Items[0];
        Assert.True(item.IsPixelExact(page.Width, page.Height, Vector2.Zero));

        // The same corners over texels shifted by half a texel: pixel centres land between texels.
        var shifted = item;
        // Texture coordinates are fractions of the page, so half a texel is 0.5 divided by the
        // page's width. The size stays one to one, and only the sampling position is wrong.
        var half = new Vector2(0.5f / page.Width, 0);
        shifted.T0 += half; shifted.T1 += half; shifted.T2 += half; shifted.T3 += half;
        Assert.False(shifted.IsPixelExact(page.Width, page.Height, Vector2.Zero));

        // Read against a page of another size, the texels are no longer one to a pixel.
        Assert.False(item.IsPixelExact(page.Width * 2, page.Height, Vector2.Zero));

        var text = item;
        // The corners are still those of an exact quad, so the kind alone must decide the answer.
        text.Kind = DrawKind.Text;
        Assert.False(text.IsPixelExact(page.Width, page.Height, Vector2.Zero));
    }
}
