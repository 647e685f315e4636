/*
 * Checks the painted art of the game and the atlases packed from it. Most tests read one shared
 * full-size set, painted on first use, and compare it with the declared names, with pixel rules or
 * with a single repainted sprite. The last tests pack atlases at different scales and check that
 * world sizes hold, and that a window's atlas gains a backdrop page only on request.
 */
using System.Reflection;
using Poplar.Engine.Drawing;
using Poplar.Game.Art;

namespace Poplar.Game.Tests.Art;

public class GameArtTests
{
    /// <summary>
    /// Painted once, when a test first reads it, and then shared by the class. Tests must not
    /// change these images, or the results of others would depend on the order they run in.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<ArtSprite>> All = new(GameArt.PaintAll);

    /// <summary>
    /// Throws when the name is missing or painted twice.
    /// </summary>
    private static ArtSprite Sprite(string name) => All.Value.Single(s => s.Name == name);

    /// <summary>Every sprite name the game code can refer to: the constants and the frame lists.</summary>
    private static IEnumerable<string> DeclaredNames()
    {
        // Constants count as static fields for reflection, so this finds them together with the
        // frame arrays. A new class of sprite names has to be added to this chain, or its sprites
        // fail the comparison with the painted set.
        foreach (var f in typeof(ArtNames).GetFields(BindingFlags.Public | BindingFlags.Static).Concat(typeof(ShooterArt).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Concat(typeof(CreatureArt).GetFields(BindingFlags.Public | BindingFlags.Static)))
        {
            // BallPrefix is a string constant too but names no painted sprite, so it is left out.
            if (f.FieldType == typeof(string) && f.Name != nameof(ArtNames.BallPrefix)) yield return (string)f.GetValue(null)!;
            if (f.FieldType == typeof(string[])) foreach (var n in (string[])f.GetValue(null)!) yield return n;
        }
    }

    [Fact]
    public void Every_declared_name_is_painted_once_and_nothing_else()
    {
        var painted = All.Value.Select(s => s.Name).ToList();
        Assert.Equal(painted.Count, painted.Distinct().Count());
        // The declared side is a set because a name may be both a constant and an entry of a frame
        // list. The painted side stays a list, and sorting both makes the order of declaration
        // irrelevant.
        Assert.Equal(DeclaredNames().ToHashSet().Order(), painted.Order());
        // Here order matters as well: Names must list the sprites in the order PaintAll returns
        // them.
        Assert.Equal(GameArt.Names, painted);
    }

    [Fact]
    public void Every_sprite_has_visible_pixels_a_pivot_inside_and_a_usable_slice()
    {
        Assert.All(All.Value, s =>
        {
            var img = s.Image;
            Assert.Equal(img.Width * img.Height * 4, img.Pixels.Length);
            int visible = 0;
            // Starting at 3 and stepping by 4 reads only the alpha bytes. A 100 x 100 picture
            // needs more than 200 pixels with alpha above 16 to pass.
            for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] > 16) visible++;
            Assert.True(visible > img.Width * img.Height / 50, $"{s.Name} is (nearly) empty");
            Assert.InRange(s.PivotX, 0f, 1f);
            Assert.InRange(s.PivotY, 0f, 1f);
            // Both borders together must leave at least one pixel to stretch between them. With a
            // shorter side of 20 pixels a border of 9 passes (18 <= 19) and one of 10 fails.
            Assert.InRange(s.SliceBorder * 2, 0, Math.Min(img.Width, img.Height) - 1);
        });
    }

    public static TheoryData<string> CellSprites() =>
    [
        ArtNames.BallBlue, ArtNames.BallGreen, ArtNames.BallRed, ArtNames.BallViolet, ArtNames.BallYellow,
        ArtNames.BallCenterBall, ArtNames.BallLargePanda, ArtNames.BallLargeKey, ArtNames.BallStone,
        ArtNames.BallPlus3, ArtNames.BallFire, ArtNames.BallThunder, ArtNames.BallWater, ArtNames.BallSpider,
        ArtNames.BoosterRainbow, ArtNames.BoosterBomb, ArtNames.BoosterThunderH, ArtNames.BoosterThunderV, ArtNames.BoosterPlus5,
        ArtNames.SmallPanda, ArtNames.SmallKey, ArtNames.Chain, ArtNames.SmallSpider, ArtNames.GhostBall,
        ArtNames.Plus3Wheel, ArtNames.FireWheel, ArtNames.ThunderWheel1, ArtNames.ThunderWheel2,
    ];

    [Theory]
    [MemberData(nameof(CellSprites))]
    public void Cell_sprites_are_one_cell_big_centred_and_do_not_touch_the_edges(string name)
    {
        var s = Sprite(name);
        Assert.Equal((ArtNames.BubblePixels, ArtNames.BubblePixels), (s.Image.Width, s.Image.Height));
        Assert.Equal((0.5f, 0.5f), (s.PivotX, s.PivotY));
        // The last pixel index. The points tested are the four corners and the middles of the
        // edges at x = 0 and y = 0.
        int n = ArtNames.BubblePixels - 1;
        foreach (var (x, y) in new[] { (0, 0), (n, 0), (0, n), (n, n), (0, n / 2), (n / 2, 0) })
            Assert.True(s.Image[x, y].A < 8, $"{name} reaches the edge at ({x}, {y})");
    }

    private static float[] Luminance(RgbaImage img)
    {
        var l = new float[img.Width * img.Height];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img[x, y];
                // The usual luma weights add up to 1, so opaque white gives 255. Multiplying by
                // alpha makes transparent pixels count as black: white at alpha 128 gives 128.
                l[y * img.Width + x] = (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) * c.A / 255f;
            }
        return l;
    }

    [Fact]
    public void Plain_bubbles_differ_from_each_other_even_without_colour()
    {
        var lum = ArtNames.PlainBalls.Select(n => Luminance(Sprite(n).Image)).ToArray();
        int size = ArtNames.BubblePixels;
        // Starting b at a + 1 compares each pair once and never a bubble with itself.
        for (int a = 0; a < lum.Length; a++)
            for (int b = a + 1; b < lum.Length; b++)
            {
                // Mean greyscale difference over the middle of the bubble, where the symbol sits.
                float sum = 0; int count = 0;
                for (int y = size / 4; y < size * 3 / 4; y++)
                    for (int x = size / 4; x < size * 3 / 4; x++)
                    {
                        sum += MathF.Abs(lum[a][y * size + x] - lum[b][y * size + x]);
                        count++;
                    }
                // The limit is a mean difference on a scale of 0 to 255, so a few strongly
                // different pixels are not enough.
                Assert.True(sum / count > 12f, $"{ArtNames.PlainBalls[a]} and {ArtNames.PlainBalls[b]} look alike in grey ({sum / count:F1})");
            }
    }

    [Theory]
    [InlineData(1, ArtNames.BallBlue)]
    [InlineData(2, ArtNames.BallGreen)]
    [InlineData(3, ArtNames.BallRed)]
    [InlineData(4, ArtNames.BallViolet)]
    [InlineData(5, ArtNames.BallYellow)]
    public void Plain_ball_names_follow_the_kind_numbers(int kind, string name)
    {
        // Kinds count from 1 and the array from 0, so kind 3 is found at index 2.
        Assert.Equal(name, ArtNames.PlainBall(kind));
        Assert.Equal(name, ArtNames.PlainBalls[kind - 1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Plain_ball_rejects_other_kinds(int kind) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtNames.PlainBall(kind));

    [Fact]
    public void Painting_one_sprite_by_name_gives_the_same_picture_as_painting_all()
    {
        foreach (var name in new[] { ArtNames.BallRed, ArtNames.LauncherHead, ArtNames.BombBurstFrames[2] })
        {
            var one = GameArt.Paint(name);
            // Equal bytes mean that a picture may not depend on what was painted before it, for
            // example through a shared random sequence.
            Assert.Equal(Sprite(name).Image.Pixels, one.Image.Pixels);
            Assert.Equal(Sprite(name).PivotY, one.PivotY);
        }
        Assert.Throws<KeyNotFoundException>(() => GameArt.Paint("no_such_sprite"));
    }

    [Fact]
    public void Contact_sheet_holds_every_sprite()
    {
        var sheet = ArtPreview.ContactSheet(All.Value);
        // Widened to long before multiplying, so that large sizes can't overflow. The total is a
        // lower bound: a sheet with less area could not show every sprite without overlap.
        long area = All.Value.Sum(s => (long)s.Image.Width * s.Image.Height);
        Assert.True((long)sheet.Width * sheet.Height >= area);
        Assert.True(sheet.Width >= All.Value.Max(s => s.Image.Width));
    }

    [Fact]
    public void The_font_is_packaged_as_a_truetype_file()
    {
        var bytes = GameFonts.ReadAll();
        Assert.True(bytes.Length > 10_000);
        // A TrueType file opens with the version bytes 0, 1, 0, 0.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
    }

    /// <summary>
    /// The scale is measured against a height of 1920 and held between MinScale and 1. A view of
    /// 1280 expects 0.6875, which is 11/16, and not the plain ratio of 0.667. A view of 300 would
    /// give about 0.16 and gets MinScale.
    /// </summary>
    [Theory]
    [InlineData(1920, 1f)]
    [InlineData(960, 0.5f)]
    [InlineData(1280, 0.6875f)]
    [InlineData(3840, 1f)]
    [InlineData(300, GameArt.MinScale)]
    public void Pictures_are_painted_for_the_height_of_the_view(int viewHeight, float scale) =>
        Assert.Equal(scale, GameArt.ScaleForView(viewHeight));

    [Fact]
    public void Art_painted_for_a_small_window_is_as_large_in_the_world_and_on_the_canvas()
    {
        var full = GameSprites.Pack(All.Value);
        var half = GameSprites.Pack(GameArt.PaintAll(0.5f));
        foreach (var (name, big) in full.Sprites)
        {
            var small = half[name];
            // Half a pixel of rounding at the smaller size, at most.
            float slack = 0.5f / small.PixelsPerUnit + 1e-4f;
            // A side of 101 pixels becomes 50.5 at half scale and must be rounded, which shifts
            // its world size by half a small pixel. The extra 1e-4 absorbs float error.
            Assert.True(MathF.Abs(big.WorldSize.X - small.WorldSize.X) <= slack && MathF.Abs(big.WorldSize.Y - small.WorldSize.Y) <= slack,
                $"{name}: {big.WorldSize} at full size, {small.WorldSize} at half");
            Assert.Equal(big.Pivot, small.Pivot);
            // Slice borders in the sprite's pixels, measured on a canvas in design pixels.
            Assert.Equal(big.Border.Left / big.Density, small.Border.Left / small.Density, 3);
        }
        // The backdrop is shown at twice its design size, so a half-size window paints it whole.
        Assert.Equal((540, 960), (half[ArtNames.Background].Width, half[ArtNames.Background].Height));
        Assert.Equal(ArtNames.BubblePixels / 2, half[ArtNames.BallBlue].Width);
        Assert.True(half.Pages[0].Width * half.Pages[0].Height < full.Pages[0].Width * full.Pages[0].Height, $"pages {full.PageCount} {full.Pages[0].Width}x{full.Pages[0].Height} vs {half.PageCount} {half.Pages[0].Width}x{half.Pages[0].Height}");
    }

    [Fact]
    public void A_window_paints_a_backdrop_only_when_a_level_asks_for_it()
    {
        var atlas = GameSprites.PackForWindow(0.5f);
        Assert.All(ArtNames.Backgrounds, name => Assert.False(atlas.TryGet(name, out _), name));
        using var host = new Poplar.Engine.Hosting.HeadlessHost();
        // Must come before the Get calls, which then look in this atlas and add to it.
        GameSprites.Use(host.Runtime, atlas);
        int pages = atlas.PageCount;

        var sky = GameSprites.Get(host.Runtime, ArtNames.Backgrounds[2]);
        Assert.NotNull(sky);
        // Page indexes start at 0, so the old count is the index of the new page: with 2 pages
        // before, the backdrop sits on page 2 and the count becomes 3.
        Assert.Equal((pages + 1, pages), (atlas.PageCount, sky!.Page));
        // As large in the world as the backdrop of the full atlas, which paints everything.
        var full = GameSprites.Shared[ArtNames.Backgrounds[2]];
        Assert.Equal(full.WorldSize, sky.WorldSize);
        // A second request must return the same object and add no page, otherwise asking
        // repeatedly would keep growing the atlas.
        Assert.Same(sky, GameSprites.Get(host.Runtime, ArtNames.Backgrounds[2]));
        Assert.Equal(pages + 1, atlas.PageCount);
        // Other pictures are never painted on demand: a name the atlas lacks stays missing.
        Assert.Null(GameSprites.Get(host.Runtime, "no_such_sprite"));
    }
}
