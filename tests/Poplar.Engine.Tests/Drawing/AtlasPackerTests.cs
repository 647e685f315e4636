/*
 * Packs small generated pictures with AtlasPacker and checks the Atlas that Build returns.
 * Pictures go in by name through Add; the tests then look up a sprite, follow its Page index into
 * the atlas pages, and compare rectangles, texture coordinates or single pixels there. Two later
 * groups work on the finished atlas: one releases the pages and has them painted again through a
 * callback, the other adds a picture on a page of its own and hands that page over. Packed gives
 * those groups an atlas that is the same for the same page limit.
 */
using System.Numerics;
using Poplar.Engine.Drawing;

namespace Poplar.Engine.Tests.Drawing;

public class AtlasPackerTests
{
    /// <summary>A picture whose every pixel is different, so misplaced copies show.</summary>
    private static RgbaImage Pattern(int w, int h, byte seed)
    {
        // The seed differs from picture to picture, so a pixel copied from the wrong picture shows
        // as well as one copied from the wrong place. Colour bytes wrap round: with seed 0, x = 37
        // gives 259, stored as 3.
        var img = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                img[x, y] = new Rgba((byte)(x * 7 + seed), (byte)(y * 13 + seed), seed, (byte)(255 - x - y));
        return img;
    }

    public static TheoryData<string, int[], int> Sets => new()
    {
        // name, sizes as w,h pairs, max page size
        { "bubbles", Enumerable.Repeat(new[] { 128, 128 }, 40).SelectMany(a => a).ToArray(), 4096 },
        { "mixed", new[] { 300, 40, 17, 250, 64, 64, 5, 5, 1, 1, 200, 199, 33, 120, 120, 33 }, 4096 },
        { "several pages", Enumerable.Repeat(new[] { 100, 90 }, 30).SelectMany(a => a).ToArray(), 256 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Places_every_picture_inside_power_of_two_pages_without_overlap(string _, int[] sizes, int maxPage)
    {
        var packer = new AtlasPacker { MaxPageSize = maxPage };
        int n = sizes.Length / 2;
        // Sizes are flattened pairs, so picture i takes entries 2i and 2i + 1; the sixteen numbers
        // of "mixed" make eight pictures.
        for (int i = 0; i < n; i++) packer.Add("p" + i, Pattern(sizes[2 * i], sizes[2 * i + 1], (byte)i));
        var atlas = packer.Build();

        Assert.Equal(n + 1, atlas.Sprites.Count); // plus the white picture
        foreach (var page in atlas.Pages)
        {
            Assert.True(IsPowerOfTwo(page.Width) && IsPowerOfTwo(page.Height), $"{page.Width}x{page.Height}");
            Assert.True(page.Width <= maxPage && page.Height <= maxPage);
        }
        var all = atlas.Sprites.Values.ToList();
        foreach (var s in all)
        {
            var page = atlas.Pages[s.Page];
            // The padding must also exist at the page's own edge, not only between neighbours,
            // since the extruded border pixels are written there.
            Assert.True(s.X >= packer.Padding && s.Y >= packer.Padding, s.ToString());
            Assert.True(s.X + s.Width + packer.Padding <= page.Width && s.Y + s.Height + packer.Padding <= page.Height, s.ToString());
        }
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i];
                var b = all[j];
                // Coordinates are local to a page, so two sprites on different pages may have the
                // same X and Y.
                if (a.Page != b.Page) continue;
                // Padded cells may touch but not overlap.
                int p = packer.Padding;
                // Each rectangle is grown by the padding on its four sides, and one free axis is
                // enough to be apart. With padding 2, a sprite at X = 2 and 128 wide has a cell
                // ending at 132, so a neighbour on its right may start at X = 134 but not at 133.
                bool apart = a.X + a.Width + p <= b.X - p || b.X + b.Width + p <= a.X - p
                    || a.Y + a.Height + p <= b.Y - p || b.Y + b.Height + p <= a.Y - p;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        // Thirty pictures of 100 by 90 hold 270000 pixels and a 256 page only 65536, so one page
        // can't take them. Without this check the case could pass without testing page changes.
        if (maxPage == 256) Assert.True(atlas.Pages.Count > 1);
    }

    [Fact]
    public void Copies_pixels_and_extrudes_the_edges_into_the_padding()
    {
        // The padding is set here because the loops below run from -2 to 2 past the size; the two
        // numbers must change together.
        var packer = new AtlasPacker { Padding = 2 };
        var src = Pattern(9, 6, 3);
        packer.Add("a", src);
        packer.Add("b", Pattern(12, 12, 90));
        var atlas = packer.Build();
        var s = atlas["a"];
        var page = atlas.Pages[s.Page];
        for (int y = -2; y < src.Height + 2; y++)
            for (int x = -2; x < src.Width + 2; x++)
            {
                // Clamping gives the nearest edge pixel for a place in the padding: for the 9 wide
                // picture x = -2 reads column 0 and x = 10 reads column 8. Inside the picture it
                // changes nothing, so one comparison covers both the copy and the extrusion.
                var expected = src[Math.Clamp(x, 0, src.Width - 1), Math.Clamp(y, 0, src.Height - 1)];
                Assert.Equal(expected, page[s.X + x, s.Y + y]);
            }
    }

    [Fact]
    public void Texture_coordinates_frame_the_pixels_and_keep_pivot_and_border()
    {
        var packer = new AtlasPacker();
        packer.Add("panel", Pattern(40, 20, 1), new System.Numerics.Vector2(0.25f, 1f), 50f, SliceBorder.Uniform(8));
        var atlas = packer.Build();
        var s = atlas["panel"];
        var page = atlas.Pages[s.Page];
        // The coordinates lie exactly on the picture's outer pixel edges, padding left out and no
        // half-pixel inset, compared to six decimals.
        Assert.Equal((float)s.X / page.Width, s.U0, 6);
        Assert.Equal((float)(s.X + 40) / page.Width, s.U1, 6);
        Assert.Equal((float)s.Y / page.Height, s.V0, 6);
        Assert.Equal((float)(s.Y + 20) / page.Height, s.V1, 6);
        // World size is pixels divided by pixels per unit: 40 / 50 = 0.8 and 20 / 50 = 0.4.
        Assert.Equal(new System.Numerics.Vector2(0.8f, 0.4f), s.WorldSize);
        Assert.Equal(SliceBorder.Uniform(8), s.Border);
        Assert.Equal(0.25f, s.Pivot.X);
        Assert.Equal(Rgba.White, atlas.Pages[atlas.White.Page][atlas.White.X + 1, atlas.White.Y + 1]);
    }

    public static TheoryData<string, int, byte, bool> OpacityCases => new()
    {
        // name, index of the one pixel whose alpha is set (-1: none), that alpha, opaque
        { "every pixel fully opaque", -1, 255, true },
        { "one pixel at 254", 17, 254, false },
        { "the last pixel see-through", 10 * 6 - 1, 0, false },
        { "the first pixel see-through", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(OpacityCases))]
    public void A_sprite_is_opaque_only_when_every_pixel_is(string name, int pixel, byte alpha, bool opaque)
    {
        var img = new RgbaImage(10, 6);
        Array.Fill(img.Pixels, (byte)255);
        // Pixels holds four bytes per pixel with alpha last, so pixel 17 has its alpha at byte 71
        // and the last of the 60 pixels at byte 239.
        if (pixel >= 0) img.Pixels[pixel * 4 + 3] = alpha;
        var packer = new AtlasPacker();
        packer.Add(name, img);
        // A see-through neighbour on the page must not count against it, nor it against the neighbour.
        packer.Add("clear", new RgbaImage(8, 8));
        var atlas = packer.Build();
        Assert.Equal(opaque, atlas[name].Opaque);
        // A copy made by With must carry the flag along, even though pivot and scale are replaced.
        Assert.Equal(opaque, atlas[name].With(pivot: Vector2.Zero, pixelsPerUnit: 50).Opaque);
        // A new image has alpha 0 throughout, as its bytes start at zero, so this sprite can't be
        // opaque.
        Assert.False(atlas["clear"].Opaque);
        Assert.True(atlas.White.Opaque);
    }

    [Fact]
    public void Refuses_duplicate_names_and_pictures_larger_than_a_page()
    {
        var packer = new AtlasPacker { MaxPageSize = 256 };
        packer.Add("a", Pattern(4, 4, 0));
        // The name clash is reported by Add itself, before Build is called.
        Assert.Throws<ArgumentException>(() => packer.Add("a", Pattern(4, 4, 0)));
        // 254 alone would fit in 256; it is the padding on both sides that makes it too wide, 254
        // + 2 + 2 = 258.
        Assert.Throws<ArgumentException>(() => packer.Add("big", Pattern(254, 10, 0)));
    }

    /// <summary>
    /// Makes the same twelve pictures on each call, so a second call with the same limit can stand
    /// as the repaint of the first. At 256 they need more than one page: 108000 pixels against
    /// 65536.
    /// </summary>
    private static Atlas Packed(int maxPage)
    {
        var packer = new AtlasPacker { MaxPageSize = maxPage };
        for (int i = 0; i < 12; i++) packer.Add("p" + i, Pattern(100, 90, (byte)i));
        return packer.Build();
    }

    [Fact]
    public void Released_pages_are_painted_again_when_read()
    {
        var atlas = Packed(256);
        // The bytes are copied before the release, so the comparison below doesn't depend on what
        // the atlas does with its own buffers.
        var held = atlas.Pages.Select(p => p.Pixels.ToArray()).ToList();
        int repaints = 0;
        atlas.ReleasePages(() => { repaints++; return Packed(256).Pages; });

        Assert.False(atlas.PagesHeld);
        // PageCount must be known without painting. Asking atlas.Pages for its count here would
        // run the callback and break the zero check that follows.
        Assert.Equal(held.Count, atlas.PageCount);
        Assert.Equal(0, repaints);
        Assert.Equal(held, atlas.Pages.Select(p => p.Pixels).ToList());
        Assert.True(atlas.PagesHeld);
        // A second read must use the pages already painted, which is why the counter stays at 1.
        _ = atlas.Pages;
        Assert.Equal(1, repaints);
    }

    [Fact]
    public void A_repaint_with_another_page_count_is_refused()
    {
        var atlas = Packed(256);
        Assert.True(atlas.PageCount > 1);
        // The larger limit packs the pictures on fewer pages. Sprites find their page by index, so
        // a set of another length can't replace the old one; the error comes on reading Pages, not
        // on releasing.
        atlas.ReleasePages(() => Packed(4096).Pages);
        Assert.Throws<InvalidOperationException>(() => atlas.Pages);
    }

    [Fact]
    public void A_picture_added_alone_gets_a_padded_page_of_its_own_after_the_packed_ones()
    {
        var atlas = Packed(256);
        // Taken before AddAlone, because PageCount grows with the added page while PackedPageCount
        // stays. The old count is also the index of the new page.
        int packed = atlas.PageCount;
        var img = new RgbaImage(30, 20);
        for (int i = 0; i < img.Pixels.Length; i += 4) { img.Pixels[i] = 200; img.Pixels[i + 3] = 255; }
        img[0, 0] = new Rgba(1, 2, 3);

        var sprite = atlas.AddAlone("sky", img, new Vector2(0.5f, 0.5f), 10f, density: 0.5f);
        Assert.Equal((packed, packed + 1, packed), (sprite.Page, atlas.PageCount, atlas.PackedPageCount));
        Assert.Equal((30, 20, 0.5f, true), (sprite.Width, sprite.Height, sprite.Density, sprite.Opaque));
        // 30 / 10 and 20 / 10: the density of 0.5 is kept on the sprite but does not change its
        // world size.
        Assert.Equal(new Vector2(3f, 2f), sprite.WorldSize);
        Assert.Same(sprite, atlas["sky"]);
        // Asked for again (two scenes at once), the same sprite comes back and no page is added.
        Assert.Same(sprite, atlas.AddAlone("sky", new RgbaImage(5, 5), Vector2.Zero, 1f));
        Assert.Equal(packed + 1, atlas.PageCount);

        // The host takes the pixels once; the corner pixel is repeated into the padding.
        Assert.Null(atlas.TakeAddedPage(0));
        // Taking hands the page over: the first call returns it and a second gives null, as a
        // packed page such as 0 does from the start.
        var page = atlas.TakeAddedPage(sprite.Page);
        Assert.NotNull(page);
        // 30 + 2 * 2 by 20 + 2 * 2. A page of this kind isn't rounded up to a power of two as the
        // packed ones are.
        Assert.Equal((34, 24), (page!.Width, page.Height));
        Assert.Equal(new Rgba(1, 2, 3), page[2, 2]);
        Assert.Equal(new Rgba(1, 2, 3), page[0, 0]);
        Assert.Equal(2f / 34f, sprite.U0);
        Assert.Null(atlas.TakeAddedPage(sprite.Page));
    }

    /// <summary>
    /// Clearing the lowest set bit leaves zero only for a power of two: 256 &amp; 255 is 0, but 96
    /// &amp; 95 is 64. The test for v &gt; 0 is needed because 0 would pass the bit test.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;
}
