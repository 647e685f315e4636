using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Level;

namespace Poplar.Game.Tests.Aim;

public sealed class AimLinePredictionTests
{
    private static void Near(Vector2 expected, Vector2 actual, int digits = 3)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
    }

    [Fact]
    public void Right_wall_hit_bends_the_line_once_toward_the_mirror_image()
    {
        using var rig = new AimRig();
        rig.Wall("RightBorder", 3f);
        rig.AimAt(new Vector2(1f, -3f));

        Assert.True(rig.Line.draw);
        Assert.Equal(180f, rig.Line.addAngle);
        Near(new Vector2(0f, -4f), rig.W0);
        Near(new Vector2(3f, -1f), rig.W1);
        Near(new Vector2(-70.711f, 70.711f), rig.W2);

        var (first, bent) = rig.PlaceAndReadShown();
        // 4.243 units to the wall: dots 0 to 14 (t = 0 .. 4) are placed, 15 and 16 are not.
        Assert.Equal(Enumerable.Range(0, 17).Select(i => i <= 14), first);
        var u = Vector2.Normalize(new Vector2(1f, 1f));
        for (int i = 0; i <= 14; i++) Near(new Vector2(0f, -4f) + i / 3.5f * u, AimRig.Placed(rig.Line.pointers[i]));
        Assert.All(bent, Assert.True);
        Near(new Vector2(3f, -1f), AimRig.Placed(rig.Line.pointers2[0]));
        Near(new Vector2(2.795f, -0.801f), AimRig.Placed(rig.Line.pointers2[1]));
        Near(new Vector2(2.590f, -0.602f), AimRig.Placed(rig.Line.pointers2[2]));
        Assert.Equal(-1, rig.Line.positionScanBall);
    }

    public static TheoryData<float, float> Swings => new()
    {
        // From the right wall to the left one, and back.
        { 1f, -1f },
        { -1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Swings))]
    public void Side_of_the_bounce_is_judged_from_the_previous_frame(float fromSide, float toSide)
    {
        using var rig = new AimRig();
        rig.Wall("RightBorder", 3f);
        rig.Wall("LeftBorder", -3f);
        // Two frames on the first side let addAngle settle for that side.
        rig.AimAt(new Vector2(fromSide, -3f), frames: 2);
        Assert.True(rig.W2.Y > 0, "settled on the first side, the bent part goes up");

        rig.AimAt(new Vector2(toSide, -3f));
        Near(new Vector2(3f * toSide, -1f), rig.W1);
        Assert.Equal(fromSide > 0 ? 180f : 0f, rig.Line.addAngle);
        // A half-turn too far: the bent part points down for this one frame.
        Near(new Vector2(70.711f * toSide, -70.711f), rig.W2);

        rig.AimAt(new Vector2(toSide, -3f));
        Assert.Equal(toSide > 0 ? 180f : 0f, rig.Line.addAngle);
        Near(new Vector2(-70.711f * toSide, 70.711f), rig.W2);
    }

    [Theory]
    [InlineData(0.2f, -1)] // only the probes of dots 0 and 1 reach it
    [InlineData(4f / 7f, 2)] // dot 2 stands on it
    [InlineData(6f / 3.5f, 6)]
    public void Dots_nearest_the_launcher_never_count_as_touching(float distance, int expected)
    {
        using var rig = new AimRig();
        // Probe 0.23 plus shape 0.03 reaches less than the dot spacing of 1/3.5: one dot touches at most.
        rig.Bubble(new Vector2(0f, -4f + distance), searchRadius: 0.03f, solid: false);
        rig.AimAt(new Vector2(0f, 0f));
        Assert.Equal(expected, rig.Line.positionScanBall);
    }

    [Fact]
    public void Touching_dot_is_the_last_shown_and_picks_the_nearest_free_cell()
    {
        using var rig = new AimRig();
        // A bubble straight above, met by the probe of dot 8 (t = 2.286).
        rig.Bubble(new Vector2(0f, -4f + 2.4f), searchRadius: 0.1f, solid: false);
        var taken = rig.Cell(new Vector2(0f, -4f + 8 / 3.5f), busy: rig.Runtime.CreateObject("ball_x"));
        var far = rig.Cell(new Vector2(0.12f, -4f + 8 / 3.5f));
        var near = rig.Cell(new Vector2(-0.05f, -4f + 8 / 3.5f));
        rig.AimAt(new Vector2(0f, 0f));

        int touching = rig.Line.positionScanBall;
        Assert.Equal(8, touching);
        var (first, _) = rig.PlaceAndReadShown();
        Assert.Equal(Enumerable.Range(0, 17).Select(i => i <= touching), first);
        Assert.Same(near.SceneObject, rig.Builder.targetBall);
        Assert.Equal(near.Transform.Position, rig.Ghost.Transform.Position);
        Assert.NotSame(taken.SceneObject, rig.Builder.targetBall);
        Assert.NotSame(far.SceneObject, rig.Builder.targetBall);
    }

    [Fact]
    public void Bubble_ends_the_first_part_and_with_no_touching_dot_the_prediction_is_cleared()
    {
        using var rig = new AimRig();
        var cell = rig.Cell(new Vector2(0f, 0f));
        rig.Builder.targetBall = cell.SceneObject;
        rig.Ghost.Transform.Position = new Vector3(0f, 0f, 0f);
        // The line cast meets this bubble 5.75 units up, beyond the farthest dot (4.571): nothing touches.
        rig.Bubble(new Vector2(0f, 2f), searchRadius: 0.1f);
        rig.AimAt(new Vector2(0f, 0f));

        Near(new Vector2(0f, 1.75f), rig.W1);
        Assert.Equal(rig.W1, rig.W2);
        var (first, bent) = rig.PlaceAndReadShown();
        Assert.All(first, Assert.True);
        Assert.All(bent, Assert.False);
        Assert.Equal(-1, rig.Line.positionScanBall);
        Assert.True(rig.Builder.targetBall == null);
        Assert.Equal(new Vector3(-999f, -999f, 0f), rig.Ghost.Transform.Position);
    }

    public enum Blocker { NextBubble, Water, Popped }

    [Theory]
    [InlineData(Blocker.NextBubble)]
    [InlineData(Blocker.Water)]
    [InlineData(Blocker.Popped)]
    public void First_bubble_a_probe_reports_decides_even_over_others_behind_it(Blocker kind)
    {
        using var rig = new AimRig();
        var at = new Vector2(0f, -4f + 3 / 3.5f);
        var first = rig.Bubble(at, kind == Blocker.Water ? BallColor.water : BallColor.red, searchRadius: 0.03f, solid: false);
        if (kind == Blocker.NextBubble) rig.NextCell.busy = first.SceneObject;
        if (kind == Blocker.Popped) first.destroyed = true;
        // A plain bubble a little farther from dot 3 that its probe overlaps as well.
        rig.Bubble(at + new Vector2(0.2f, 0f), searchRadius: 0.03f, solid: false);
        rig.AimAt(new Vector2(0f, 0f));

        Assert.Equal(-1, rig.Line.positionScanBall);
    }

    [Fact]
    public void Plain_bubble_in_the_same_place_stops_the_prediction()
    {
        using var rig = new AimRig();
        rig.Bubble(new Vector2(0f, -4f + 3 / 3.5f), BallColor.red, searchRadius: 0.03f, solid: false);
        rig.Bubble(new Vector2(0.2f, -4f + 3 / 3.5f), BallColor.red, searchRadius: 0.03f, solid: false);
        rig.AimAt(new Vector2(0f, 0f));
        Assert.Equal(3, rig.Line.positionScanBall);
    }

    [Theory]
    [InlineData(ModeGame.Vertical, Layers.Default, 13)]
    [InlineData(ModeGame.Animals, Layers.Default, 13)]
    [InlineData(ModeGame.Rounded, Layers.Default, -1)]
    // The top is found by its name on whatever layer it stands, except one no probe reports.
    [InlineData(ModeGame.Vertical, Layers.FallingBall, 13)]
    [InlineData(ModeGame.Vertical, Layers.IgnoreRaycast, -1)]
    public void Top_border_stops_the_prediction_except_in_rounded_levels(ModeGame mode, int layer, int expected)
    {
        using var rig = new AimRig();
        LevelData.mode = mode;
        rig.Bar("TopBorder", -0.1f, layer);
        rig.AimAt(new Vector2(0f, 0f));
        Assert.Equal(expected, rig.Line.positionScanBall);
    }

    [Theory]
    [InlineData("GameOverBorder", 3f)]
    [InlineData("borderForRoundedLevels", 3f)]
    [InlineData("InnerWall", 2f)]
    public void Only_side_walls_bounce_the_line(string name, float expectedHitX)
    {
        using var rig = new AimRig();
        rig.Wall("RightBorder", 3f);
        rig.Wall(name, 2f);
        rig.AimAt(new Vector2(1f, -3f));
        Near(new Vector2(expectedHitX, expectedHitX - 4f), rig.W1);
    }

    [Fact]
    public void Dots_at_or_above_the_end_bar_are_switched_off()
    {
        using var rig = new AimRig(endBarY: -4f + 5 / 3.5f);
        rig.AimAt(new Vector2(0f, 0f));
        for (int i = 0; i < 17; i++)
            Assert.Equal(i < 5, rig.Line.pointers[i]!.ActiveSelf);
    }

    [Fact]
    public void A_hidden_dot_whose_crawl_reaches_the_end_bar_still_switches_itself_off()
    {
        using var rig = new AimRig(endBarY: -4f + 5 / 3.5f);
        rig.AimAt(new Vector2(0f, 0f));
        rig.Host.PointerUp();
        // Dot 4 crawls toward dot 5, which stands at the end bar: in well under half a second it gets there.
        rig.Host.Step(30);
        Assert.False(AimRig.Shown(rig.Line.pointers[4]));
        Assert.False(rig.Line.pointers[4]!.ActiveSelf);
        Assert.True(rig.Line.pointers[3]!.ActiveSelf);
    }

    [Fact]
    public void Cast_that_crosses_nothing_keeps_the_last_way_points()
    {
        using var rig = new AimRig();
        rig.Wall("RightBorder", 3f);
        rig.AimAt(new Vector2(1f, -3f));
        var (w1, w2) = (rig.W1, rig.W2);
        rig.AimAt(new Vector2(-1f, -3f)); // no wall on the left
        Assert.Equal(w1, rig.W1);
        Assert.Equal(w2, rig.W2);
    }

    public static TheoryData<bool, int> ReplacedSlots => new()
    {
        // A slot of the first part, and one of the bent part.
        { false, 4 },
        { true, 1 },
    };

    [Theory]
    [MemberData(nameof(ReplacedSlots))]
    public void Dot_put_into_a_slot_after_the_line_has_run_is_the_one_placed_shown_and_hidden(bool bent, int slot)
    {
        using var rig = new AimRig();
        rig.Wall("RightBorder", 3f);
        rig.AimAt(new Vector2(1f, -3f));
        var set = bent ? rig.Line.pointers2 : rig.Line.pointers;
        var old = set[slot]!;
        var oldAt = AimRig.Placed(old);
        var fresh = rig.Runtime.Instantiate(rig.Line.pointer!, rig.Line.Transform.Position, rig.Line.Transform.Rotation);
        fresh.Transform.SetParent(rig.Line.Transform, true);
        set[slot] = fresh;

        var (first, bentShown) = rig.PlaceAndReadShown();
        Assert.True((bent ? bentShown : first)[slot]);
        Assert.True(AimRig.Shown(fresh));
        var expected = bent
            ? rig.W1 + slot / DrawLine.DotsPerUnit * Vector2.Normalize(rig.W2 - rig.W1)
            : rig.W0 + slot / DrawLine.DotsPerUnit * Vector2.Normalize(rig.W1 - rig.W0);
        Near(expected, AimRig.Placed(fresh));

        rig.Line.HidePoints();
        Assert.False(AimRig.Shown(fresh));
        // The dot taken out of the slot is no longer the line's: it keeps what it last had.
        Assert.True(AimRig.Shown(old));
        Assert.Equal(oldAt, AimRig.Placed(old));
    }

    [Fact]
    public void Released_pointer_hides_the_dots_and_leaves_the_prediction()
    {
        using var rig = new AimRig();
        rig.Bubble(new Vector2(0f, -4f + 2.4f), searchRadius: 0.1f, solid: false);
        var cell = rig.Cell(new Vector2(0f, -4f + 8 / 3.5f));
        rig.AimAt(new Vector2(0f, 0f));
        Assert.Same(cell.SceneObject, rig.Builder.targetBall);

        rig.Host.PointerUp();
        rig.Host.Step();
        Assert.False(rig.Line.draw);
        Assert.All(rig.Line.pointers, d => Assert.False(AimRig.Shown(d)));
        Assert.Same(cell.SceneObject, rig.Builder.targetBall);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 1)]
    public void Frames_nobody_aims_in_hide_a_dot_put_into_a_slot_and_keep_the_others_hidden(bool bent, int slot)
    {
        using var rig = new AimRig();
        rig.AimAt(new Vector2(0f, 0f));
        rig.Host.PointerUp();
        rig.Host.Step(2);
        Assert.All(rig.Line.pointers.Concat(rig.Line.pointers2), d => Assert.False(AimRig.Shown(d)));

        var set = bent ? rig.Line.pointers2 : rig.Line.pointers;
        var fresh = rig.Runtime.Instantiate(rig.Line.pointer!, rig.Line.Transform.Position, rig.Line.Transform.Rotation);
        // Shown, and with somewhere to crawl, so that it would not hide itself.
        fresh.GetComponent<SpriteRenderer>()!.Enabled = true;
        fresh.GetComponent<LinePoint>()!.nextPoint = new Vector2(1f, 1f);
        set[slot] = fresh;
        rig.Host.Step();
        Assert.False(AimRig.Shown(fresh));
        Assert.All(rig.Line.pointers.Concat(rig.Line.pointers2), d => Assert.False(AimRig.Shown(d)));

        // Shown again by the next aim, and hidden again once it is let go.
        rig.AimAt(new Vector2(0f, 0f));
        Assert.True(AimRig.Shown(set[slot]));
        rig.Host.PointerUp();
        rig.Host.Step();
        Assert.All(rig.Line.pointers.Concat(rig.Line.pointers2), d => Assert.False(AimRig.Shown(d)));
    }

    [Fact]
    public void Predicted_cell_is_frozen_while_a_shot_is_settling_and_dots_freeze_under_the_control_lock()
    {
        using var rig = new AimRig();
        rig.Bubble(new Vector2(0f, -4f + 2.4f), searchRadius: 0.1f, solid: false);
        var first = rig.Cell(new Vector2(0f, -4f + 8 / 3.5f));
        rig.AimAt(new Vector2(0f, 0f));
        Assert.Same(first.SceneObject, rig.Builder.targetBall);

        rig.Builder.prevScanMesh = true;
        rig.Wall("RightBorder", 3f);
        rig.AimAt(new Vector2(1f, -3f));
        Near(new Vector2(3f, -1f), rig.W1);
        Assert.Same(first.SceneObject, rig.Builder.targetBall);

        mainscript_StopControl(true);
        rig.AimAt(new Vector2(0f, 0f));
        Near(new Vector2(3f, -1f), rig.W1);
        mainscript_StopControl(false);
    }

    [Fact]
    public void Shown_dots_crawl_toward_the_next_dot_and_hidden_ones_keep_still_until_shown_again()
    {
        using var rig = new AimRig();
        var aim = new Vector2(0f, 0f);
        rig.AimAt(aim);
        var shown = rig.Line.pointers[3]!;
        var hidden = rig.Line.pointers[4]!;
        hidden.GetComponent<SpriteRenderer>()!.Enabled = false;
        var hiddenAt = hidden.Transform.Position;
        try
        {
            // Under the control lock the aim line leaves its dots as they are: only their own crawl moves them.
            mainscript_StopControl(true);
            for (int frame = 0; frame < 2; frame++)
            {
                AssertCrawls(rig, shown);
                Assert.Equal(hiddenAt, hidden.Transform.Position);
            }
            mainscript_StopControl(false);
            rig.AimAt(aim);
            Assert.True(AimRig.Shown(hidden));
            mainscript_StopControl(true);
            AssertCrawls(rig, hidden);
        }
        finally
        {
            mainscript_StopControl(false);
        }
    }

    [Fact]
    public void The_frame_that_shows_the_dots_again_takes_their_own_step_after_the_lines()
    {
        using var rig = new AimRig();
        var aim = new Vector2(0f, 0f);
        rig.AimAt(aim);
        rig.Host.PointerUp();
        rig.Host.Step(3);
        rig.AimAt(aim);
        // Straight up, all seventeen dots of the first part are placed: each has crawled one step from
        // where it was placed, and the last, with nowhere to crawl, has hidden itself.
        var dot = rig.Line.pointers[3]!;
        Assert.True(Vector2.Distance(AimRig.Placed(dot), dot.Transform.Position.XY()) > 0.01f, "the dot took no step");
        Assert.True(AimRig.Shown(dot));
        Assert.False(AimRig.Shown(rig.Line.pointers[16]));
    }

    public enum DotWake { ShownAgain, ShownWhileSwitchedOff, GivenSomewhereToCrawl }

    public static TheoryData<DotWake, int> WaitingDots()
    {
        var data = new TheoryData<DotWake, int>();
        // The last dot placed straight up has nowhere to crawl; dot 3 crawls toward dot 4, well below the end bar.
        foreach (var wake in Enum.GetValues<DotWake>())
            foreach (int slot in new[] { 16, 3 })
                data.Add(wake, slot);
        return data;
    }

    [Theory]
    [MemberData(nameof(WaitingDots))]
    public void A_hidden_dot_that_waits_takes_its_step_again_once_shown_or_given_a_new_crawl(DotWake wake, int slot)
    {
        using var rig = new AimRig();
        rig.AimAt(new Vector2(0f, 0f));
        rig.Host.PointerUp();
        rig.Host.Step(3);
        var dot = rig.Line.pointers[slot]!;
        var point = dot.GetComponent<LinePoint>()!;
        var look = dot.GetComponent<SpriteRenderer>()!;
        bool crawls = point.startPoint != point.nextPoint;
        Assert.Equal(slot != 16, crawls);
        Assert.False(AimRig.Shown(dot));
        Assert.True(point.WaitingHidden, $"{dot.Name} still takes its per-frame step while hidden");
        var still = dot.Transform.Position;
        rig.Host.Step(2);
        Assert.Equal(still, dot.Transform.Position);

        switch (wake)
        {
            case DotWake.ShownAgain:
                // Shown by someone other than the aim line, which keeps its dots as they are: only the
                // dot's own step moves it, or hides it again when it has nowhere to crawl.
                look.Enabled = true;
                Assert.False(point.WaitingHidden);
                if (crawls) AssertCrawls(rig, dot);
                else rig.Host.Step();
                Assert.Equal(crawls, AimRig.Shown(dot));
                break;
            case DotWake.ShownWhileSwitchedOff:
                dot.SetActive(false);
                look.Enabled = true;
                rig.Host.Step();
                dot.SetActive(true);
                Assert.True(AimRig.Shown(dot));
                if (crawls) AssertCrawls(rig, dot);
                else rig.Host.Step();
                Assert.Equal(crawls, AimRig.Shown(dot));
                break;
            case DotWake.GivenSomewhereToCrawl:
                // A point past the end bar: even a hidden dot crawls when the crawl may switch it off.
                var from = dot.Transform.Position.XY();
                point.nextPoint = new Vector2(from.X, rig.EndBar.Transform.Position.Y + 5f);
                Assert.False(point.WaitingHidden);
                rig.Host.Step();
                Assert.True(dot.Transform.Position.Y > from.Y + 0.01f, "the dot did not crawl");
                break;
        }
    }

    /// <summary>Runs a frame and checks that the dot came nearer the point it crawls to.</summary>
    private static void AssertCrawls(AimRig rig, SceneObject dot)
    {
        var from = dot.Transform.Position.XY();
        var towards = dot.GetComponent<LinePoint>()!.nextPoint;
        rig.Host.Step();
        Assert.True(Vector2.Distance(dot.Transform.Position.XY(), towards) < Vector2.Distance(from, towards) - 0.01f,
            $"{dot.Name} did not crawl toward the next dot");
    }

    private static void mainscript_StopControl(bool value) => Poplar.Game.Play.mainscript.StopControl = value;

    [Theory]
    [InlineData(135f, 180f, -70.711f, 70.711f)]
    [InlineData(45f, 0f, 70.711f, 70.711f)]
    [InlineData(90f, 0f, 100f, 0f)]
    public void Far_point_is_the_up_vector_turned_clockwise(float angle, float add, float x, float y)
    {
        var p = DrawLine.FarPoint(angle + add);
        Near(new Vector2(x, y), p);
    }
}
