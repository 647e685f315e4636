/*
 * Registers and paints the shooter's pictures: the parts of the panda, the parts of the cannon,
 * its muzzle flash and two sparkles. BuildEntries calls AddShooterArt once, which only adds
 * entries to the list; each painter runs later, when PaintEntry hands it a canvas of the entry's
 * size. Painters can run on several threads at once, so they share nothing but constants and
 * read-only colours. Each one lays shapes from back to front, in pixels from the top-left corner
 * with y growing downward, so the order of the calls decides what covers what. Parts that move
 * against each other are separate pictures, which line up only while their pivots and the matching
 * numbers in the painters agree.
 */
using Poplar.Engine.Drawing;
using Poplar.Game.Art.Painting;
using static Poplar.Game.Art.Glyphs;

namespace Poplar.Game.Art;

/// <summary>The shooter's pictures: a panda in a red scarf, and a purple and gold cannon.</summary>
public static partial class GameArt
{
    /// <summary>
    /// The two fur tones are shared by the head, body, arm and leg, so a change here keeps the
    /// limbs matching the head.
    /// </summary>
    private static readonly Rgba Fur = Rgba.FromHex(0x26222F);
    private static readonly Rgba FurLight = Rgba.FromHex(0x4A4458);
    private static readonly Rgba White = Rgba.FromHex(0xFFFFFF);
    private static readonly Rgba WhiteShade = Rgba.FromHex(0xD9D4E6);

    // Sizes in pixels; the pivots are where each part joins the bone it hangs from.
    public const int HeadW = 184, HeadH = 164, BodyW = 150, BodyH = 140, ArmW = 60, ArmH = 130, LegW = 72, LegH = 84;

    /// <summary>The head's pivot (the neck) from its top-left corner, in pixels.</summary>
    public const float HeadPivotX = HeadW / 2f, HeadPivotY = 150f;
    /// <summary>
    /// Measured down from the top of each picture. The entries give 0.5 across, so these parts turn
    /// about a point on their middle line.
    /// </summary>
    public const float BodyPivotY = 118f, ArmPivotY = 18f, LegPivotY = 14f;

    /// <summary>The face (eyes and mouth) is painted on its own, over the middle of the head: its size and how far below the head's top it starts.</summary>
    public const int FaceW = 104, FaceH = 84;
    /// <summary>
    /// Ties the face picture to the head: it sets both the face's pivot and the eye height inside
    /// PandaFace, so moving it shifts the window cut from the head and not the features.
    /// </summary>
    public const float FaceTop = 68f;

    /// <summary>The cannon: the turning parts' pivot is the centre of the bubble in its mouth.</summary>
    public const int BarrelW = 160, BarrelH = 250, RingSize = 184, BaseW = 344, BaseH = 330;
    /// <summary>
    /// The barrel's painter measures everything from this height, so changing it moves the drawing
    /// and the pivot together; BarrelH must still leave room for the knob, which ends 165 pixels
    /// below it.
    /// </summary>
    public const float BarrelPivotY = 80f;

    /// <summary>
    /// The shooter's pictures have twice the bubbles' pixels per unit; a world unit is a tenth of the
    /// design view's height, so they are shown at this share of their painted size there.
    /// </summary>
    private const float ShooterShown = DesignViewHeight / 10f / (ArtNames.BubblePixels * ShooterArt.Density);

    /// <summary>
    /// Runs while the static field Entries is being initialised. Static fields declared in
    /// different parts of a partial class have no set order, so colours such as Fur or Purple must
    /// be read inside the painters, as now, and not while the list is built. Names must be unique
    /// across the whole list, since ByName is built with ToDictionary, which throws on a duplicate.
    /// </summary>
    static partial void AddShooterArt(List<Entry> list)
    {
        // Pivots are stored as fractions of the picture, here 150 / 164 or about 0.915, so they
        // hold at whatever scale it is painted.
        list.Add(new Entry(ShooterArt.PandaHead, HeadW, HeadH, PandaHead, 0.5f, HeadPivotY / HeadH, ShownScale: ShooterShown));
        list.Add(new Entry(ShooterArt.PandaBody, BodyW, BodyH, PandaBody, 0.5f, BodyPivotY / BodyH, ShownScale: ShooterShown));
        list.Add(new Entry(ShooterArt.PandaArm, ArmW, ArmH, PandaArm, 0.5f, ArmPivotY / ArmH, ShownScale: ShooterShown));
        list.Add(new Entry(ShooterArt.PandaLeg, LegW, LegH, PandaLeg, 0.5f, LegPivotY / LegH, ShownScale: ShooterShown));
        // The ellipse stops 20 pixels short of the sides and 12 short of the top and bottom, which
        // leaves room for its soft edge. Its pivot is the default, the centre.
        list.Add(new Entry(ShooterArt.PandaShadow, 200, 48, c => c.Glow(new Ellipse(100, 24, 80, 12), new Rgba(30, 20, 60, 90), 10f), ShownScale: ShooterShown));
        // The pivot is the head's neck seen from the face's picture: (150 - 68) / 84, about 0.976.
        // A face placed at the same point as the head therefore falls over its middle, and any
        // look can replace another without moving.
        void Face(string name, int look) => list.Add(new Entry(name, FaceW, FaceH, c => PandaFace(c, look), 0.5f, (HeadPivotY - FaceTop) / FaceH, ShownScale: ShooterShown));
        // The numbers are the cases of both switches in PandaFace. They are unrelated to the eyes
        // argument of the other PandaFace overload, where 2 means shut.
        Face(ShooterArt.FaceIdle, 0);
        Face(ShooterArt.FaceBlink, 1);
        Face(ShooterArt.FaceFocus, 2);
        Face(ShooterArt.FaceThrow, 3);
        Face(ShooterArt.FaceHappy, 4);
        Face(ShooterArt.FaceSad, 5);

        // Pivot 0 down puts the turning point on the picture's top edge, which is also the centre
        // of the circles CannonBase draws at y = 0.
        list.Add(new Entry(ShooterArt.CannonBase, BaseW, BaseH, CannonBase, 0.5f, 0f, ShownScale: ShooterShown));
        list.Add(new Entry(ShooterArt.CannonBarrel, BarrelW, BarrelH, CannonBarrel, 0.5f, BarrelPivotY / BarrelH, ShownScale: ShooterShown));
        list.Add(new Entry(ShooterArt.CannonRing, RingSize, RingSize, CannonRing, ShownScale: ShooterShown));
        for (int i = 0; i < ShooterArt.FlashFrames.Length; i++)
        {
            // A for loop has one variable for all its turns, and the painter runs after the loop
            // has ended. Without this copy each flash painter would see i equal to
            // FlashFrames.Length.
            int f = i;
            // The pivot is at 0.78 × 220 = 171.6 pixels down, about 32 below the centre Flash
            // paints around, so the burst stands above the point it is placed at.
            list.Add(new Entry(ShooterArt.FlashFrames[f], 220, 220, c => Flash(c, f), 0.5f, 0.78f, ShownScale: ShooterShown));
        }
        list.Add(new Entry(ShooterArt.Sparkle, 64, 64, c => Sparkle(c, 32, 32, 28, Palette.GoldLight), ShownScale: ShooterShown));
        list.Add(new Entry(ShooterArt.BarTip, 64, 64, c => Sparkle(c, 32, 32, 26, Rgba.White), ShownScale: ShooterShown));
    }

    // ---- panda -----------------------------------------------------------------------------------

    private static void PandaHead(ArtCanvas c)
    {
        float cx = HeadW / 2f, cy = 90f;
        // The ears come first so the face covers their lower parts. Side mirrors them about the
        // middle: 92 - 58 = 34 and 92 + 58 = 150.
        foreach (int side in new[] { -1, 1 })
        {
            float ex = cx + side * 58, ey = 34;
            c.Glow(new Circle(ex, ey + 2, 26), new Rgba(20, 10, 40, 90), 3f);
            c.Fill(new Circle(ex, ey, 26), new RadialPaint(ex - 8, ey - 10, 36, new GradientStops(FurLight, Fur)));
            c.Fill(new Circle(ex + side * 2, ey + 3, 12), Rgba.FromHex(0x5A4E6E), 0.8f);
        }
        // Spans 22 to 158 from the top, so the neck pivot at 150 lies just inside the chin and the
        // head overlaps what it is joined to.
        var face = new Ellipse(cx, cy, 80, 68);
        c.Glow(face.Move(0, 4), new Rgba(30, 20, 60, 100), 5f);
        c.Fill(face, new RadialPaint(cx - 22, cy - 30, 110, new GradientStops((0f, White), (0.6f, Rgba.FromHex(0xF6F3FB)), (1f, WhiteShade))));
        c.Fill(new Ellipse(cx, cy, 79, 67).Stroke(3f), Rgba.FromHex(0xB9B2CC), 0.7f);
        // Eye patches, tipped like a panda's: their tops lean in toward the nose.
        c.Fill(new Ellipse(cx - 31, cy + 2, 20, 27, 28f), Fur);
        // The mirror of the patch before it, so the tilt changes sign too. PandaFace draws its
        // eyes over these two patches; move them together.
        c.Fill(new Ellipse(cx + 31, cy + 2, 20, 27, -28f), Fur);
        c.Fill(new Ellipse(cx, cy + 26, 11, 7.5f), Fur);
        c.Glow(new Ellipse(cx - 3, cy + 23, 4, 2), Rgba.White.WithAlpha(160), 1.5f);
        c.Glow(new Ellipse(cx - 56, cy + 30, 13, 8), Palette.Pink.WithAlpha(190), 6f);
        c.Glow(new Ellipse(cx + 56, cy + 30, 13, 8), Palette.Pink.WithAlpha(190), 6f);
        c.Glow(new Ellipse(cx - 30, cy - 44, 22, 9, -20f), Rgba.White.WithAlpha(200), 6f);
    }

    /// <summary>Eyes and mouth: 0 idle, 1 blink, 2 focused on the aim, 3 throwing, 4 happy, 5 sad.</summary>
    private static void PandaFace(ArtCanvas c, int look)
    {
        // The head's centre, in the face's own picture.
        float cx = FaceW / 2f, cy = 90f - FaceTop;
        // No background is painted here, only marks: white ones that show on the head's dark eye
        // patches, and ink for the pupils and for the mouth on the pale fur. The 90 above repeats
        // cy in PandaHead and has to follow it.
        var ink = (Paint)Rgba.FromHex(0x121018);
        for (int side = -1; side <= 1; side += 2)
        {
            // Plus side points away from the nose, minus side toward it. The left eye is at 52 -
            // 30 = 22 across and 23 down, which on the head is (62, 91), within a pixel of the
            // patch centre at (61, 92).
            float ex = cx + side * 30, ey = cy + 1;
            // There is no default case here or in the mouth's switch, so a look outside 0 to 5
            // leaves the picture empty.
            switch (look)
            {
                case 0:
                case 2:
                    // The shift is not multiplied by side, so both pupils look the same way, right
                    // and up, where mirroring would cross or spread them.
                    float lookX = look == 2 ? 3f : 0f, lookY = look == 2 ? -3f : 0f;
                    c.Fill(new Circle(ex, ey, 10.5f), Rgba.White);
                    c.Fill(new Circle(ex + lookX + side * 0.5f, ey + lookY + 1, 6.8f), ink);
                    c.Fill(new Circle(ex + lookX - 2.5f, ey + lookY - 2.5f, 2.8f), Rgba.White);
                    if (look == 2) c.Fill(new Segment(ex - side * 10, ey - 16, ex + side * 8, ey - 13, 3.2f), Rgba.White, 0.9f);
                    break;
                case 1:
                    // Arc angles start at the right and run clockwise: 30 to 150 degrees is the
                    // bottom of the circle, a lid hanging down. The happy eye runs from 200 to
                    // 340, the top, and so arches up.
                    c.Fill(new Arc(ex, ey - 5, 9f, 30f, 120f, 3.4f), Rgba.White);
                    break;
                case 3:
                    // Screwed shut with the effort: a chevron pointing in.
                    c.Fill(new Segment(ex - side * 9, ey - 6, ex + side * 3, ey, 3.4f).Union(new Segment(ex + side * 3, ey, ex - side * 9, ey + 6, 3.4f)), Rgba.White);
                    break;
                case 4:
                    c.Fill(new Arc(ex, ey + 5, 9f, 200f, 140f, 3.8f), Rgba.White);
                    break;
                case 5:
                    c.Fill(new Circle(ex, ey + 2, 9f), Rgba.White);
                    c.Fill(new Circle(ex, ey + 5, 5.5f), ink);
                    c.Fill(new Segment(ex - side * 11, ey - 9, ex + side * 7, ey - 15, 3.2f), Rgba.White, 0.9f);
                    c.Glow(new Ellipse(ex + side * 6, ey + 16, 3, 5), Palette.Sky.WithAlpha(230), 1.5f);
                    break;
            }
        }
        float my = cy + 40;
        switch (look)
        {
            // Idle and blink share one mouth, so swapping between them changes the eyes alone.
            case 0:
            case 1:
                c.Fill(new Arc(cx - 6, my - 4, 6, 20f, 140f, 3f), ink);
                c.Fill(new Arc(cx + 6, my - 4, 6, 20f, 140f, 3f), ink);
                break;
            case 2:
                c.Fill(new Ellipse(cx, my, 5, 4.5f), ink);
                break;
            case 3:
                c.Fill(new Ellipse(cx, my + 1, 9, 8), ink);
                c.Fill(new Ellipse(cx, my + 4, 5, 3.5f), Palette.Pink);
                break;
            case 4:
                // The rectangle starts at the circle's centre line and keeps its lower half: with
                // my at 62, a flat-topped grin from 56 down to 71.
                var open = new Circle(cx, my - 6, 15).Intersect(new RoundRect(cx - 20, my - 6, 40, 20, 0f));
                c.Fill(open, ink);
                c.Fill(new Ellipse(cx, my + 5, 8, 4), Palette.Pink);
                break;
            case 5:
                c.Fill(new Arc(cx, my + 8, 8, 200f, 140f, 3f), ink);
                break;
        }
    }

    private static void PandaBody(ArtCanvas c)
    {
        float cx = BodyW / 2f, cy = 80f;
        // Kept as a shape because the shoulder band is cut from it, which stops the band spilling
        // past the body's outline.
        var body = new Ellipse(cx, cy, 62, 58);
        c.Glow(body.Move(0, 4), new Rgba(30, 20, 60, 110), 5f);
        c.Fill(body, new RadialPaint(cx - 18, cy - 20, 90, new GradientStops((0f, White), (0.7f, Rgba.FromHex(0xF1EEF7)), (1f, WhiteShade))));
        // The black band over the shoulders.
        var band = body.Intersect(new Ellipse(cx, cy - 58, 80, 40));
        // The band's lower edge dips to y = 22 + 40 = 62 in the middle, so the gradient from 20 to
        // 60 covers nearly its full depth.
        c.Fill(band, new LinearPaint(0, 20, 0, 60, new GradientStops(FurLight, Fur)));
        c.Fill(new Ellipse(cx, cy + 14, 34, 30), Rgba.FromHex(0xFFF6E8), 0.9f);
        // A red scarf tied at the neck, its end blowing to one side.
        var scarf = new RoundRect(cx - 44, 14, 88, 22, 11);
        c.Fill(scarf, new LinearPaint(0, 14, 0, 36, new GradientStops(Palette.Red.Light(0.25f), Palette.Red.Dark(0.2f))));
        var tail = new Polygon(V(cx + 18, 30), V(cx + 40, 30), V(cx + 46, 66), V(cx + 30, 60)).Grow(3f);
        c.Fill(tail, new LinearPaint(0, 30, 0, 66, new GradientStops(Palette.Red, Palette.Red.Dark(0.3f))));
        // The knot is drawn last of the three scarf pieces to hide the seam where the tail leaves
        // the band.
        c.Fill(new Circle(cx + 26, 28, 9), Palette.Red.Dark(0.15f));
        for (int i = 0; i < 4; i++)
            c.Fill(new Circle(cx - 32 + i * 16, 25, 3.2f), Palette.Gold, 0.9f);
        c.Fill(new Ellipse(cx, cy, 61, 57).Stroke(3f), Rgba.FromHex(0xB9B2CC), 0.5f);
    }

    private static void PandaArm(ArtCanvas c)
    {
        float cx = ArmW / 2f;
        // The corner radius is half the width, so both ends are round. The shoulder is at the top,
        // near the pivot, and the paw pads at the bottom: unturned, the arm hangs straight down.
        var arm = new RoundRect(cx - 20, 2, 40, 110, 20);
        c.Glow(arm.Move(0, 3), new Rgba(20, 10, 40, 100), 4f);
        c.Fill(arm, new LinearPaint(cx - 20, 0, cx + 20, 0, new GradientStops((0f, FurLight), (0.45f, Fur), (1f, Rgba.FromHex(0x19161F)))));
        c.Fill(new Ellipse(cx, 98, 12, 9), Rgba.FromHex(0xFF9DBE));
        c.Fill(new Circle(cx - 10, 86, 4), Rgba.FromHex(0xFF9DBE));
        c.Fill(new Circle(cx, 83, 4), Rgba.FromHex(0xFF9DBE));
        c.Fill(new Circle(cx + 10, 86, 4), Rgba.FromHex(0xFF9DBE));
        c.Glow(new RoundRect(cx - 12, 10, 7, 60, 3.5f), Rgba.White.WithAlpha(60), 3f);
    }

    private static void PandaLeg(ArtCanvas c)
    {
        float cx = LegW / 2f;
        var leg = new RoundRect(cx - 28, 4, 56, 74, 26);
        c.Glow(leg.Move(0, 3), new Rgba(20, 10, 40, 100), 4f);
        c.Fill(leg, new LinearPaint(cx - 28, 0, cx + 28, 0, new GradientStops(FurLight, Fur)));
        c.Fill(new Ellipse(cx, 64, 16, 10), Rgba.FromHex(0xFF9DBE));
    }

    // ---- cannon ----------------------------------------------------------------------------------

    private static readonly Rgba Purple = Rgba.FromHex(0x7A5CF0);
    private static readonly Rgba PurpleDark = Rgba.FromHex(0x3F2A9E);

    private static void CannonBase(ArtCanvas c)
    {
        float cx = BaseW / 2f;
        // A bowl under the mouth, centred on the bubble in it: the barrel's back rides round inside it.
        var bowl = new Circle(cx, 0, 168).Intersect(new RoundRect(cx - 200, 34, 400, 200, 0f));
        c.Glow(bowl.Move(0, 4), new Rgba(20, 10, 40, 120), 6f);
        // Only the part of the circle below y = 34 survives the clip, so the bowl shows from 34 to
        // 168.
        c.Fill(bowl, new RadialPaint(cx - 40, 40, 220, new GradientStops((0f, Purple.Light(0.35f)), (0.6f, Purple), (1f, PurpleDark))));
        // Clipped by the same rectangle as the bowl, so the gold follows the curve without
        // crossing the opening, which the bar drawn next closes.
        c.Fill(new Circle(cx, 0, 166).Stroke(8f).Intersect(new RoundRect(cx - 200, 34, 400, 200, 0f)), Palette.Gold);
        c.Fill(new RoundRect(cx - 160, 30, 320, 12, 6), new LinearPaint(0, 30, 0, 42, new GradientStops(Palette.GoldLight, Palette.GoldDark)));
        // The groove's radius, 141 from the pivot, equals the distance of the barrel's knob from
        // its own pivot. Change one without the other and the knob leaves the groove as the barrel
        // turns.
        c.Fill(new Arc(cx, 0, 141, 25f, 130f, 10f), PurpleDark.Dark(0.25f), 0.7f);
        var body = new Polygon(V(cx - 78, 152), V(cx + 78, 152), V(cx + 112, BaseH - 6), V(cx - 112, BaseH - 6)).Grow(8f);
        c.Glow(body.Move(0, 4), new Rgba(20, 10, 40, 120), 6f);
        c.Fill(body, new LinearPaint(0, 150, 0, BaseH, new GradientStops(Purple.Light(0.15f), PurpleDark)));
        // This collar covers the join between the bowl's bottom at 168 and the stand's top edge at
        // 152.
        c.Fill(new RoundRect(cx - 92, 150, 184, 22, 11), new LinearPaint(0, 150, 0, 172, new GradientStops(Palette.GoldLight, Palette.GoldDark)));
        c.Fill(new RoundRect(cx - 104, 250, 208, 16, 8), Palette.Gold, 0.95f);
        for (int i = 0; i < 5; i++)
            c.Fill(new Circle(cx - 64 + i * 32, 210, 6), Rgba.FromHex(0xC8B8FF), 0.85f);
        var star = RoundStar(cx, 296, 20, 10, 2);
        c.Fill(star, Palette.GoldLight);
        c.Glow(new RoundRect(cx - 70, 178, 16, 64, 8), Rgba.White.WithAlpha(70), 5f);
    }

    private static void CannonBarrel(ArtCanvas c)
    {
        float cx = BarrelW / 2f, py = BarrelPivotY;
        // Half the width goes from 62 at the mouth to 48 at the back, before the outline is grown
        // by 6.
        var barrel = new Polygon(V(cx - 62, py - 10), V(cx + 62, py - 10), V(cx + 48, py + 138), V(cx - 48, py + 138)).Grow(6f);
        c.Glow(barrel.Move(0, 4), new Rgba(40, 10, 20, 120), 5f);
        c.Fill(barrel, new LinearPaint(cx - 66, 0, cx + 66, 0, new GradientStops((0f, Rgba.FromHex(0xD9501A)), (0.38f, Rgba.FromHex(0xFFAA55)), (1f, Rgba.FromHex(0xB33A0C)))));
        foreach (float y in new[] { py + 48f, py + 96f })
        {
            // Follows the barrel's taper, 14 pixels over 148 or about 0.1 for each pixel down:
            // 57.2 at the first hoop and 52.4 at the second.
            float half = 62 - (y - py) * 0.1f;
            c.Fill(new RoundRect(cx - half - 4, y - 8, 2 * half + 8, 16, 8), new LinearPaint(cx - half, 0, cx + half, 0,
                new GradientStops((0f, Palette.GoldDark), (0.4f, Palette.GoldLight), (1f, Palette.GoldDark))));
        }
        // The knob at the back that runs in the rail.
        c.Fill(new Circle(cx, py + 141, 24), new RadialPaint(cx - 8, py + 132, 34, new GradientStops(Palette.GoldLight, Palette.GoldDark)));
        c.Fill(new Circle(cx, py + 141, 9), Rgba.FromHex(0x7A4A0A), 0.7f);
        c.Glow(new RoundRect(cx - 36, py + 10, 12, 110, 6), Rgba.White.WithAlpha(110), 4f);
    }

    private static void CannonRing(ArtCanvas c)
    {
        float cx = RingSize / 2f;
        var ring = new Circle(cx, cx, 74).Stroke(24f);
        c.Glow(ring.Move(0, 3), new Rgba(40, 20, 0, 120), 4f);
        // The gradient spans 92 ± 86, since the band reaches half its 24-pixel width beyond the
        // radius of 74.
        c.Fill(ring, new LinearPaint(0, cx - 86, 0, cx + 86, new GradientStops((0f, Palette.GoldLight), (0.5f, Palette.Gold), (1f, Palette.GoldDark))));
        c.Fill(new Circle(cx, cx, 84).Stroke(3f), Palette.GoldDark.Dark(0.2f), 0.8f);
        c.Fill(new Arc(cx, cx, 76, 200f, 100f, 5f), Rgba.White, 0.6f);
        for (int i = 0; i < 8; i++)
        {
            // The half step of 22.5 degrees keeps the rivets off the exact top, bottom and sides;
            // 74 puts them on the middle of the band.
            float a = (i * 45f + 22.5f) * MathF.PI / 180f;
            c.Fill(new Circle(cx + 74 * MathF.Cos(a), cx + 74 * MathF.Sin(a), 4.5f), Palette.GoldDark.Dark(0.15f));
        }
    }

    /// <summary>The muzzle flash: a bright core with rays, then a widening puff, then sparks.</summary>
    private static void Flash(ArtCanvas c, int frame)
    {
        float cx = 110, cy = 140;
        // Frames 0, 1 and 2 give 0.7, 1 and 1.3, which scale the core and its rays about the
        // flash's centre.
        float grow = 0.7f + frame * 0.3f;
        float fade = frame switch { 0 => 1f, 1 => 0.95f, 2 => 0.7f, _ => 0.4f };
        // Frame 2 passes both this test and the next one, so the fading core and the first puff
        // overlap for one frame.
        if (frame < 3)
        {
            c.Glow(new Circle(cx, cy - 10 * grow, 46 * grow), Palette.GoldLight.WithAlpha(170), 24f, fade);
            var burst = Star(cx, cy - 14 * grow, 74 * grow, 30 * grow, 7, -90f);
            c.Glow(burst, Palette.Orange.WithAlpha(220), 6f, fade);
            // Shrunk by an amount that grows with the burst, so the orange beneath keeps showing
            // as a rim around the yellow.
            c.Fill(burst.Grow(-8f * grow), Palette.Yellow, fade);
            c.Glow(new Circle(cx, cy - 12 * grow, 20 * grow), Rgba.White, 8f, fade);
        }
        if (frame >= 2)
            c.Glow(new Circle(cx, cy - 30, 40 + frame * 12).Stroke(10f), Palette.GoldLight.WithAlpha(200), 8f, fade);
        for (int i = 0; i < 7; i++)
        {
            // Seven sparks fan out 26 degrees apart around straight up, from -168 to -12 degrees,
            // so none flies downward.
            float a = (-90f + (i - 3) * 26f) * MathF.PI / 180f;
            // Sparks move out 22 pixels a frame while their radius, 6 - frame, shrinks by one; it
            // would reach zero at frame 6.
            float r = 50 + frame * 22;
            c.Glow(new Circle(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), 6 - frame), Palette.GoldLight, 4f, fade);
        }
    }

    /// <summary>
    /// A four-pointed star, its first point straight up, with a white heart. Each size is a share
    /// of r except the star's fixed glow of 2, so r plus that glow has to fit between the centre
    /// and the picture's edge: 28 in a half-width of 32 does.
    /// </summary>
    private static void Sparkle(ArtCanvas c, float cx, float cy, float r, Rgba colour)
    {
        c.Glow(new Circle(cx, cy, r * 0.45f), colour.WithAlpha(150), r * 0.4f);
        var star = Star(cx, cy, r, r * 0.22f, 4, -90f);
        c.Glow(star, colour, 2f);
        c.Fill(new Circle(cx, cy, r * 0.18f), Rgba.White);
    }
}
