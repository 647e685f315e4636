/*
 * Checks an atlas whose pictures get their places at packing but their pixels afterwards. Pack
 * builds such an atlas and counts the paintings; PaintLater then paints all that wait, or
 * PaintDrawn only those a frame's quads touch. Painted blocks stay with the atlas until
 * TakePainted hands them over, and PagesWithPainted copies them onto the pages as a host would.
 * The tests compare the result with an atlas painted at once, and also cover two threads wanting
 * one picture, a painter that gives the wrong size, and refused input.
 */
using System.Numerics;
using Poplar.Engine.Drawing;

namespace Poplar.Engine.Tests.Drawing;

/// <summary>Pictures packed to be painted later: their places, their pixels once painted, and painting what a frame draws first.</summary>
public class AtlasLaterTests
{
    /// <summary>A picture whose every pixel is different, so misplaced copies show.</summary>
    private static RgbaImage Pattern(int w, int h, byte seed)
    {
        var img = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                img[x, y] = new Rgba((byte)(x * 7 + seed), (byte)(y * 13 + seed), seed, (byte)(255 - x - y));
        return img;
    }

    /// <summary>
    /// A picture of one colour with full alpha. Every byte is set to 200 first, then every fourth
    /// byte from index 3, the alpha, is raised to 255.
    /// </summary>
    private static RgbaImage Solid(int w, int h)
    {
        var img = new RgbaImage(w, h);
        Array.Fill(img.Pixels, (byte)200);
        for (int i = 3; i < img.Pixels.Length; i += 4) img.Pixels[i] = 255;
        return img;
    }

    /// <summary>Pictures by name: sizes cycle through a few, one of them fully opaque.</summary>
    private static Dictionary<string, RgbaImage> Pictures(int count)
    {
        (int W, int H)[] sizes = [(40, 40), (17, 60), (90, 12), (5, 5), (64, 33)];
        var pictures = new Dictionary<string, RgbaImage>();
        for (int i = 0; i < count; i++)
        {
            var (w, h) = sizes[i % sizes.Length];
            // Picture 3 breaks the cycle of sizes to be the opaque one. The number in the name is
            // also its index in the paint counts, which the tests read back with name[1..].
            pictures["p" + i] = i == 3 ? Solid(30, 30) : Pattern(w, h, (byte)(i * 11));
        }
        return pictures;
    }

    /// <summary>The pictures packed, those <paramref name="later"/> picks to be painted later, counting each painting.</summary>
    private static Atlas Pack(Dictionary<string, RgbaImage> pictures, Func<string, bool> later, int maxPage, int[] paints)
    {
        var packer = new AtlasPacker { MaxPageSize = maxPage };
        int i = 0;
        foreach (var (name, image) in pictures)
        {
            // Pivots and borders vary from picture to picture, so a sprite given another one's
            // details would show in the comparison.
            var pivot = new Vector2(0.1f * (i % 5), 0.5f);
            var border = i % 4 == 0 ? SliceBorder.Uniform(3) : default;
            // Each painter needs an index of its own. A lambda that captured i would see its final
            // value when painting happens, after the loop has ended.
            int index = i++;
            if (later(name))
                packer.AddLater(name, image.Width, image.Height, () => { Interlocked.Increment(ref paints[index]); return image; }, pivot, 50f, border, 0.5f);
            else packer.Add(name, image, pivot, 50f, border, 0.5f);
        }
        return packer.Build();
    }

    /// <summary>The pages as a host holds them once it has put every painted block in place.</summary>
    private static List<RgbaImage> PagesWithPainted(Atlas atlas)
    {
        var pages = atlas.Pages.Select(p =>
        {
            // Blocks are written into copies, which leaves the atlas's own pages as they were
            // packed.
            var copy = new RgbaImage(p.Width, p.Height);
            p.Pixels.CopyTo(copy.Pixels, 0);
            return copy;
        }).ToList();
        // Taking the blocks also empties the atlas's list, so a second call gives null; a caller
        // must use what it gets the first time.
        foreach (var block in atlas.TakePainted() ?? [])
            for (int y = 0; y < block.Pixels.Height; y++)
                for (int x = 0; x < block.Pixels.Width; x++)
                    pages[block.Page][block.X + x, block.Y + y] = block.Pixels[x, y];
        return pages;
    }

    /// <summary>
    /// The last set cannot fit one page: its 40 pictures cover about 47,600 pixels and a page of
    /// 128 by 128 has 16,384, so at least three are needed.
    /// </summary>
    public static TheoryData<string, int, int, int> LaterSets => new()
    {
        // name, pictures, every how many a picture is left for later (1: all of them), largest page
        { "half later, one page", 20, 2, 1024 },
        { "every picture later", 12, 1, 1024 },
        { "a third later, over several pages", 40, 3, 128 },
    };

    [Theory]
    [MemberData(nameof(LaterSets))]
    public void Painted_later_the_pictures_take_the_places_and_pixels_they_have_painted_at_once(string _, int count, int every, int maxPage)
    {
        var pictures = Pictures(count);
        // This atlas, with nothing left for later, is the reference for places, details and
        // pixels.
        var now = Pack(pictures, _ => false, maxPage, new int[count]);
        var paints = new int[count];
        var later = Pack(pictures, name => int.Parse(name[1..]) % every == 0, maxPage, paints);

        Assert.Equal(now.Pages.Select(p => (p.Width, p.Height)), later.Pages.Select(p => (p.Width, p.Height)));
        foreach (var s in now.Sprites.Values)
        {
            var l = later[s.Name];
            Assert.Equal((s.Page, s.X, s.Y, s.Width, s.Height, s.U0, s.V0, s.U1, s.V1), (l.Page, l.X, l.Y, l.Width, l.Height, l.U0, l.V0, l.U1, l.V1));
            Assert.Equal((s.Pivot, s.PixelsPerUnit, s.Border, s.Density), (l.Pivot, l.PixelsPerUnit, l.Border, l.Density));
        }
        Assert.True(later.PicturesToCome);
        // Packing needs only the sizes, so no painter may have run by now.
        Assert.All(paints, n => Assert.Equal(0, n));

        later.PaintLater();
        Assert.True(later.PicturesToCome); // painted, not handed over yet
        var pages = PagesWithPainted(later);
        Assert.False(later.PicturesToCome);
        Assert.Null(later.TakePainted());
        Assert.Equal(now.Pages.Select(p => p.Pixels), pages.Select(p => p.Pixels));
        // Each painted once; opacity found when painted, as packing finds it.
        Assert.All(later.LaterSprites, s => Assert.Equal(1, paints[int.Parse(s.Name[1..])]));
        Assert.All(now.Sprites.Values, s => Assert.Equal(s.Opaque, later[s.Name].Opaque));
        // With every at 2, picture 3 is packed at once and the right-hand side lets it pass. With
        // 1 or 3 it is painted later and must have been found opaque.
        Assert.True(later["p3"].Opaque || every != 1 && 3 % every != 0);
        Assert.All(later.LaterSprites, s => Assert.True(later.IsPainted(s)));
    }

    /// <summary>A quad over part of a sprite's pixels (fractions of its width and height from its top-left corner).</summary>
    private static DrawItem Quad(Sprite s, float fx0, float fy0, float fx1, float fy1, bool flip = false)
    {
        float u0 = s.U0 + (s.U1 - s.U0) * fx0, u1 = s.U0 + (s.U1 - s.U0) * fx1;
        float v0 = s.V0 + (s.V1 - s.V0) * fy0, v1 = s.V0 + (s.V1 - s.V0) * fy1;
        // Mirroring swaps the horizontal coordinates, so T0 lies to the right of T2 and finding
        // the picture must not rely on their order.
        if (flip) (u0, u1) = (u1, u0);
        return new DrawItem
        {
            Kind = DrawKind.Quad,
            Page = s.Page,
            T0 = new Vector2(u0, v0),
            T1 = new Vector2(u0, v1),
            T2 = new Vector2(u1, v1),
            T3 = new Vector2(u1, v0),
        };
    }

    /// <summary>
    /// The partial quads cover only a few pixels: a 0.02 sliver of the 90-pixel-wide p2 is 1.8
    /// pixels across. A picture must therefore be found from any part of its area, not from its
    /// full corners.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float, bool, bool> DrawnCases => new()
    {
        // case, picture, quad over the fractions (x0, y0)-(x1, y1) of it, flipped, painted by the frame
        { "the whole picture", "p0", 0f, 0f, 1f, 1f, false, true },
        { "mirrored", "p2", 0f, 0f, 1f, 1f, true, true },
        { "a nine-slice corner", "p4", 0f, 0f, 0.1f, 0.1f, false, true },
        { "a bar filled a sliver", "p2", 0f, 0f, 0.02f, 1f, false, true },
        { "the far corner", "p1", 0.9f, 0.9f, 1f, 1f, false, true },
        { "a picture painted at once", "p5", 0f, 0f, 1f, 1f, false, false },
    };

    [Theory]
    [MemberData(nameof(DrawnCases))]
    public void A_frame_that_draws_a_waiting_picture_has_that_one_painted_and_no_other(string _, string name, float x0, float y0, float x1, float y1,
        bool flip, bool painted)
    {
        var paints = new int[10];
        // Nine of the ten pictures wait and p5 is painted at once, so drawing p5 must start no
        // painting.
        var atlas = Pack(Pictures(10), n => n != "p5", 1024, paints);
        var sprite = atlas[name];
        // Text and the white picture lie among the frame's items too.
        DrawItem[] items =
        [
            new DrawItem { Kind = DrawKind.Text, Page = -1, Text = "12" },
            Quad(atlas.White, 0f, 0f, 1f, 1f),
            Quad(sprite, x0, y0, x1, y1, flip),
        ];

        Assert.Equal(painted, atlas.PaintDrawn(items));

        int index = int.Parse(name[1..]);
        Assert.Equal(painted ? 1 : 0, paints[index]);
        // Together with the count above, the sum shows that no other picture was painted.
        Assert.Equal(painted ? 1 : 0, paints.Sum());
        Assert.Equal(painted, atlas.LaterSprites.Any(atlas.IsPainted));
        var taken = atlas.TakePainted();
        Assert.Equal(painted ? 1 : 0, taken?.Count ?? 0);
        // The block starts two pixels left of and above the sprite, because it carries a margin
        // round the picture. A host must place it by the block's own corner, not the sprite's.
        if (painted) Assert.Equal((sprite.Page, sprite.X - 2, sprite.Y - 2), (taken![0].Page, taken[0].X, taken[0].Y));
        // Drawn again, it is not painted again.
        Assert.False(atlas.PaintDrawn(items));
        Assert.True(atlas.PicturesToCome);
    }

    [Fact]
    public void A_picture_the_worker_is_painting_when_a_frame_needs_it_is_waited_for_not_painted_twice()
    {
        // One event tells the test that the painter has begun, the other holds it there, so the
        // frame is sure to arrive in the middle of a painting.
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int paints = 0;
        var image = Pattern(20, 20, 5);
        var packer = new AtlasPacker();
        packer.AddLater("slow", 20, 20, () =>
        {
            Interlocked.Increment(ref paints);
            started.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            return image;
        });
        packer.Add("now", Pattern(8, 8, 1));
        var atlas = packer.Build();

        var worker = new Thread(atlas.PaintLater);
        worker.Start();
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        // The frame needs its own thread, since PaintDrawn blocks until the release that this test
        // thread gives.
        var frame = new Thread(() => atlas.PaintDrawn([Quad(atlas["slow"], 0f, 0f, 1f, 1f)]));
        frame.Start();
        // The frame waits for the worker's painting rather than starting one of its own.
        Assert.False(frame.Join(TimeSpan.FromMilliseconds(100)));
        Assert.False(atlas.IsPainted(atlas["slow"]));
        release.Set();
        Assert.True(frame.Join(TimeSpan.FromSeconds(10)));
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        // A second painting would also have blocked on the release, so it is this count that
        // proves the frame waited for the worker's.
        Assert.Equal(1, paints);
        Assert.True(atlas.IsPainted(atlas["slow"]));
        Assert.Single(atlas.TakePainted()!);
        Assert.False(atlas.PicturesToCome);
    }

    [Fact]
    public void A_painter_that_gives_another_size_is_refused_and_its_picture_left_waiting()
    {
        int calls = 0;
        var packer = new AtlasPacker();
        // The first call gives a picture one pixel too wide and later calls give the promised
        // size, so the same painter can fail and then succeed.
        packer.AddLater("odd", 10, 10, () => ++calls == 1 ? Pattern(11, 10, 0) : Pattern(10, 10, 0));
        var atlas = packer.Build();

        var fault = Assert.Throws<InvalidOperationException>(atlas.PaintLater);
        Assert.Contains("odd", fault.Message);
        Assert.False(atlas.IsPainted(atlas["odd"]));
        // The refused pixels must not reach a host, so no block is left to take.
        Assert.Null(atlas.TakePainted());
        // The next to need it paints it again.
        Assert.True(atlas.PaintDrawn([Quad(atlas["odd"], 0f, 0f, 1f, 1f)]));
        Assert.Equal(2, calls);
        Assert.Single(atlas.TakePainted()!);
    }

    [Fact]
    public void A_picture_left_for_later_is_checked_like_one_painted_at_once()
    {
        var packer = new AtlasPacker { MaxPageSize = 256 };
        packer.AddLater("a", 4, 4, () => Pattern(4, 4, 0));
        // Both ways of adding share one set of names, so a name taken by either is refused by the
        // other.
        Assert.Throws<ArgumentException>(() => packer.AddLater("a", 4, 4, () => Pattern(4, 4, 0)));
        Assert.Throws<ArgumentException>(() => packer.Add("a", Pattern(4, 4, 0)));
        // 254 is under the page size of 256 by itself; the refusal shows that room beyond the
        // picture's own pixels is counted.
        Assert.Throws<ArgumentException>(() => packer.AddLater("big", 254, 10, () => Pattern(254, 10, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => packer.AddLater("empty", 0, 10, () => Pattern(1, 10, 0)));
        // A refused name stays free.
        packer.Add("big", Pattern(10, 10, 0));
    }
}
