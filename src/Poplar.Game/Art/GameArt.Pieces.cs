/*
 * Paints the boosters, the aiming aids and launcher, the board with its creatures and effects, and
 * the interface pictures. A painter gets a canvas and works from back to front, commonly a soft
 * shadow, a dark base, a lit face and then details, so changing the order of calls changes what
 * covers what. No state is kept between calls: the animation frame, sky or variant comes in as an
 * argument, and the background's random pattern starts from a fixed seed. Positions are mostly
 * plain pixel numbers with y pointing down, so growing angles turn clockwise. Pictures that must
 * line up, such as a bar and its fill or two states of a button, do so only because their numbers
 * agree.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Game.Art.Painting;
using static Poplar.Game.Art.Glyphs;

namespace Poplar.Game.Art;

public static partial class GameArt
{
    // ---- boosters --------------------------------------------------------------------------------

    private static void RainbowBall(ArtCanvas c)
    {
        var body = BubbleShape();
        c.Glow(new Circle(C, C + 1.5f, R - 1f), new Rgba(20, 16, 40, 90), 2.5f);
        // The first and last stops are the same red, so the colour wheel closes without a visible
        // seam.
        var hues = new GradientStops(
            (0f, Rgba.FromHex(0xFF4659)), (0.17f, Rgba.FromHex(0xFF9A1F)), (0.33f, Rgba.FromHex(0xFFE03A)),
            (0.5f, Rgba.FromHex(0x3CCB4E)), (0.67f, Rgba.FromHex(0x2E86FF)), (0.83f, Rgba.FromHex(0x9B55F2)), (1f, Rgba.FromHex(0xFF4659)));
        c.Fill(body, new ConicPaint(C, C, -90f, hues));
        // Laid over the whole wheel: white in the middle that is gone by 0.8 of the radius, then a
        // dark tint towards the rim, which makes the flat wheel look round.
        c.Fill(body, new RadialPaint(C, C, R, new GradientStops((0f, Rgba.White.WithAlpha(230)), (0.45f, Rgba.White.WithAlpha(60)), (0.8f, Rgba.White.WithAlpha(0)), (1f, new Rgba(40, 20, 60, 90)))));
        c.Fill(new Circle(C, C, R - 1.2f).Stroke(2.6f), Rgba.FromHex(0x5A3C8C), 0.6f);
        var star = RoundStar(C, C + 1, 24, 10, 2f, 4);
        c.Glow(star, Rgba.White.WithAlpha(200), 8f);
        c.Fill(star, Rgba.White);
        Gloss(c);
    }

    private static void BombBall(ArtCanvas c)
    {
        float cx = C - 4, cy = C + 8, r = 46;
        c.Glow(new Circle(cx, cy + 3, r), new Rgba(10, 10, 20, 110), 4f);
        c.Fill(new Circle(cx, cy, r), new RadialPaint(cx - 16, cy - 18, r * 1.7f, new GradientStops((0f, Rgba.FromHex(0x6A6F8E)), (0.45f, Rgba.FromHex(0x2C2F45)), (1f, Rgba.FromHex(0x10111C)))));
        // Built upright on top of the ball, then swung 40 degrees clockwise about the ball's
        // centre.
        var cap = new RoundRect(cx - 11, cy - r - 8, 22, 16, 4).Rotate(40f, cx, cy);
        c.Fill(cap, new LinearPaint(cx, cy - r - 8, cx + 20, cy - r, new GradientStops(Rgba.FromHex(0x9AA2B8), Rgba.FromHex(0x4A4F66))));
        // Finds where the fuse leaves the cap, using the cap's own 40 degrees; change both angles
        // together. The distance r + 4 = 50 lies inside the cap, which spans 38 to 54 from the
        // centre.
        float fx = cx + (r + 4) * MathF.Sin(40f * MathF.PI / 180f), fy = cy - (r + 4) * MathF.Cos(40f * MathF.PI / 180f);
        // The arc's start at 185 degrees falls almost exactly on (fx, fy), and its end at 265
        // degrees is near (fx + 13, fy - 12), just beside the spark.
        c.Fill(new Arc(fx + 14, fy + 2, 14, 185f, 80f, 4f), Rgba.FromHex(0xC8A070));
        float sx = fx + 16, sy = fy - 12;
        c.Glow(new Circle(sx, sy, 5), Rgba.FromHex(0xFFB020).WithAlpha(200), 10f);
        c.Fill(Star(sx, sy, 11, 4.5f, 6), Rgba.FromHex(0xFFE680));
        c.Fill(new Circle(sx, sy, 3), Rgba.White);
        c.Glow(new Ellipse(cx - 16, cy - 20, 14, 8, -35f), Rgba.White.WithAlpha(150), 3f);
    }

    /// <summary>
    /// Bolt and arrows are built for the vertical case and turned 90 degrees about the same centre
    /// for the horizontal one, so one set of numbers serves both.
    /// </summary>
    private static void ThunderLineBall(ArtCanvas c, bool horizontal)
    {
        BubbleBody(c, Palette.Sky);
        float rot = horizontal ? 90f : 0f;
        var bolt = Bolt(C, C, 50).Rotate(rot, C, C);
        var arrowA = new Polygon(V(C, C - 50), V(C + 11, C - 36), V(C - 11, C - 36)).Grow(1.5f);
        var arrowB = new Polygon(V(C, C + 50), V(C - 11, C + 36), V(C + 11, C + 36)).Grow(1.5f);
        var arrows = arrowA.Union(arrowB).Rotate(rot, C, C);
        Symbol(c, arrows, Rgba.White, Palette.Sky.Dark(0.6f));
        // The gradient is given in canvas coordinates and is not turned with the bolt, so the
        // light comes from above in both directions.
        Symbol(c, bolt, new LinearPaint(0, C - 25, 0, C + 25, new GradientStops(Rgba.FromHex(0xFFF6A8), Rgba.FromHex(0xFFC21F))), Palette.Sky.Dark(0.65f));
        Gloss(c);
    }

    private static void Plus5Token(ArtCanvas c)
    {
        BubbleBody(c, Rgba.FromHex(0x35C46A));
        // Joined into one shape so that Symbol treats the plus and the digit as a single glyph.
        var glyph = Plus(C - 17, C + 1, 24, 7f).Union(Digit('5', C + 14, C + 1, 38, 7.5f));
        Symbol(c, glyph, Rgba.White, Rgba.FromHex(0x145C2E));
        Gloss(c);
    }

    private static void BombBurst(ArtCanvas c, int frame, int frames)
    {
        // The 0.6 keeps t strictly between 0 and 1 for a frame from 0 to frames - 1. With 5 frames
        // t runs from 0.12 to 0.92, so the first frame already shows a burst and the last is not
        // yet empty. The frame count must be above zero.
        float t = (frame + 0.6f) / frames;
        float cx = c.CenterX, cy = c.CenterY;
        // The square holds the burst bright early and drops it late: at t = 0.5 the opacity is
        // still 0.75.
        float fade = 1f - t * t;
        c.Glow(new Circle(cx, cy, 18 + 50 * t), Rgba.FromHex(0xFF8A1C).WithAlpha(150), 20f, fade);
        // As t goes from 0 to 1 the ring's radius grows from 14 to 88 while its line thins from 16
        // to 2.
        c.Fill(new Circle(cx, cy, 14 + 74 * t).Stroke(14f * (1f - t) + 2f), Rgba.FromHex(0xFFD23A), fade);
        c.Glow(new Circle(cx, cy, 30 * (1f - t) + 4), Rgba.White, 12f, fade);
        for (int i = 0; i < 10; i++)
        {
            float a = (i * 36f + 12f) * MathF.PI / 180f;
            // The rays fly outwards and shorten: the inner end moves from 20 to 80 while the
            // length shrinks from 28 to 6.
            float r0 = 20 + 60 * t, r1 = r0 + 22 * (1f - t) + 6;
            c.Fill(new Segment(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0, cx + MathF.Cos(a) * r1, cy + MathF.Sin(a) * r1, 6f * (1f - t) + 2f),
                i % 2 == 0 ? Rgba.FromHex(0xFFF1A0) : Rgba.FromHex(0xFF6A12), fade);
        }
    }

    private static void PlusBallToken(ArtCanvas c)
    {
        float cx = 32, cy = 32;
        c.Glow(new Circle(cx, cy, 20), Rgba.FromHex(0xBFFFC8).WithAlpha(170), 10f);
        // The paint's centre lies up and to the left of the ball's, which puts the light on that
        // side.
        c.Fill(new Circle(cx, cy, 20), new RadialPaint(cx - 7, cy - 8, 30, new GradientStops(Rgba.FromHex(0xA8FFB8), Rgba.FromHex(0x22A84E))));
        c.Fill(new Circle(cx, cy, 19).Stroke(2f), Rgba.FromHex(0x137A36), 0.8f);
        c.Fill(Plus(cx, cy, 22, 6.5f), Rgba.White);
        c.Glow(new Ellipse(cx - 8, cy - 11, 7, 3.5f, -30f), Rgba.White.WithAlpha(200), 1.5f);
    }

    // ---- aiming ----------------------------------------------------------------------------------

    private static void AimDot(ArtCanvas c)
    {
        c.Glow(new Circle(12, 12, 5.5f), Rgba.White.WithAlpha(110), 5f);
        c.Fill(new Circle(12, 12, 6f), Rgba.White);
    }

    private static void GhostBall(ArtCanvas c)
    {
        c.Fill(new Circle(C, C, R - 2), Rgba.White, 0.2f);
        // Sixteen dashes at 22.5 degrees make the full 360. Each sweeps 13 degrees, so 9.5 are
        // left between one dash's sweep and the next; changing the count means changing the step
        // as well.
        for (int i = 0; i < 16; i++)
            c.Fill(new Arc(C, C, R - 3, i * 22.5f, 13f, 5f), Rgba.White, 0.9f);
    }

    private static void LauncherBase(ArtCanvas c)
    {
        float w = c.Width, hubX = w / 2, hubY = 60;
        // The corners are set 8 pixels inside the wanted outline and Grow(8) pushes it back out,
        // so the body spans y 54 to 150, the same range as its gradient.
        var body = new Polygon(V(28, 150 - 8), V(w - 28, 150 - 8), V(w - 58, 62), V(58, 62)).Grow(8f);
        c.Glow(body.Move(0, 3), new Rgba(20, 10, 40, 110), 5f);
        c.Fill(body, new LinearPaint(0, 54, 0, 150, new GradientStops(Rgba.FromHex(0x8C6CF5), Rgba.FromHex(0x4B33B8))));
        c.Fill(new RoundRect(24, 116, w - 48, 14, 7), Palette.Gold);
        c.Fill(new RoundRect(24, 116, w - 48, 5, 2.5f), Palette.GoldLight, 0.8f);
        // Spreads five studs evenly from x 52 to w - 52, whatever the canvas width.
        for (int i = 0; i < 5; i++)
            c.Fill(new Circle(52 + i * (w - 104) / 4, 96, 4.5f), Rgba.FromHex(0xB8A6FF), 0.8f);
        c.Glow(new Circle(hubX, hubY, 44), new Rgba(20, 10, 40, 100), 4f);
        c.Fill(new Circle(hubX, hubY, 44), new RadialPaint(hubX - 12, hubY - 14, 60, new GradientStops(Rgba.FromHex(0xB9A6FF), Rgba.FromHex(0x5B40D0))));
        // Shrinking by half the line's width keeps the 3-pixel stroke inside the disc's edge.
        c.Fill(new Circle(hubX, hubY, 44).Grow(-1.5f).Stroke(3f), Rgba.FromHex(0x3A248E), 0.8f);
    }

    private static void LauncherHead(ArtCanvas c)
    {
        float cx = 60, hubY = 150;
        var barrel = new RoundRect(cx - 26, 24, 52, 132, 16);
        c.Glow(barrel.Move(0, 3), new Rgba(30, 10, 20, 110), 4f);
        // Both ends of the gradient have the same y, so the colour changes only across the barrel,
        // and a bright streak at 0.35 makes it look like a tube.
        c.Fill(barrel, new LinearPaint(cx - 26, 0, cx + 26, 0, new GradientStops((0f, Rgba.FromHex(0xE0561A)), (0.35f, Rgba.FromHex(0xFFA34A)), (1f, Rgba.FromHex(0xC2410C)))));
        for (int i = 0; i < 2; i++)
            c.Fill(new RoundRect(cx - 27, 62 + i * 30, 54, 9, 4), Palette.Gold);
        var muzzle = new RoundRect(cx - 34, 8, 68, 28, 12);
        c.Fill(muzzle, new LinearPaint(cx - 34, 0, cx + 34, 0, new GradientStops((0f, Palette.GoldDark), (0.35f, Palette.GoldLight), (1f, Palette.GoldDark))));
        c.Fill(new Ellipse(cx, 14, 24, 5), Rgba.FromHex(0x5A2A08), 0.8f);
        // Painted after the barrel to cover its lower end, which runs on to y 156, past the hub's
        // centre.
        c.Fill(new Circle(cx, hubY, 34), new RadialPaint(cx - 10, hubY - 12, 48, new GradientStops(Palette.GoldLight, Palette.GoldDark)));
        c.Fill(new Circle(cx, hubY, 14), Rgba.FromHex(0x7A4A0A), 0.6f);
        c.Glow(new RoundRect(cx - 16, 40, 9, 100, 4.5f), Rgba.White.WithAlpha(120), 3f);
    }

    private static void SwapButton(ArtCanvas c)
    {
        float cx = 48, cy = 48;
        c.Glow(new Circle(cx, cy + 2, 40), new Rgba(20, 10, 40, 110), 4f);
        c.Fill(new Circle(cx, cy, 40), new RadialPaint(cx - 12, cy - 14, 58, new GradientStops(Rgba.White, Rgba.FromHex(0xD8E6FF))));
        c.Fill(new Circle(cx, cy, 38.5f).Stroke(3f), Rgba.FromHex(0x2E86FF));
        var blue = (Paint)Rgba.FromHex(0x2E86FF);
        // This arc runs from 200 to 330 degrees and the next from 20 to 150. That leaves two gaps
        // of 50 degrees, where the arrowheads at 330 and 150 fit.
        c.Fill(new Arc(cx, cy, 21, 200f, 130f, 7f), blue);
        c.Fill(new Arc(cx, cy, 21, 20f, 130f, 7f), blue);
        ArrowHead(c, cx, cy, 21, 330f, blue);
        ArrowHead(c, cx, cy, 21, 150f, blue);
    }

    /// <summary>
    /// Draws a triangle at the given angle on a circle, pointing clockwise along it. The angle has
    /// to be the end of an arc with the same centre and radius, or the head floats free of its
    /// tail.
    /// </summary>
    private static void ArrowHead(ArtCanvas c, float cx, float cy, float r, float deg, Paint p)
    {
        float a = deg * MathF.PI / 180f;
        var tip = V(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        var dir = V(-MathF.Sin(a), MathF.Cos(a)); // clockwise tangent
        var n = V(MathF.Cos(a), MathF.Sin(a));
        // The real point lies 10 pixels further along the tangent, and the base starts 3 behind
        // the arc's end so that no gap shows. For 330 degrees in the swap button the arc ends near
        // (66, 37) and the point is near (71, 46).
        var p0 = tip + dir * 10f;
        c.Fill(new Polygon(p0, tip - dir * 3f + n * 9f, tip - dir * 3f - n * 9f).Grow(1f), p);
    }

    // ---- creatures and effects -------------------------------------------------------------------

    private static void GoldStar(ArtCanvas c, float cx, float cy, float outer, float glow)
    {
        // The notches and the rounding are fractions of the outer radius, so the star keeps its
        // form at any size. The 2.5-pixel rim below does not scale.
        var star = RoundStar(cx, cy, outer, outer * 0.5f, outer * 0.1f);
        // A glow of zero skips the halo, which is how StarIcon gets a star without one.
        if (glow > 0) c.Glow(star, Palette.GoldLight.WithAlpha(150), glow);
        c.Glow(star.Move(0, 2), new Rgba(120, 60, 0, 110), 3f);
        c.Fill(star, Palette.GoldDark);
        c.Fill(star.Grow(-2.5f), new LinearPaint(0, cy - outer, 0, cy + outer, new GradientStops((0f, Rgba.FromHex(0xFFF3A6)), (0.55f, Palette.Gold), (1f, Rgba.FromHex(0xF29A12)))));
        c.Fill(RoundStar(cx, cy, outer * 0.5f, outer * 0.25f, outer * 0.05f).Move(-outer * 0.1f, -outer * 0.12f), Rgba.White, 0.35f);
    }

    private static void TargetStar(ArtCanvas c) => GoldStar(c, 48, 50, 36, 10f);

    /// <summary>
    /// The frame repeats after three and must not be negative, since the remainder would then give
    /// a negative index into the swing table.
    /// </summary>
    private static void Bug(ArtCanvas c, int frame)
    {
        float cx = 48, cy = 52;
        var leg = (Paint)Rgba.FromHex(0x2A2340);
        float[] swing = [-14f, 0f, 14f];
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 3; i++)
            {
                // Neighbouring legs are one step apart, and the right side runs one step ahead of
                // the left. In frame 0 the left legs swing by -14, 0 and 14 and the right ones by
                // 0, 14 and -14.
                float phase = swing[(frame + i + (side > 0 ? 1 : 0)) % 3];
                float y0 = cy - 8 + i * 10;
                // Multiplying by the side mirrors the angle. With a swing of -14 the front leg
                // points to -42 degrees on the right and to 222 on the left.
                float a = (side > 0 ? 0f : 180f) + (i - 1) * 28f * side + phase * side;
                float rad = a * MathF.PI / 180f;
                // The vertical reach is 20 against 32 sideways, so the legs splay outwards. Their
                // inner ends are hidden by the shell drawn later.
                c.Fill(new Segment(cx, y0, cx + MathF.Cos(rad) * 32, y0 + MathF.Sin(rad) * 20, 4f), leg);
            }
        c.Fill(new Circle(cx, cy - 24, 13), Rgba.FromHex(0x2A2340));
        c.Fill(new Segment(cx - 5, cy - 34, cx - 12, cy - 44, 2.5f).Union(new Segment(cx + 5, cy - 34, cx + 12, cy - 44, 2.5f)), leg);
        c.Fill(new Circle(cx - 12, cy - 44, 3.5f).Union(new Circle(cx + 12, cy - 44, 3.5f)), leg);
        var shell = new Ellipse(cx, cy + 4, 26, 29);
        c.Glow(shell.Move(0, 2), new Rgba(30, 10, 20, 110), 3f);
        c.Fill(shell, new RadialPaint(cx - 8, cy - 8, 40, new GradientStops(Rgba.FromHex(0xFF8A8A), Rgba.FromHex(0xD81E36))));
        c.Fill(new Segment(cx, cy - 24, cx, cy + 32, 2.5f), Rgba.FromHex(0x2A2340));
        foreach (var (dx, dy, r) in new[] { (-13f, -4f, 5.5f), (13f, -4f, 5.5f), (-11f, 14f, 4.5f), (11f, 14f, 4.5f), (-4f, 28f, 2.8f), (4f, 28f, 2.8f) })
            c.Fill(new Circle(cx + dx, cy + dy, r), Rgba.FromHex(0x2A2340));
        // The eyes come after the shell because its top edge, at cy - 25, would cover their lower
        // part.
        for (int side = -1; side <= 1; side += 2)
        {
            c.Fill(new Circle(cx + side * 5.5f, cy - 27, 4.5f), Rgba.White);
            c.Fill(new Circle(cx + side * 5.5f, cy - 28, 2.2f), Rgba.FromHex(0x121018));
        }
        c.Glow(new Ellipse(cx - 10, cy - 10, 7, 4, -30f), Rgba.White.WithAlpha(170), 2f);
    }

    /// <summary>
    /// The hot pot keeps the plain pot's shape and adds a halo, warmer colours and flames, so one
    /// can replace the other in place.
    /// </summary>
    private static void Pot(ArtCanvas c, bool hot)
    {
        float cx = 80;
        var top = hot ? Rgba.FromHex(0xFF8A3A) : Rgba.FromHex(0xE8885A);
        var bottom = hot ? Rgba.FromHex(0xD8261A) : Rgba.FromHex(0xA8482A);
        if (hot) c.Glow(new RoundRect(26, 40, 108, 100, 30), Rgba.FromHex(0xFF6A1C).WithAlpha(150), 12f);
        // Grow(12) rounds the corners and widens the shape, so the body really spans y 28 to 136
        // and its top tucks under the rim.
        var body = new Polygon(V(30, 40), V(130, 40), V(118, 124), V(42, 124)).Grow(12f);
        c.Glow(body.Move(0, 3), new Rgba(40, 16, 10, 110), 4f);
        c.Fill(body, new LinearPaint(0, 30, 0, 140, new GradientStops(top, bottom)));
        c.Fill(new RoundRect(38, 64, 84, 38, 12), Palette.Cream);
        c.Fill(new RoundRect(38, 64, 84, 38, 12).Grow(-1f).Stroke(2f), bottom.Dark(0.2f), 0.5f);
        var rim = new RoundRect(10, 24, 140, 26, 13);
        c.Fill(rim, new LinearPaint(0, 24, 0, 50, new GradientStops(top.Light(0.35f), top.Dark(0.1f))));
        c.Fill(rim.Grow(-1f).Stroke(2f), bottom.Dark(0.3f), 0.6f);
        c.Fill(new Ellipse(cx, 32, 60, 5), bottom.Dark(0.45f), 0.7f);
        c.Glow(new RoundRect(44, 110, 14, 10, 5), Rgba.White.WithAlpha(60), 3f);
        c.Glow(new Ellipse(40, 74, 4, 14), Rgba.White.WithAlpha(90), 3f);
        if (hot)
            for (int i = 0; i < 4; i++)
            {
                // Flames stand at x 34, 65, 96 and 127, nearly centred on the pot, and alternate
                // between sizes 26 and 20.
                float x = 34 + i * 31;
                var f = Flame(x, 18, 26 - (i % 2) * 6);
                c.Glow(f, Rgba.FromHex(0xFF8A1C).WithAlpha(170), 4f);
                c.Fill(f, new LinearPaint(0, 4, 0, 30, new GradientStops(Rgba.FromHex(0xFFF1A0), Rgba.FromHex(0xFF6A12))));
            }
    }

    private static void Splash(ArtCanvas c)
    {
        // One gradient in canvas coordinates is shared by the jets and drops, so their colour
        // depends on height: pale at the top, deeper blue near the pool.
        var water = new LinearPaint(0, 30, 0, 110, new GradientStops(Rgba.FromHex(0xE4F8FF), Rgba.FromHex(0x48B8F0)));
        c.Fill(new Ellipse(C, 100, 44, 10), Rgba.FromHex(0x48B8F0), 0.6f);
        for (int i = 0; i < 7; i++)
        {
            // Seven jets fan from -160 to about -20 degrees, which is upwards because y points
            // down. The odd ones are longer and thinner.
            float a = (-160f + i * 23.3f) * MathF.PI / 180f;
            float len = 30 + (i % 2) * 16;
            float x1 = C + MathF.Cos(a) * len * 1.3f, y1 = 96 + MathF.Sin(a) * len;
            c.Fill(new Segment(C + MathF.Cos(a) * 16, 96 + MathF.Sin(a) * 6, x1, y1, 7f - (i % 2) * 2), water, 0.9f);
            // Uses larger factors than the jet's tip (1.7 and 1.4 against 1.3 and 1), so the drop
            // has broken away along roughly the same path.
            c.Fill(new Circle(C + MathF.Cos(a) * len * 1.7f, 96 + MathF.Sin(a) * len * 1.4f, 5f - (i % 3)), water);
        }
    }

    private static void BurstParticle(ArtCanvas c)
    {
        c.Glow(new Circle(16, 16, 4), Rgba.White.WithAlpha(170), 10f);
        c.Fill(Star(16, 16, 14, 3.5f, 4), Rgba.White);
    }

    private static void ChainParticle(ArtCanvas c)
    {
        // Stroking the outline makes the link hollow, so growing it for the dark layer widens the
        // line both outwards and into the hole.
        var link = new RoundRect(5, 10, 22, 12, 6).Rotate(-30f, 16, 16).Stroke(4.5f);
        c.Fill(link.Grow(1.2f), Rgba.FromHex(0x3C4250));
        c.Fill(link, new LinearPaint(0, 6, 0, 26, new GradientStops(Rgba.FromHex(0xF1F4F8), Rgba.FromHex(0x8F98A8))));
    }

    /// <summary>
    /// The streak is clear at the top and brightest at its lower end, so it reads as falling down;
    /// turned over, it would seem to rise.
    /// </summary>
    private static void RainStreak(ArtCanvas c) =>
        c.Fill(new Segment(4, 3, 4, 61, 3f), new LinearPaint(0, 0, 0, 64, new GradientStops(Rgba.White.WithAlpha(0), Rgba.White.WithAlpha(210))));

    private static void Butterfly(ArtCanvas c, int frame)
    {
        // Frame 0 has the wings open and any other number folds them. Only widths and sideways
        // offsets shrink: the upper wing's centre moves from 20 to 8.4 pixels off the body, while
        // its height stays the same.
        float cx = 48, cy = 48, squash = frame == 0 ? 1f : 0.42f;
        var upper = new GradientStops(Rgba.FromHex(0xFFB36A), Rgba.FromHex(0xFF5A8C));
        for (int side = -1; side <= 1; side += 2)
        {
            var up = new Ellipse(cx + side * 20 * squash, cy - 12, 20 * squash + 2, 18, side * 20f);
            var low = new Ellipse(cx + side * 15 * squash, cy + 14, 14 * squash + 2, 13, -side * 20f);
            // Both dark edges go down before either wing is filled, so on one side no edge line
            // crosses the place where the two wings overlap.
            c.Fill(up.Grow(2), Rgba.FromHex(0x8A2A56));
            c.Fill(low.Grow(2), Rgba.FromHex(0x8A2A56));
            c.Fill(up, new RadialPaint(cx, cy, 40, upper));
            c.Fill(low, new RadialPaint(cx, cy, 30, new GradientStops(Rgba.FromHex(0xFFD36A), Rgba.FromHex(0xFF8A3A))));
            c.Fill(new Circle(cx + side * 24 * squash, cy - 14, 5 * squash + 1), Rgba.White, 0.85f);
        }
        c.Fill(new RoundRect(cx - 4, cy - 22, 8, 44, 4), Rgba.FromHex(0x3A2A40));
        // The left feeler sweeps 270 to 340 degrees and the right one 200 to 270, mirror images
        // that meet near the head.
        c.Fill(new Arc(cx - 10, cy - 24, 10, 270f, 70f, 2f).Union(new Arc(cx + 10, cy - 24, 10, 200f, 70f, 2f)), Rgba.FromHex(0x3A2A40));
    }

    // ---- board -----------------------------------------------------------------------------------

    /// <summary>The play screen's backdrop skies, top, middle and bottom, one for every five levels.</summary>
    internal static readonly (uint Top, uint Middle, uint Bottom)[] BackgroundSkies =
    [
        (0x9FD8FF, 0xCDE3FF, 0xF2D9FF),
        (0xFFD9A8, 0xFFEBCC, 0xFFF6E0),
        (0xA8E8C8, 0xD4F4E2, 0xEEFBE8),
        (0xC8B8F4, 0xE2D8FA, 0xFBE0EE),
    ];

    private static void Background(ArtCanvas c) => Background(c, 0);

    /// <summary>
    /// The sky is an index into BackgroundSkies and is not wrapped here: a number outside 0 to 3
    /// throws, so the caller has to bring it into range.
    /// </summary>
    private static void Background(ArtCanvas c, int sky)
    {
        float w = c.Width, h = c.Height;
        var (top, middle, bottom) = BackgroundSkies[sky];
        c.FillAll(new LinearPaint(0, 0, 0, h, new GradientStops((0f, Rgba.FromHex(top)), (0.55f, Rgba.FromHex(middle)), (1f, Rgba.FromHex(bottom)))));
        // A quiet pattern of soft rings and dots.
        uint seed = 2024;
        // The seed does not depend on the sky, so the four backdrops have the same pattern at the
        // same size. Each ring uses four numbers, in the order x, y, radius, opacity; reordering
        // them changes the whole picture.
        float Next() { seed = seed * 1664525 + 1013904223; return (seed >> 8) / 16777216f; }
        for (int i = 0; i < 26; i++)
        {
            float x = Next() * w, y = Next() * h, r = 18 + Next() * 50;
            c.Fill(new Circle(x, y, r), Rgba.White, 0.06f + Next() * 0.05f);
            c.Fill(new Circle(x, y, r).Stroke(2.5f), Rgba.White, 0.12f);
        }
        // Integer division numbers the rows, and odd rows start 24 further right: y 24 starts at x
        // 12, y 72 at 36, y 120 at 12 again. This staggers the dots.
        for (int y = 24; y < h; y += 48)
            for (int x = ((y / 48) % 2) * 24 + 12; x < w; x += 48)
                c.Fill(new Circle(x, y, 2.2f), Rgba.White, 0.22f);
    }

    private static void WallSide(ArtCanvas c)
    {
        c.Fill(new RoundRect(0, 0, 32, 256, 0), new LinearPaint(0, 0, 32, 0, new GradientStops((0f, Rgba.FromHex(0x4B33B8)), (0.45f, Rgba.FromHex(0x9C86FF)), (1f, Rgba.FromHex(0x5B40D0)))));
        c.Fill(new RoundRect(12, 0, 5, 256, 0), Rgba.White, 0.25f);
        // Studs at 32, 96, 160 and 224 leave half a step at each end, so two copies stacked on top
        // of each other keep the 64-pixel spacing across the join.
        for (int i = 0; i < 4; i++)
        {
            float y = 32 + i * 64;
            c.Fill(new Circle(16, y, 6), Palette.Gold);
            c.Fill(new Circle(15, y - 1.5f, 2.5f), Palette.GoldLight);
        }
    }

    private static void WallTop(ArtCanvas c)
    {
        c.Fill(new RoundRect(0, 0, 256, 28, 0), new LinearPaint(0, 0, 0, 28, new GradientStops(Rgba.FromHex(0x9C86FF), Rgba.FromHex(0x4B33B8))));
        // Clipping at y 26 leaves half discs hanging to y 38. Their colour is the last one of the
        // bar's gradient, so they seem to be part of it.
        for (int i = 0; i < 8; i++)
            c.Fill(new Circle(16 + i * 32, 26, 12).Intersect(new RoundRect(0, 26, 256, 14, 0)), Rgba.FromHex(0x4B33B8));
        c.Fill(new RoundRect(0, 5, 256, 4, 0), Rgba.White, 0.3f);
        for (int i = 0; i < 4; i++)
            c.Fill(new Circle(32 + i * 64, 17, 4.5f), Palette.Gold);
    }

    // ---- interface -------------------------------------------------------------------------------

    private static void Panel(ArtCanvas c)
    {
        var outer = new RoundRect(6, 4, 116, 116, 34);
        c.Glow(outer.Move(0, 4), new Rgba(30, 16, 60, 120), 6f);
        c.Fill(outer, Rgba.FromHex(0x6A4FE0));
        // Inset by 6 on each side, with a corner radius 6 smaller than the outer one (28 against
        // 34), which keeps the border equally wide round the corners.
        c.Fill(new RoundRect(12, 10, 104, 104, 28), new LinearPaint(0, 10, 0, 114, new GradientStops(Rgba.FromHex(0xFFFDF6), Rgba.FromHex(0xFFEFD2))));
    }

    private static void Button(ArtCanvas c, bool pressed)
    {
        // The bottom edge stays at y 80 in both states, while the face moves from 4-71 to 10-77.
        // The button therefore sinks into its base and its footprint does not jump.
        float lip = pressed ? 3 : 9, top = pressed ? 10 : 4;
        var shape = new RoundRect(6, top, 180, 84 - top - 4, 30);
        c.Glow(new RoundRect(6, top + 3, 180, 84 - top - 4, 30), new Rgba(20, 40, 10, 100), 4f);
        c.Fill(shape, Rgba.FromHex(0x1F8A3A));
        var face = new RoundRect(6, top, 180, 84 - top - 4 - lip, 30);
        var faceTop = pressed ? Rgba.FromHex(0x5ACB62) : Rgba.FromHex(0x7BE86E);
        c.Fill(face, new LinearPaint(0, top, 0, 84 - lip, new GradientStops(faceTop, Rgba.FromHex(0x2FB64A))));
        c.Fill(new RoundRect(22, top + 6, 148, 14, 7), Rgba.White, pressed ? 0.2f : 0.35f);
    }

    private static void StarIcon(ArtCanvas c, bool full)
    {
        if (full) { GoldStar(c, 48, 50, 40, 0f); return; }
        // The same centre and proportions that GoldStar derives from an outer radius of 40 (20 and
        // 4), so the empty star has the outline of the full one.
        var star = RoundStar(48, 50, 40, 20, 4f);
        c.Fill(star, Rgba.FromHex(0x5A5A86));
        c.Fill(star.Grow(-3f), new LinearPaint(0, 10, 0, 90, new GradientStops(Rgba.FromHex(0xA6A8CC), Rgba.FromHex(0x7C7EA8))));
    }

    private static void ScoreBarFrame(ArtCanvas c)
    {
        var outer = new RoundRect(1, 1, 398, 42, 21);
        c.Fill(outer, Rgba.FromHex(0x3A2A8C));
        // The trough has exactly the rectangle and corner radius that ScoreBarFill fills, so the
        // fill sits in it when both pictures are drawn at the same place. Change the two together.
        c.Fill(new RoundRect(5, 5, 390, 34, 17), Rgba.FromHex(0x1E1650), 0.55f);
        c.Fill(new RoundRect(2.5f, 2.5f, 395, 39, 19.5f).Stroke(2f), Rgba.White, 0.35f);
    }

    private static void ScoreBarFill(ArtCanvas c)
    {
        var fill = new RoundRect(5, 5, 390, 34, 17);
        c.Fill(fill, new LinearPaint(0, 5, 0, 39, new GradientStops((0f, Rgba.FromHex(0xFFE36A)), (0.5f, Rgba.FromHex(0xFFB21A)), (1f, Rgba.FromHex(0xFF7A1C)))));
        c.Fill(new RoundRect(14, 9, 372, 8, 4), Rgba.White, 0.45f);
    }

    private static void GemIcon(ArtCanvas c)
    {
        var outline = new Polygon(V(18, 12), V(46, 12), V(58, 26), V(32, 56), V(6, 26)).Grow(1.5f);
        c.Glow(outline.Move(0, 2), new Rgba(60, 0, 40, 110), 3f);
        c.Fill(outline, Rgba.FromHex(0xB0125A));
        c.Fill(new Polygon(V(18, 13), V(46, 13), V(57, 26), V(32, 55), V(7, 26)), new LinearPaint(0, 12, 0, 56, new GradientStops(Rgba.FromHex(0xFF8FC8), Rgba.FromHex(0xE01E78))));
        // The facets reuse the corners (7, 26), (57, 26) and (32, 55) of the shape above, so
        // moving one of those means moving it in each polygon.
        c.Fill(new Polygon(V(7, 26), V(57, 26), V(32, 55)), Rgba.FromHex(0xC8125E), 0.45f);
        c.Fill(new Polygon(V(22, 26), V(42, 26), V(32, 55)), Rgba.FromHex(0xFF6AB0), 0.55f);
        c.Fill(new Polygon(V(18, 13), V(28, 13), V(22, 26), V(9, 26)), Rgba.White, 0.55f);
    }

    private static void HeartIcon(ArtCanvas c)
    {
        var heart = Heart(32, 32, 52);
        c.Glow(heart.Move(0, 2), new Rgba(90, 0, 20, 110), 3f);
        c.Fill(heart, Rgba.FromHex(0xB8102A));
        // Shrinking the heart by 2.5 leaves the darker one beneath as an even rim.
        c.Fill(heart.Grow(-2.5f), new RadialPaint(22, 18, 50, new GradientStops(Rgba.FromHex(0xFF8A96), Rgba.FromHex(0xE8203A))));
        c.Glow(new Ellipse(20, 19, 7, 4, -40f), Rgba.White.WithAlpha(210), 2f);
    }

    /// <summary>
    /// The base for PauseIcon and CloseIcon. It has to be called before the symbol is drawn,
    /// because its opaque discs would cover it.
    /// </summary>
    private static void RoundIcon(ArtCanvas c, Rgba color)
    {
        c.Glow(new Circle(32, 34, 28), new Rgba(20, 10, 40, 110), 3f);
        c.Fill(new Circle(32, 32, 28), color.Dark(0.35f));
        c.Fill(new Circle(32, 32, 25.5f), new LinearPaint(0, 6, 0, 58, new GradientStops(color.Light(0.35f), color)));
        c.Fill(new Ellipse(32, 17, 16, 6), Rgba.White, 0.3f);
    }

    private static void PauseIcon(ArtCanvas c)
    {
        RoundIcon(c, Palette.Blue);
        // The bars span x 21 to 29 and 35 to 43, which balances them about the disc's centre at
        // 32.
        c.Fill(new RoundRect(21, 19, 8, 26, 3.5f).Union(new RoundRect(35, 19, 8, 26, 3.5f)), Rgba.White);
    }

    private static void CloseIcon(ArtCanvas c)
    {
        RoundIcon(c, Palette.Red);
        c.Fill(new Segment(22, 22, 42, 42, 7f).Union(new Segment(42, 22, 22, 42, 7f)), Rgba.White);
    }

    private static void Ribbon(ArtCanvas c)
    {
        // Two folded tails behind the band, then the band with a light top edge.
        var tailLeft = new Polygon(V(2, 30), V(40, 30), V(40, 86), V(2, 86), V(16, 58));
        // The left tail mirrored about x 128 (254 = 256 - 2). The point at x 240 cuts the notch,
        // and the inner 18 pixels disappear under the band.
        var tailRight = new Polygon(V(254, 30), V(216, 30), V(216, 86), V(254, 86), V(240, 58));
        c.Fill(tailLeft.Union(tailRight), Rgba.FromHex(0x8E1F5C));
        c.Glow(new RoundRect(22, 12, 212, 66, 14).Move(0, 3), new Rgba(40, 0, 30, 110), 4f);
        c.Fill(new RoundRect(22, 10, 212, 66, 14), Rgba.FromHex(0xA8246C));
        c.Fill(new RoundRect(25, 13, 206, 58, 11), new LinearPaint(0, 13, 0, 71, new GradientStops(Rgba.FromHex(0xFF6FAE), Rgba.FromHex(0xD93A86))));
        c.Fill(new RoundRect(34, 17, 188, 10, 5), Rgba.White, 0.3f);
    }

    private static void Gift(ArtCanvas c)
    {
        var box = new RoundRect(16, 50, 96, 70, 10);
        c.Glow(box.Move(0, 4), new Rgba(40, 10, 40, 120), 5f);
        c.Fill(box, new LinearPaint(0, 50, 0, 120, new GradientStops(Rgba.FromHex(0x58C8FF), Rgba.FromHex(0x2A7FE0))));
        // The lid is 6 pixels wider than the box on each side and overlaps its top by 10, so no
        // gap shows between them.
        var lid = new RoundRect(10, 36, 108, 24, 8);
        c.Fill(lid, new LinearPaint(0, 36, 0, 60, new GradientStops(Rgba.FromHex(0x8ADCFF), Rgba.FromHex(0x3A95EA))));
        // Painted after both box and lid so that it runs unbroken from y 36 to 120, centred on x
        // 64 like the box.
        c.Fill(new RoundRect(56, 36, 16, 84, 3), Rgba.FromHex(0xFFC83A));
        c.Fill(new Ellipse(46, 28, 18, 11, -25f).Union(new Ellipse(82, 28, 18, 11, 25f)), Rgba.FromHex(0xFFB21A));
        // The knot comes after the two loops to hide where they meet.
        c.Fill(new Circle(64, 34, 8), Rgba.FromHex(0xFFE07A));
        c.Fill(new RoundRect(20, 40, 60, 6, 3), Rgba.White, 0.35f);
    }
}
