/*
 * Guards the lists of pictures that must be painted before a screen's first frame. One test starts
 * the title or a level on a headless host, steps a single frame and traces the drawn quads back to
 * sprite names, which must be in the list for that start. The other packs the window atlas in one
 * go and in two turns and demands equal pages and sprite data, so that splitting the work can't
 * change the result.
 */
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Game.Art;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Art;

public class FirstScreensTests
{
    /// <summary>The packed pictures the first frame of a start draws, found by where its quads take their pixels from.</summary>
    private static SortedSet<string> DrawnInFirstFrame(int? level)
    {
        using var host = new HeadlessHost(3);
        var rt = host.Runtime;
        GameBoot.Prepare(rt);
        if (level is int n) GameBoot.StartLevel(rt, n);
        else GameBoot.StartTitle(rt);
        host.Step();
        var list = DrawingWorld.Of(rt).RenderList;
        list.Build();
        var atlas = GameSprites.For(rt);
        var drawn = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var it in list.Items)
        {
            // Pages from PackedPageCount upwards are left out, since pictures added on demand land
            // there.
            if (it.Kind != DrawKind.Quad || it.Page < 0 || it.Page >= atlas.PackedPageCount) continue;
            // The midpoint lies inside the source area even when the quad shows a slice of a
            // sprite, whereas a corner could fall on a border between two sprites.
            var c = (it.T0 + it.T2) * 0.5f;
            int page = it.Page;
            // Single throws when no sprite, or more than one, covers the point, so a quad with an
            // unclear source fails the test instead of being skipped.
            var sprite = atlas.Sprites.Values.Single(s => s.Page == page && c.X >= s.U0 && c.X <= s.U1 && c.Y >= s.V0 && c.Y <= s.V1);
            // A backdrop is painted when the scene asks for it, on a page of its own.
            if (sprite.Name != Atlas.WhiteName && !GameArt.IsAlone(sprite.Name)) drawn.Add(sprite.Name);
        }
        return drawn;
    }

    public static TheoryData<string, int?, string> Starts => new()
    {
        // start, level (none: the title), a picture it surely draws
        { "the title", null, ArtNames.Button },
        { "level 1", 1, ShooterArt.CannonBase },
        { "level 30", 30, ArtNames.WallSide },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_first_frame_of_a_start_draws_only_pictures_painted_before_it(string start, int? level, string surely)
    {
        var drawn = DrawnInFirstFrame(level);
        Assert.Contains(surely, drawn);
        var first = level is null ? FirstScreens.Title : FirstScreens.Level;
        // A picture missing from the list is painted on the window's thread while the first frame waits for it.
        Assert.True(drawn.IsSubsetOf(first), $"{start} draws {string.Join(", ", drawn.Except(first))} not painted before the first frame");
    }

    [Fact]
    public void The_window_atlas_painted_in_two_turns_comes_out_as_painted_at_once()
    {
        const float scale = 0.5f;
        var atOnce = GameSprites.PackForWindow(scale);
        var inTurns = GameSprites.PackForWindow(scale, FirstScreens.Level);
        // LaterSprites must hold exactly the shared names that were not asked for first.
        Assert.Equal(FirstScreens.Level.Order(), GameArt.SharedNames.Except(inTurns.LaterSprites.Select(s => s.Name)).Order());

        // This has to run before TakePainted, whose result is used below as non-null.
        inTurns.PaintLater();
        var pages = inTurns.Pages.Select(p => (byte[])p.Pixels.Clone()).ToList();
        foreach (var block in inTurns.TakePainted()!)
        {
            int pageWidth = inTurns.Pages[block.Page].Width;
            // Offsets count bytes, four to a pixel. On a page 100 pixels wide, a block at (10, 20)
            // starts at (20 * 100 + 10) * 4 = 8040.
            for (int y = 0; y < block.Pixels.Height; y++)
                Array.Copy(block.Pixels.Pixels, y * block.Pixels.Width * 4, pages[block.Page], ((block.Y + y) * pageWidth + block.X) * 4, block.Pixels.Width * 4);
        }
        Assert.Equal(atOnce.Pages.Count, pages.Count);
        for (int p = 0; p < pages.Count; p++) Assert.True(atOnce.Pages[p].Pixels.AsSpan().SequenceEqual(pages[p]), $"page {p} differs");
        Assert.All(atOnce.Sprites.Values, s =>
        {
            var t = inTurns[s.Name];
            Assert.Equal((s.Page, s.X, s.Y, s.Width, s.Height, s.Pivot, s.PixelsPerUnit, s.Border, s.Density, s.Opaque),
                (t.Page, t.X, t.Y, t.Width, t.Height, t.Pivot, t.PixelsPerUnit, t.Border, t.Density, t.Opaque));
        });
    }
}
