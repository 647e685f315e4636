using System.Collections.Concurrent;
using System.Diagnostics;
using Poplar.Engine.Drawing;
using Poplar.Game.Art.Painting;
using static Poplar.Game.Art.Glyphs;

namespace Poplar.Game.Art;

/// <summary>
/// Paints every sprite of the game from code. <see cref="PaintAll"/> paints them all (in parallel, in a
/// fixed order); <see cref="Paint"/> paints one by name for callers that want them lazily.
/// </summary>
public static partial class GameArt
{
    /// <summary>
    /// Side of the square bubble canvas in pixels. Fixed pixel offsets in the painters do not scale
    /// with it, so changing it shifts the proportions of the art.
    /// </summary>
    private const int B = ArtNames.BubblePixels;
    /// <summary>
    /// Centre of the bubble canvas on both axes; y grows downwards, so C - 10 lies above the
    /// centre.
    /// </summary>
    private const float C = B / 2f;
    /// <summary>
    /// Bubble radius, which leaves 3 pixels between the bubble's edge and each side of the canvas
    /// for shadows and glows.
    /// </summary>
    private const float R = B / 2f - 3f;

    /// <summary>
    /// One picture: its size in the painters' measure and its painter. <paramref name="ShownScale"/> is how
    /// much larger than that size it is shown on a view <see cref="DesignViewHeight"/> pixels high: most
    /// pictures are drawn for that view near their painted size; the backdrop is painted for a view half as high.
    /// </summary>
    /// <remarks>
    /// <paramref name="Alone"/> marks a picture only some scenes show (one level's backdrop): a window
    /// paints it when a scene first asks for it, on an atlas page of its own (see <see cref="PaintShared"/>).
    /// </remarks>
    private sealed record Entry(string Name, int W, int H, Action<ArtCanvas> Painter, float PivotX = 0.5f, float PivotY = 0.5f, int Slice = 0,
        float ShownScale = 1f, bool Alone = false);

    /// <summary>The height of the view the pictures' sizes are made for: a 1080 × 1920 screen.</summary>
    public const int DesignViewHeight = 1920;

    /// <summary>The smallest scale pictures are painted at, however small the window.</summary>
    public const float MinScale = 0.25f;

    /// <summary>
    /// The scale to paint at for a view <paramref name="viewHeight"/> pixels high: the pictures come out
    /// near the size they are drawn, so they need no smaller copies to be drawn smaller without
    /// shimmering. It is rounded to sixteenths and never above 1: a view larger than the design's shows
    /// the pictures as painted for it.
    /// </summary>
    public static float ScaleForView(int viewHeight) =>
        Math.Clamp(MathF.Round(viewHeight / (float)DesignViewHeight * 16f) / 16f, MinScale, 1f);

    /// <summary>
    /// Must stay above PaintOrder and Names: static initialisers run in textual order, and both
    /// read this array. Placed below them it would still be null, and the type would fail to
    /// initialise.
    /// </summary>
    private static readonly Entry[] Entries = BuildEntries();
    /// <summary>
    /// Indices into Entries sorted by pixel area, largest first: a 540 by 960 picture counts as
    /// 518,400 and a 32 by 32 one as 1,024. Indices are kept instead of rows so that each result
    /// can go back to its table position.
    /// </summary>
    private static readonly int[] PaintOrder = Enumerable.Range(0, Entries.Length).OrderByDescending(i => Entries[i].W * Entries[i].H).ToArray();

    /// <summary>Names of all sprites, in the order <see cref="PaintAll"/> returns them.</summary>
    public static IReadOnlyList<string> Names { get; } = Entries.Select(e => e.Name).ToArray();

    /// <summary>Milliseconds the last <see cref="PaintAll"/> took (or the last window atlas's first turn, see <see cref="GameSprites.PackForWindow"/>).</summary>
    public static double LastPaintMilliseconds { get; internal set; }

    /// <summary>Paints every picture at its design size (scale 1).</summary>
    public static IReadOnlyList<ArtSprite> PaintAll() => PaintAll(1f);

    /// <summary>
    /// Paints every picture for a view painted at <paramref name="scale"/> (see <see cref="ScaleForView"/>):
    /// each at that scale times how much larger it is shown, at most its design size.
    /// </summary>
    public static IReadOnlyList<ArtSprite> PaintAll(float scale) => Paint(PaintOrder, scale);

    /// <summary>
    /// Paints the pictures every scene may show, as <see cref="PaintAll(float)"/> does, leaving out those
    /// only some scenes show (<see cref="IsAlone"/>): a window paints each of those when first asked.
    /// </summary>
    public static IReadOnlyList<ArtSprite> PaintShared(float scale) => Paint(SharedPaintOrder, scale);

    /// <summary>Whether the picture is one only some scenes show, painted apart when first asked for.</summary>
    public static bool IsAlone(string name) => AloneNames.Contains(name);

    /// <summary>Paints one picture by name at a scale; with <paramref name="buffers"/>, on pixels it shares with other paintings.</summary>
    public static ArtSprite Paint(string name, float scale, PaintBuffers? buffers = null) => PaintEntry(EntryNamed(name), scale, buffers);

    /// <summary>
    /// What a picture painted at <paramref name="scale"/> will be, without painting it: its size in pixels
    /// and how it is placed (the <see cref="ArtSprite"/> <see cref="Paint(string, float, PaintBuffers?)"/>
    /// gives, with no pixels). An atlas packs a picture to be painted later by it.
    /// </summary>
    public static (int Width, int Height, float PivotX, float PivotY, int SliceBorder, float Scale) Layout(string name, float scale)
    {
        var e = EntryNamed(name);
        float own = OwnScale(e, scale);
        return (ArtCanvas.PixelsFor(e.W, own), ArtCanvas.PixelsFor(e.H, own), e.PivotX, e.PivotY, e.Slice, own);
    }

    /// <summary>Names of the pictures every scene may show (those <see cref="PaintShared"/> paints), in declared order.</summary>
    public static IReadOnlyList<string> SharedNames { get; } = Entries.Where(e => !e.Alone).Select(e => e.Name).ToArray();

    private static readonly Dictionary<string, Entry> ByName = Entries.ToDictionary(e => e.Name, StringComparer.Ordinal);

    private static Entry EntryNamed(string name) =>
        ByName.TryGetValue(name, out var e) ? e : throw new KeyNotFoundException($"no sprite named {name}");

    private static float OwnScale(Entry e, float scale) => Math.Min(1f, scale * e.ShownScale);

    private static readonly int[] SharedPaintOrder = PaintOrder.Where(i => !Entries[i].Alone).ToArray();
    private static readonly HashSet<string> AloneNames = Entries.Where(e => e.Alone).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);

    private static IReadOnlyList<ArtSprite> Paint(int[] order, float scale)
    {
        var sw = Stopwatch.StartNew();
        var result = new ArtSprite[order.Length];
        var slot = new int[Entries.Length];
        // The pictures come out in the order they are declared in.
        var declared = order.Order().ToArray();
        for (int k = 0; k < declared.Length; k++) slot[declared[k]] = k;
        // The workers share their canvases' pixels, dropped with the run.
        var buffers = new PaintBuffers();
        // Biggest pictures first (the order given) so no worker is left with a large one at the end.
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), i => result[slot[i]] = PaintEntry(Entries[i], scale, buffers));
        LastPaintMilliseconds = sw.Elapsed.TotalMilliseconds;
        return result;
    }

    /// <summary>
    /// Starts <see cref="PaintAll"/> on worker threads, so the painting overlaps with opening the window;
    /// await (or read Result) when the atlas is built.
    /// </summary>
    public static Task<IReadOnlyList<ArtSprite>> StartPainting(float scale = 1f) => Task.Run(() => PaintAll(scale));

    public static ArtSprite Paint(string name) => PaintEntry(EntryNamed(name), 1f, null);

    private static ArtSprite PaintEntry(Entry e, float scale, PaintBuffers? buffers)
    {
        float own = OwnScale(e, scale);
        using var canvas = new ArtCanvas(e.W, e.H, own, buffers);
        e.Painter(canvas);
        return new ArtSprite(e.Name, canvas.ToImage(), e.PivotX, e.PivotY, e.Slice, own);
    }

    static partial void AddShooterArt(List<Entry> list);
    static partial void AddCreatureArt(List<Entry> list);

    private static Entry[] BuildEntries()
    {
        var list = new List<Entry>();
        void Ball(string name, Action<ArtCanvas> p) => list.Add(new Entry(name, B, B, p));

        for (int k = 1; k <= 5; k++)
        {
            int kind = k;
            Ball(ArtNames.PlainBall(kind), c => PlainBubble(c, kind));
        }
        Ball(ArtNames.BallCenterBall, CenterBall);
        Ball(ArtNames.BallLargePanda, c => LargePanda(c, 0));
        Ball(ArtNames.BallLargeKey, LargeKey);
        Ball(ArtNames.BallStone, StoneBall);
        Ball(ArtNames.BallPlus3, Plus3Ball);
        Ball(ArtNames.BallFire, FireBall);
        Ball(ArtNames.BallThunder, ThunderBall);
        Ball(ArtNames.BallWater, WaterBall);
        Ball(ArtNames.BallSpider, SilverWebBall);
        Ball(ArtNames.Plus3Wheel, Plus3Wheel);
        Ball(ArtNames.FireWheel, FireWheel);
        Ball(ArtNames.ThunderWheel1, ThunderWheel1);
        Ball(ArtNames.ThunderWheel2, ThunderWheel2);
        Ball(ArtNames.SmallPanda, SmallPanda);
        Ball(ArtNames.SmallKey, c => SmallKey(c, false));
        Ball(ArtNames.Chain, ChainOverlay);
        Ball(ArtNames.SmallSpider, SmallSpider);
        Ball(ArtNames.SmallKeyFly, c => SmallKey(c, true));
        Ball(ArtNames.LargeKeyFly, LargeKeyFly);
        Ball(ArtNames.LargePandaFrame0, c => LargePanda(c, 0));
        Ball(ArtNames.LargePandaFrame1, c => LargePanda(c, 1));
        Ball(ArtNames.LargePandaFrame2, c => LargePanda(c, 2));
        Ball(ArtNames.BoosterRainbow, RainbowBall);
        Ball(ArtNames.BoosterBomb, BombBall);
        Ball(ArtNames.BoosterThunderH, c => ThunderLineBall(c, true));
        Ball(ArtNames.BoosterThunderV, c => ThunderLineBall(c, false));
        Ball(ArtNames.BoosterPlus5, Plus5Token);
        for (int i = 0; i < ArtNames.BombBurstFrames.Length; i++)
        {
            int f = i;
            list.Add(new Entry(ArtNames.BombBurstFrames[f], 192, 192, c => BombBurst(c, f, ArtNames.BombBurstFrames.Length)));
        }
        list.Add(new Entry(ArtNames.PlusBall, 64, 64, PlusBallToken));

        list.Add(new Entry(ArtNames.AimDot, 24, 24, AimDot));
        Ball(ArtNames.GhostBall, GhostBall);
        list.Add(new Entry(ArtNames.LauncherBase, 224, 150, LauncherBase, 0.5f, 60f / 150f));
        list.Add(new Entry(ArtNames.LauncherHead, 120, 200, LauncherHead, 0.5f, 150f / 200f));
        list.Add(new Entry(ArtNames.SwapButton, 96, 96, SwapButton));

        list.Add(new Entry(ArtNames.TargetStar, 96, 96, TargetStar));
        for (int i = 0; i < ArtNames.BugFrames.Length; i++)
        {
            int f = i;
            list.Add(new Entry(ArtNames.BugFrames[f], 96, 96, c => Bug(c, f)));
        }
        list.Add(new Entry(ArtNames.Pot, 160, 150, c => Pot(c, false)));
        list.Add(new Entry(ArtNames.PotHot, 160, 150, c => Pot(c, true)));
        Ball(ArtNames.Splash, Splash);
        list.Add(new Entry(ArtNames.BurstParticle, 32, 32, BurstParticle));
        list.Add(new Entry(ArtNames.ChainParticle, 32, 32, ChainParticle));
        list.Add(new Entry(ArtNames.RainStreak, 8, 64, RainStreak));
        for (int i = 0; i < ArtNames.ButterflyFrames.Length; i++)
        {
            int f = i;
            list.Add(new Entry(ArtNames.ButterflyFrames[f], 96, 96, c => Butterfly(c, f)));
        }

        // A level shows one backdrop: each is painted when its level first asks for it.
        list.Add(new Entry(ArtNames.Background, 540, 960, Background, ShownScale: 2f, Alone: true));
        for (int i = 1; i < ArtNames.Backgrounds.Length; i++)
        {
            int sky = i;
            // Soft skies: painted at a quarter of the size they show at, which the atlas has room for.
            list.Add(new Entry(ArtNames.Backgrounds[sky], 270, 480, c => Background(c, sky), ShownScale: 4f, Alone: true));
        }
        list.Add(new Entry(ArtNames.WallSide, 32, 256, WallSide));
        list.Add(new Entry(ArtNames.WallTop, 256, 40, WallTop));

        list.Add(new Entry(ArtNames.Panel, 128, 128, Panel, Slice: 44));
        list.Add(new Entry(ArtNames.Button, 192, 88, c => Button(c, false), Slice: 36));
        list.Add(new Entry(ArtNames.ButtonPressed, 192, 88, c => Button(c, true), Slice: 36));
        list.Add(new Entry(ArtNames.StarEmpty, 96, 96, c => StarIcon(c, false)));
        list.Add(new Entry(ArtNames.StarFull, 96, 96, c => StarIcon(c, true)));
        list.Add(new Entry(ArtNames.ScoreBarFrame, 400, 44, ScoreBarFrame, 0f, 0.5f, Slice: 20));
        list.Add(new Entry(ArtNames.ScoreBarFill, 400, 44, ScoreBarFill, 0f, 0.5f, Slice: 20));
        list.Add(new Entry(ArtNames.Gem, 64, 64, GemIcon));
        list.Add(new Entry(ArtNames.Heart, 64, 64, HeartIcon));
        list.Add(new Entry(ArtNames.Pause, 64, 64, PauseIcon));
        list.Add(new Entry(ArtNames.Close, 64, 64, CloseIcon));
        list.Add(new Entry(ArtNames.ButtonOff, 192, 88, ButtonOff, Slice: 36));
        list.Add(new Entry(ArtNames.Ribbon, 256, 96, Ribbon, Slice: 44));
        list.Add(new Entry(ArtNames.Gift, 128, 128, Gift));
        AddMapEntries(list);
        AddShooterArt(list);
        AddCreatureArt(list);
        return list.ToArray();
    }

    // ---- bubbles ---------------------------------------------------------------------------------

    private static Circle BubbleShape() => new(C, C, R);

    /// <summary>Body of a glossy bubble: shaded sphere, rim and the light bounced up from below.</summary>
    private static void BubbleBody(ArtCanvas c, Rgba color, float opacity = 1f)
    {
        var body = BubbleShape();
        // The shadow goes down first and sits 1.5 pixels low, so the body covers all but its edge.
        c.Glow(new Circle(C, C + 1.5f, R - 1f), new Rgba(20, 16, 40, 90), 2.5f, opacity);
        var stops = new GradientStops((0f, color.Light(0.55f)), (0.38f, color.Light(0.08f)), (0.78f, color), (1f, color.Dark(0.32f)));
        // The gradient starts up and to the left, about 0.5 R from the middle. The farthest rim
        // point, at the lower right, is then about 1.5 R away, or 0.92 of the 1.62 R range, so the
        // rim gets close to the darkest stop without reaching it.
        c.Fill(body, new RadialPaint(C - R * 0.32f, C - R * 0.38f, R * 1.62f, stops), opacity);
        // Subtracting an equal circle moved 5 left and 11 up leaves a sliver along the lower
        // right, about 12 pixels at its widest.
        var crescent = new Circle(C, C, R - 5f).Minus(new Circle(C - 5f, C - 11f, R - 5f));
        c.Glow(crescent, color.Light(0.5f), 3f, 0.42f * opacity);
        c.Fill(new Circle(C, C, R - 1.2f).Stroke(2.6f), color.Dark(0.42f), 0.75f * opacity);
    }

    /// <summary>The white shine on top of every bubble.</summary>
    private static void Gloss(ArtCanvas c, float opacity = 1f)
    {
        // Painters call Gloss after the symbol, so the shine lies over it as if the symbol were
        // inside the ball.
        var shine = new Ellipse(C - R * 0.3f, C - R * 0.52f, R * 0.42f, R * 0.2f, -28f);
        c.Glow(shine, new LinearPaint(0, C - R * 0.75f, 0, C - R * 0.3f, new GradientStops(Rgba.White.WithAlpha(235), Rgba.White.WithAlpha(40))), 2.5f, opacity);
        c.Glow(new Circle(C - R * 0.66f, C - R * 0.02f, R * 0.07f), Rgba.White.WithAlpha(170), 1.5f, opacity);
    }

    /// <summary>A symbol with a soft dark shadow under it so it reads on any body colour.</summary>
    private static void Symbol(ArtCanvas c, Shape s, Paint fill, Rgba shadow)
    {
        // The shadow is the same shape moved 2.5 pixels down, and it must be drawn before the fill
        // or it would darken the symbol itself.
        c.Glow(s.Move(0, 2.5f), shadow, 3.5f, 0.55f);
        c.Fill(s, fill);
    }

    /// <summary>
    /// A kind outside 1 to 4 falls through to the sun. A new kind needs its own case here, a colour
    /// in Palette.Plain and a longer loop in BuildEntries.
    /// </summary>
    private static Shape PlainSymbol(int kind, float cx, float cy, float s) => kind switch
    {
        1 => Drop(cx, cy, s),
        2 => Leaf(cx, cy, s * 0.78f),
        3 => Heart(cx, cy + 2, s * 0.9f),
        4 => Diamond(cx, cy, s),
        _ => Sun(cx, cy, s),
    };

    private static void PlainBubble(ArtCanvas c, int kind)
    {
        var color = Palette.Plain(kind);
        BubbleBody(c, color);
        // The symbol spans about 44% of the canvas, and the paints below run from C - s / 2 to C +
        // s / 2 so that the whole gradient falls on it.
        float s = B * 0.44f;
        var sym = PlainSymbol(kind, C, C + 1, s);
        if (kind == 5)
            Symbol(c, sym, new LinearPaint(0, C - s / 2, 0, C + s / 2, new GradientStops(Rgba.FromHex(0xF07A10), Rgba.FromHex(0xC24A00))), Rgba.FromHex(0x7A3000));
        else
            Symbol(c, sym, new LinearPaint(0, C - s / 2, 0, C + s / 2, new GradientStops(Rgba.White, color.Light(0.7f))), color.Dark(0.6f));
        // The leaf's vein has to come after the symbol, which would cover it, and before the
        // gloss.
        if (kind == 2)
            c.Fill(new Segment(C - 10, C + 12, C + 9, C - 9, 3f), color.Dark(0.15f), 0.8f);
        Gloss(c);
    }

    private static void CenterBall(ArtCanvas c)
    {
        c.Glow(new Circle(C, C, R - 8), Palette.Gold.WithAlpha(150), 10f);
        var disc = new Circle(C, C, R - 4);
        c.Fill(disc, new RadialPaint(C - 14, C - 18, R * 1.5f, new GradientStops((0f, Rgba.FromHex(0xFFFDF2)), (0.6f, Rgba.FromHex(0xFFE6B8)), (1f, Rgba.FromHex(0xF5B35A)))));
        c.Fill(new Circle(C, C, R - 4.5f).Stroke(6f), new LinearPaint(0, 0, 0, B, new GradientStops(Palette.GoldLight, Palette.GoldDark)));
        c.Fill(new Circle(C, C, R - 9f).Stroke(1.5f), Palette.GoldDark, 0.5f);
        // Stems and leaf.
        var stemPaint = (Paint)Rgba.FromHex(0x5E8A1E);
        // Arcs take a start angle and a sweep in degrees. This stem starts at 180, the point C -
        // 6, C + 18 inside the left cherry; the next ends at 283 + 40 = 323, about C + 21, C + 18
        // inside the right one. The cherries are painted later and hide those ends.
        c.Fill(new Arc(C + 40, C + 18, 46, 180f, 62f, 5f), stemPaint);
        c.Fill(new Arc(C - 22, C + 50, 54, 283f, 40f, 5f), stemPaint);
        var leaf = Leaf(C + 18, C - 34, 30, -25f);
        c.Fill(leaf, new LinearPaint(C + 4, C - 44, C + 32, C - 24, new GradientStops(Rgba.FromHex(0x8BE04A), Rgba.FromHex(0x3E9A24))));
        c.Fill(new Segment(C + 7, C - 30, C + 28, C - 38, 2f), Rgba.FromHex(0x2F7A18), 0.7f);
        Cherry(c, C - 17, C + 16, 21);
        Cherry(c, C + 20, C + 20, 21);
        Gloss(c, 0.7f);
    }

    /// <summary>
    /// The highlight and gradient scale with r, while the shadow's offset and blur are fixed pixels
    /// and suit cherries near the radius of 21 used here.
    /// </summary>
    private static void Cherry(ArtCanvas c, float cx, float cy, float r)
    {
        c.Glow(new Circle(cx, cy + 2, r), new Rgba(90, 0, 20, 110), 3f);
        c.Fill(new Circle(cx, cy, r), new RadialPaint(cx - r * 0.35f, cy - r * 0.4f, r * 1.5f,
            new GradientStops((0f, Rgba.FromHex(0xFF8A8A)), (0.45f, Rgba.FromHex(0xF0243A)), (1f, Rgba.FromHex(0x8E0A22)))));
        c.Glow(new Ellipse(cx - r * 0.35f, cy - r * 0.42f, r * 0.3f, r * 0.17f, -35f), Rgba.White.WithAlpha(220), 1.5f);
    }

    /// <summary>
    /// Body for balls with something inside. Its colours are translucent, thinnest at 0.7 of the
    /// gradient, so what lies behind shows through; a shadow like BubbleBody's would show through
    /// too, and none is drawn.
    /// </summary>
    private static void PaleBubble(ArtCanvas c, Rgba tint)
    {
        var body = BubbleShape();
        c.Fill(body, new RadialPaint(C - 18, C - 22, R * 1.6f, new GradientStops((0f, tint.Light(0.85f).WithAlpha(150)), (0.7f, tint.Light(0.4f).WithAlpha(120)), (1f, tint.WithAlpha(200)))));
        c.Fill(new Circle(C, C, R - 1.2f).Stroke(2.6f), tint.Dark(0.3f), 0.8f);
    }

    /// <summary>Panda face; scale 1 fills a bubble. eyes: 0 open, 1 half shut, 2 shut.</summary>
    private static void PandaFace(ArtCanvas c, float cx, float cy, float k, int eyes)
    {
        // Offsets are multiplied by k, so the face scales about (cx, cy), reaching 44 k up to the
        // ears and 39 k down to the chin. Ears come first so that the face covers their lower
        // parts.
        var black = (Paint)Rgba.FromHex(0x24212E);
        c.Fill(new Circle(cx - 31 * k, cy - 30 * k, 14 * k), black);
        c.Fill(new Circle(cx + 31 * k, cy - 30 * k, 14 * k), black);
        c.Fill(new Circle(cx - 31 * k, cy - 30 * k, 6.5f * k), Rgba.FromHex(0x5A5468));
        c.Fill(new Circle(cx + 31 * k, cy - 30 * k, 6.5f * k), Rgba.FromHex(0x5A5468));
        var face = new Ellipse(cx, cy + 3 * k, 41 * k, 36 * k);
        c.Glow(face.Move(0, 2 * k), new Rgba(30, 20, 50, 90), 3f * k);
        c.Fill(face, new RadialPaint(cx - 10 * k, cy - 14 * k, 52 * k, new GradientStops(Rgba.White, Rgba.FromHex(0xDCD8E6))));
        c.Fill(new Ellipse(cx - 17 * k, cy + 1 * k, 11 * k, 14 * k, 30f), black);
        c.Fill(new Ellipse(cx + 17 * k, cy + 1 * k, 11 * k, 14 * k, -30f), black);
        for (int side = -1; side <= 1; side += 2)
        {
            // side is -1 for the left eye and 1 for the right. The pupil's shift is multiplied by
            // side and so mirrors outwards, but the glint's is not, so both eyes catch the light
            // from the upper left.
            float ex = cx + side * 15.5f * k, ey = cy - 1 * k;
            if (eyes == 0)
            {
                c.Fill(new Circle(ex, ey, 6.2f * k), Rgba.White);
                c.Fill(new Circle(ex + side * 0.5f * k, ey + 0.8f * k, 3.8f * k), Rgba.FromHex(0x121018));
                c.Fill(new Circle(ex - 1.6f * k, ey - 1.8f * k, 1.7f * k), Rgba.White);
            }
            else if (eyes == 1)
            {
                c.Fill(new Ellipse(ex, ey + 1.5f * k, 6f * k, 3f * k), Rgba.White);
                c.Fill(new Ellipse(ex, ey + 2f * k, 3.6f * k, 2f * k), Rgba.FromHex(0x121018));
            }
            else
            {
                // Any value other than 0 or 1 ends here. The arc from 20 to 160 degrees is the
                // lower part of a circle, as y grows downwards.
                c.Fill(new Arc(ex, ey - 1.5f * k, 5f * k, 20f, 140f, 2.4f * k), Rgba.White);
            }
        }
        c.Fill(new Ellipse(cx, cy + 13 * k, 6 * k, 4.2f * k), black);
        // Two small arcs with centres 8 k apart and radii of 4 k almost touch under the nose and
        // form the mouth.
        c.Fill(new Arc(cx - 4 * k, cy + 17 * k, 4 * k, 20f, 140f, 2f * k), black);
        c.Fill(new Arc(cx + 4 * k, cy + 17 * k, 4 * k, 20f, 140f, 2f * k), black);
        c.Glow(new Ellipse(cx - 27 * k, cy + 16 * k, 6 * k, 3.5f * k), Palette.Pink.WithAlpha(170), 3f * k);
        c.Glow(new Ellipse(cx + 27 * k, cy + 16 * k, 6 * k, 3.5f * k), Palette.Pink.WithAlpha(170), 3f * k);
    }

    private static void LargePanda(ArtCanvas c, int eyes)
    {
        PaleBubble(c, Rgba.FromHex(0x8FD9FF));
        PandaFace(c, C, C + 5, 1.08f, eyes);
        Gloss(c, 0.85f);
    }

    private static void SmallPanda(ArtCanvas c)
    {
        // Asleep until the level wakes it.
        PandaFace(c, C + 4, C + 20, 0.6f, 2);
    }

    private static void DrawKey(ArtCanvas c, float cx, float cy, float scale, float rot)
    {
        var (outline, body, _) = Key(cx, cy, scale, rot);
        c.Glow(outline.Move(0, 2.5f * scale), new Rgba(60, 30, 0, 110), 3f * scale);
        c.Fill(outline, Palette.GoldDark.Dark(0.25f));
        c.Fill(body, new LinearPaint(cx, cy - 22 * scale, cx, cy + 22 * scale, new GradientStops((0f, Palette.GoldLight), (0.5f, Palette.Gold), (1f, Rgba.FromHex(0xE08A10)))));
        // A second key at 0.82 of the size, moved up and left, gives the highlight. Intersecting
        // before stroking makes the line follow the area both keys share.
        var shine = Key(cx - 1.5f * scale, cy - 3f * scale, scale * 0.82f, rot).Body;
        c.Fill(shine.Intersect(body).Stroke(1.6f * scale), Rgba.White, 0.45f);
    }

    private static void LargeKey(ArtCanvas c)
    {
        PaleBubble(c, Rgba.FromHex(0xFFD97A));
        DrawKey(c, C + 2, C + 2, 0.92f, -40f);
        Gloss(c, 0.85f);
    }

    /// <summary>
    /// Flying, the key is centred, larger and has a halo; otherwise it sits low and to the right
    /// with the rest of the canvas clear.
    /// </summary>
    private static void SmallKey(ArtCanvas c, bool flying)
    {
        if (flying)
        {
            c.Glow(new Circle(C, C, 26), Palette.GoldLight.WithAlpha(160), 26f);
            DrawKey(c, C, C, 0.8f, -40f);
        }
        else DrawKey(c, C + 12, C + 22, 0.55f, -35f);
    }

    private static void LargeKeyFly(ArtCanvas c)
    {
        c.Glow(new Circle(C, C, 34), Palette.GoldLight.WithAlpha(170), 28f);
        DrawKey(c, C, C, 1f, -40f);
    }

    private static void StoneBall(ArtCanvas c)
    {
        var pts = new System.Numerics.Vector2[14];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.Tau / pts.Length;
            // The term (i * 7) % 5 runs 0, 2, 4, 1, 3 and repeats, so corner radii vary from R - 8
            // to R - 12.4 without a random source. Growing the polygon by 6 then brings the
            // outermost corners to about R - 2.
            float r = R - 8f - ((i * 7) % 5) * 1.1f;
            pts[i] = V(C + r * MathF.Cos(a), C + r * MathF.Sin(a));
        }
        var rock = new Polygon(pts).Grow(6f);
        c.Glow(rock.Move(0, 2), new Rgba(20, 20, 30, 120), 3f);
        c.Fill(rock, new RadialPaint(C - 20, C - 24, R * 1.7f, new GradientStops((0f, Rgba.FromHex(0xD6DAE0)), (0.45f, Palette.Stone), (1f, Rgba.FromHex(0x4D515C)))));
        c.Fill(rock.Grow(-1.2f).Stroke(2.4f), Rgba.FromHex(0x3E414B), 0.8f);
        var crack = (Paint)Rgba.FromHex(0x474A55);
        // The pieces of a crack share end points and are joined before filling; filled one by one
        // at 0.85 opacity, their overlaps would come out darker.
        c.Fill(new Segment(C - 30, C - 8, C - 12, C + 2, 3f).Union(new Segment(C - 12, C + 2, C - 16, C + 22, 2.6f)).Union(new Segment(C - 12, C + 2, C + 6, C + 8, 2.2f)), crack, 0.85f);
        c.Fill(new Segment(C + 18, C - 34, C + 26, C - 14, 2.6f).Union(new Segment(C + 26, C - 14, C + 40, C - 8, 2.2f)), crack, 0.85f);
        c.Fill(new Segment(C + 10, C + 30, C + 28, C + 24, 2.4f), crack, 0.8f);
        // A fixed seed gives the same speckles on each run. The arithmetic relies on uint wrapping
        // on overflow.
        uint seed = 12345;
        for (int i = 0; i < 18; i++)
        {
            // The upper bits modulo 80 give 0 to 79, so x lies from C - 40 to C + 39. The first
            // step yields 54236, and 54236 % 80 = 76 puts x at C + 36.
            seed = seed * 1103515245 + 12345; float x = C - 40 + (seed >> 16) % 80;
            seed = seed * 1103515245 + 12345; float y = C - 40 + (seed >> 16) % 80;
            // Drops speckles more than 44 pixels from the centre, so fewer than 18 may appear.
            // Both numbers are already drawn by now, so a skip does not disturb the sequence.
            if ((x - C) * (x - C) + (y - C) * (y - C) > 44 * 44) continue;
            c.Fill(new Circle(x, y, 1.6f + i % 3), i % 2 == 0 ? Rgba.FromHex(0x6A6E79) : Rgba.FromHex(0xB9BDC6), 0.6f);
        }
        c.Glow(new Ellipse(C - 18, C - 30, 18, 8, -25f), Rgba.White.WithAlpha(120), 4f);
    }

    private static void Plus3Ball(ArtCanvas c)
    {
        BubbleBody(c, Palette.Teal);
        var glyph = Plus(C - 17, C + 1, 24, 7f).Union(Digit('3', C + 14, C + 1, 38, 7.5f));
        Symbol(c, glyph, Rgba.White, Palette.Teal.Dark(0.6f));
        Gloss(c);
    }

    private static void FireBall(ArtCanvas c)
    {
        BubbleBody(c, Palette.Orange);
        var flame = Flame(C, C + 2, 60);
        Symbol(c, flame, new LinearPaint(0, C - 28, 0, C + 30, new GradientStops((0f, Rgba.FromHex(0xFFF4A0)), (0.6f, Rgba.FromHex(0xFFD23A)), (1f, Rgba.FromHex(0xFFA51F)))), Rgba.FromHex(0x8A2A00));
        c.Fill(Flame(C + 1, C + 14, 26), Rgba.FromHex(0xFF8A1C), 0.9f);
        Gloss(c);
    }

    private static void ThunderBall(ArtCanvas c)
    {
        BubbleBody(c, Palette.Indigo);
        Symbol(c, Bolt(C, C + 1, 62), new LinearPaint(0, C - 30, 0, C + 30, new GradientStops(Rgba.FromHex(0xFFF6A8), Rgba.FromHex(0xFFC21F))), Rgba.FromHex(0x1A1260));
        Gloss(c);
    }

    private static void WaterBall(ArtCanvas c)
    {
        var body = BubbleShape();
        c.Fill(body, new RadialPaint(C - 20, C - 24, R * 1.6f, new GradientStops((0f, Rgba.FromHex(0xE8FBFF).WithAlpha(170)), (0.6f, Rgba.FromHex(0x7FDCFF).WithAlpha(150)), (1f, Rgba.FromHex(0x2A9FE8).WithAlpha(220)))));
        for (int i = 0; i < 2; i++)
        {
            float baseY = C + 18 + i * 14;
            // The function is negative inside the shape: points within 2.2 pixels above or below
            // the sine curve, a band 4.4 high. The curve swings 4 pixels, so the band reaches 6.2
            // from baseY and fits the box of 8. The second wave is shifted by a phase of 1.7.
            var wave = new FuncShape((x, y) => MathF.Abs(y - (baseY + 4f * MathF.Sin((x - C) * 0.16f + i * 1.7f))) - 2.2f, new Box(0, baseY - 8, B, baseY + 8));
            c.Fill(wave.Intersect(new Circle(C, C, R - 8)), Rgba.White, 0.7f - i * 0.2f);
        }
        Symbol(c, Drop(C, C - 8, 44), new LinearPaint(0, C - 30, 0, C + 14, new GradientStops(Rgba.White, Rgba.FromHex(0xBDEEFF))), Rgba.FromHex(0x1670B0));
        c.Fill(new Circle(C, C, R - 1.2f).Stroke(2.6f), Rgba.FromHex(0x1F86CC), 0.8f);
        Gloss(c);
    }

    private static void SilverWebBall(ArtCanvas c)
    {
        BubbleBody(c, Palette.Silver);
        var web = (Paint)Rgba.White;
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45f + 10f) * MathF.PI / 180f;
            // The web's centre is about 5.7 pixels off the ball's, so a spoke of length R - 4 at
            // 55 degrees would reach about R + 1.6; the intersection trims it to R - 3.
            c.Fill(new Segment(C + 4, C + 4, C + 4 + MathF.Cos(a) * (R - 4), C + 4 + MathF.Sin(a) * (R - 4), 1.8f).Intersect(new Circle(C, C, R - 3)), web, 0.85f);
        }
        // The rings repeat the spokes' centre, count of 8 and turn of 10 degrees to keep their
        // corners on the spokes; change these together.
        foreach (float r in new[] { 14f, 28f, 44f })
            c.Fill(RegularPolygon(C + 4, C + 4, r, 8, 10f).Stroke(1.8f).Intersect(new Circle(C, C, R - 3)), web, 0.85f);
        // Repeats BubbleBody's rim because the web has been painted since.
        c.Fill(new Circle(C, C, R - 1.2f).Stroke(2.6f), Rgba.FromHex(0x6F7A88), 0.8f);
        Gloss(c);
    }

    // ---- wheels ----------------------------------------------------------------------------------

    private static void Plus3Wheel(ArtCanvas c)
    {
        for (int i = 0; i < 6; i++)
        {
            var arc = new Arc(C, C, R - 7, i * 60f, 34f, 6f);
            c.Glow(arc, Rgba.FromHex(0xB8FFF6).WithAlpha(150), 4f);
            c.Fill(arc, Rgba.White, 0.9f);
            // Each 60 degree slot holds an arc of 34 and a gap of 26; the dot at 34 + 13 = 47 sits
            // in the middle of the gap.
            c.Fill(new Circle(C + (R - 7) * MathF.Cos((i * 60f + 47f) * MathF.PI / 180f), C + (R - 7) * MathF.Sin((i * 60f + 47f) * MathF.PI / 180f), 3f), Rgba.FromHex(0xB8FFF6));
        }
    }

    private static void FireWheel(ArtCanvas c)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f;
            float rad = a * MathF.PI / 180f;
            float x = C + (R - 11) * MathF.Cos(rad), y = C + (R - 11) * MathF.Sin(rad);
            // Flames lean along the turning direction.
            var flame = Flame(x, y, 24).Rotate(a + 90f + 35f, x, y);
            c.Glow(flame, Rgba.FromHex(0xFF7A1C).WithAlpha(160), 4f);
            c.Fill(flame, new RadialPaint(x, y + 3, 14, new GradientStops(Rgba.FromHex(0xFFF1A0), Rgba.FromHex(0xFF6A12))));
        }
    }

    private static void ThunderWheel1(ArtCanvas c)
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            float rad = a * MathF.PI / 180f;
            float x = C + (R - 12) * MathF.Cos(rad), y = C + (R - 12) * MathF.Sin(rad);
            var bolt = Bolt(x, y, 30).Rotate(a, x, y);
            c.Glow(bolt, Rgba.FromHex(0xFFF2A0).WithAlpha(170), 5f);
            c.Fill(bolt, Rgba.FromHex(0xFFF9D6));
        }
    }

    /// <summary>
    /// Made only of soft glows, a violet ring and a faint yellow centre, with no hard-edged fill.
    /// </summary>
    private static void ThunderWheel2(ArtCanvas c)
    {
        c.Glow(new Circle(C, C, R - 14).Stroke(6f), Rgba.FromHex(0xB9A8FF).WithAlpha(200), 12f);
        c.Glow(new Circle(C, C, R - 24), Rgba.FromHex(0xFFF2A0).WithAlpha(60), 20f);
    }

    // ---- decorations -----------------------------------------------------------------------------

    private static void ChainOverlay(ArtCanvas c)
    {
        // The outer links reach 3 * 19 + 15 = 72 pixels from the centre, so they are cut just
        // outside the bubble's edge.
        var clip = new Circle(C, C, R + 1);
        foreach (float dir in new[] { 45f, -45f })
        {
            for (int i = -3; i <= 3; i++)
            {
                // Links are 19 pixels apart but 15 and 13 long on either side of their centres, so
                // neighbours overlap by 9 and look threaded together.
                float t = i * 19f;
                float rad = dir * MathF.PI / 180f;
                float x = C + t * MathF.Cos(rad), y = C + t * MathF.Sin(rad);
                // Testing the low bit also works for negative i, where -3 % 2 would give -1. Even
                // links are seen from the front as open rings, odd ones edge-on as solid bars.
                bool flat = (i & 1) == 0;
                Shape link = flat ? new RoundRect(x - 15, y - 8, 30, 16, 8) : new RoundRect(x - 13, y - 3.5f, 26, 7, 3.5f);
                link = link.Rotate(dir, x, y);
                var ring = flat ? link.Stroke(5.5f) : link;
                // Clipping comes after the stroke and, below, after the grow, so neither adds an
                // outline along the cut or spills past it.
                var shaded = ring.Intersect(clip);
                c.Glow(shaded.Move(0, 2), new Rgba(20, 20, 35, 120), 2.5f);
                c.Fill(ring.Grow(1.4f).Intersect(clip), Rgba.FromHex(0x3C4250));
                c.Fill(shaded, new LinearPaint(x, y - 8, x, y + 8, new GradientStops(Rgba.FromHex(0xF1F4F8), Rgba.FromHex(0x8F98A8))));
            }
        }
    }

    private static void SmallSpider(ArtCanvas c)
    {
        float cx = C + 2, cy = C + 20;
        var leg = (Paint)Rgba.FromHex(0x1E1A28);
        // Legs go first so that the body and head cover their inner ends. From i = 0 to 3 the
        // knees step down from cy - 18 to cy + 3 and the feet from cy - 4 to cy + 17, mirrored by
        // side.
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 4; i++)
            {
                float ky = cy - 10 + i * 7;
                float kx = cx + side * 24;
                c.Fill(new Segment(cx + side * 6, cy - 2 + i * 3, kx, ky - 8, 3.6f).Union(new Segment(kx, ky - 8, kx + side * 8, ky + 6, 3.2f)), leg);
            }
        c.Fill(new Ellipse(cx, cy + 8, 17, 14), new RadialPaint(cx - 6, cy, 24, new GradientStops(Rgba.FromHex(0x5A4E74), Rgba.FromHex(0x1E1A28))));
        c.Fill(new Circle(cx, cy - 8, 13), new RadialPaint(cx - 5, cy - 14, 20, new GradientStops(Rgba.FromHex(0x5A4E74), Rgba.FromHex(0x1E1A28))));
        for (int side = -1; side <= 1; side += 2)
        {
            c.Fill(new Circle(cx + side * 5.5f, cy - 9, 5f), Rgba.White);
            c.Fill(new Circle(cx + side * 5f, cy - 8, 2.6f), Rgba.FromHex(0x121018));
            // The glint's 1.3 shift is not multiplied by side, so it falls on the left of both
            // eyes.
            c.Fill(new Circle(cx + side * 5.5f - 1.3f, cy - 10.5f, 1.1f), Rgba.White);
        }
        c.Fill(new Arc(cx, cy - 3, 3.5f, 30f, 120f, 1.6f), Rgba.FromHex(0xFF8FB8));
        c.Fill(new Ellipse(cx - 5, cy + 4, 4, 2.2f, -20f), Rgba.White, 0.35f);
    }
}
