using Poplar.Engine.Drawing;
using Poplar.Game.Art.Painting;
using static Poplar.Game.Art.Glyphs;

namespace Poplar.Game.Art;

/// <summary>The creatures' skeleton pictures: a plain panda body, the baby's leaf, and the spider.</summary>
public static partial class GameArt
{
    public const int LeafW = 240, LeafH = 150;
    public const int SpiderBodyW = 120, SpiderBodyH = 120, SpiderLegW = 84, SpiderLegH = 28;
    public const int NetSize = 200, LineW = 12, LineH = 256;

    static partial void AddCreatureArt(List<Entry> list)
    {
        list.Add(new Entry(CreatureArt.PandaBody, BodyW, BodyH, CreaturePandaBody, 0.5f, BodyPivotY / BodyH, ShownScale: ShooterShown));
        list.Add(new Entry(CreatureArt.Leaf, LeafW, LeafH, c => CupLeaf(c, true), 0.5f, 1f, ShownScale: ShooterShown));
        list.Add(new Entry(CreatureArt.LeafBack, LeafW, LeafH, c => CupLeaf(c, false), 0.5f, 1f, ShownScale: ShooterShown));
        list.Add(new Entry(CreatureArt.SpiderBody, SpiderBodyW, SpiderBodyH, c => SpiderBody(c, false), ShownScale: ShooterShown));
        list.Add(new Entry(CreatureArt.SpiderBlink, SpiderBodyW, SpiderBodyH, c => SpiderBody(c, true), ShownScale: ShooterShown));
        // A leg's pivot is the hip, at its left end; it reaches out to the right.
        list.Add(new Entry(CreatureArt.SpiderLeg, SpiderLegW, SpiderLegH, SpiderLeg, 6f / SpiderLegW, 0.5f, ShownScale: ShooterShown));
        list.Add(new Entry(CreatureArt.SpiderNet, NetSize, NetSize, SpiderNet, ShownScale: ShooterShown));
        // The thread hangs from above: its pivot is its lower end, on the spider's back.
        list.Add(new Entry(CreatureArt.SpiderLine, LineW, LineH, SpiderLine, 0.5f, 1f, ShownScale: ShooterShown));
    }

    /// <summary>The freed pandas' body: white with the black band over the shoulders and a cream tummy.</summary>
    private static void CreaturePandaBody(ArtCanvas c)
    {
        float cx = BodyW / 2f, cy = 80f;
        var body = new Ellipse(cx, cy, 60, 58);
        c.Glow(body.Move(0, 4), new Rgba(30, 20, 60, 110), 5f);
        c.Fill(body, new RadialPaint(cx - 18, cy - 20, 90, new GradientStops((0f, White), (0.7f, Rgba.FromHex(0xF1EEF7)), (1f, WhiteShade))));
        var band = body.Intersect(new Ellipse(cx, cy - 50, 84, 36));
        c.Fill(band, new LinearPaint(0, 20, 0, 60, new GradientStops(FurLight, Fur)));
        c.Fill(new Ellipse(cx, cy + 16, 32, 28), Rgba.FromHex(0xFFF6E8), 0.9f);
        c.Fill(new Ellipse(cx, cy, 59, 57).Stroke(3f), Rgba.FromHex(0xB9B2CC), 0.5f);
    }

    /// <summary>A cupped green leaf a baby sits in: the front half over the baby, the back half behind it.</summary>
    private static void CupLeaf(ArtCanvas c, bool front)
    {
        float cx = LeafW / 2f;
        var green = new GradientStops((0f, Palette.Green.Light(0.35f)), (0.6f, Palette.Green), (1f, Palette.Green.Dark(0.35f)));
        if (front)
        {
            var cup = new Ellipse(cx, 40, 112, 104).Intersect(new RoundRect(0, 40, LeafW, LeafH - 40, 0));
            c.Glow(cup.Move(0, 4), new Rgba(20, 60, 20, 110), 5f);
            c.Fill(cup, new LinearPaint(0, 40, 0, LeafH, green));
            // The midrib and the veins.
            c.Fill(new Arc(cx, -60, 190, 62f, 56f, 4f).Intersect(cup), Palette.Green.Light(0.5f), 0.8f);
            for (int i = -2; i <= 2; i++)
                c.Fill(new Segment(cx + i * 34, 70 + MathF.Abs(i) * 4, cx + i * 46, 120 - MathF.Abs(i) * 14, 3f).Intersect(cup), Palette.Green.Light(0.45f), 0.6f);
            c.Fill(new Ellipse(cx, 40, 111, 6), Palette.Green.Dark(0.15f), 0.8f);
        }
        else
        {
            var back = new Polygon(V(cx - 112, 44), V(cx - 60, 8), V(cx, 0), V(cx + 70, 10), V(cx + 112, 44)).Grow(6f)
                .Intersect(new RoundRect(0, 0, LeafW, 60, 0));
            c.Fill(back, new LinearPaint(0, 0, 0, 60, new GradientStops(Palette.Green.Dark(0.1f), Palette.Green.Dark(0.4f))));
            c.Fill(new Segment(cx - 104, 46, cx - 120, 24, 8f), Palette.Green.Dark(0.2f));
        }
    }

    private static readonly Rgba SpiderInk = Rgba.FromHex(0x2B2140);
    private static readonly Rgba SpiderLight = Rgba.FromHex(0x5E4A86);

    /// <summary>A round violet-black spider with big eyes and a little smile; <paramref name="blink"/> shuts the eyes.</summary>
    private static void SpiderBody(ArtCanvas c, bool blink)
    {
        float cx = SpiderBodyW / 2f, cy = 64f;
        var body = new Ellipse(cx, cy, 44, 40);
        c.Glow(body.Move(0, 4), new Rgba(20, 10, 40, 120), 5f);
        c.Fill(body, new RadialPaint(cx - 14, cy - 16, 60, new GradientStops(SpiderLight, SpiderInk)));
        c.Fill(new Ellipse(cx - 12, cy - 22, 14, 7, -20f), Rgba.White, 0.25f);
        // Two little fangs and a stripe of marks.
        c.Fill(new Circle(cx - 6, cy + 34, 4), Rgba.White);
        c.Fill(new Circle(cx + 6, cy + 34, 4), Rgba.White);
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = cx + side * 15, ey = cy - 4;
            if (blink)
            {
                c.Fill(new Arc(ex, ey - 4, 9f, 30f, 120f, 3.4f), Rgba.White);
                continue;
            }
            c.Fill(new Circle(ex, ey, 12f), Rgba.White);
            c.Fill(new Circle(ex + side * 1f, ey + 2, 7f), Rgba.FromHex(0x121018));
            c.Fill(new Circle(ex - 2.5f, ey - 1.5f, 2.8f), Rgba.White);
        }
        c.Fill(new Arc(cx, cy + 12, 8, 30f, 120f, 3f), Rgba.FromHex(0xFF8FB8));
        c.Glow(new Ellipse(cx - 28, cy + 12, 7, 4), Palette.Pink.WithAlpha(150), 3f);
        c.Glow(new Ellipse(cx + 28, cy + 12, 7, 4), Palette.Pink.WithAlpha(150), 3f);
    }

    /// <summary>One leg: out from the hip, a knee, then down to the foot.</summary>
    private static void SpiderLeg(ArtCanvas c)
    {
        var leg = new Segment(6, 14, 46, 6, 7f).Union(new Segment(46, 6, 78, 20, 6f));
        c.Fill(leg, new LinearPaint(0, 0, SpiderLegW, 0, new GradientStops(SpiderLight, SpiderInk)));
        c.Fill(new Circle(78, 20, 4.5f), SpiderInk);
    }

    /// <summary>The web: spokes and rings, soft white.</summary>
    private static void SpiderNet(ArtCanvas c)
    {
        float cx = NetSize / 2f, cy = NetSize / 2f, r = NetSize / 2f - 6;
        // Each strand is drawn twice, a soft dark edge under a white line, so it shows over silver too.
        var edge = Rgba.FromHex(0x4A4E6A);
        for (int pass = 0; pass < 2; pass++)
        {
            float w = pass == 0 ? 4.4f : 2.2f;
            Rgba ink = pass == 0 ? edge : Rgba.White;
            float opacity = pass == 0 ? 0.45f : 0.9f;
            for (int i = 0; i < 10; i++)
            {
                float a = (i * 36f + 8f) * MathF.PI / 180f;
                c.Fill(new Segment(cx, cy, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, w), ink, opacity);
            }
            foreach (float ring in new[] { 22f, 44f, 66f, 88f })
                c.Fill(RegularPolygon(cx, cy, ring, 10, 8f).Stroke(w), ink, opacity);
        }
    }

    private static void SpiderLine(ArtCanvas c)
    {
        c.Fill(new Segment(LineW / 2f, 0, LineW / 2f, LineH, 4.4f), Rgba.FromHex(0x4A4E6A), 0.45f);
        c.Fill(new Segment(LineW / 2f, 0, LineW / 2f, LineH, 2.4f), Rgba.White, 0.95f);
    }
}
