/*
 * Runs the game scene on small boards and checks what boosters and bursting bubbles pop, what they
 * spare, and how they change the combo, the move count and the controller's current booster. A
 * board comes from Settled and the launcher bubble from ReadyShot or Boosted; the effect is then
 * set off by a pointer shot, by a landing forced through LandAt, or by calling the bubble's own
 * method. Bubbles are looked up by cell before the trigger, because a popped bubble gives up its
 * cell and a later lookup there throws. Plus-three tests share PickupTimes, which steps the scene
 * itself and returns when each pickup appeared.
 */
using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Bubbles;

/// <summary>
/// Boosters on the launcher bubble and the bursting board kinds, in the game scene on small boards.
/// Rows are written as in a level file: 1 blue, 2 green, 3 red, 19 large key, 31 plus-three,
/// 32 fire, 33 thunder.
/// </summary>
public sealed class BoosterTests
{
    private static readonly Vector3 AimUp = new(0f, 3f, 0f);

    /// <summary>
    /// Neither row has two equal colours side by side, and the second starts with the other colour,
    /// so stacking them in turn flips each column's colour from row to row.
    /// </summary>
    private const string BlueGreen = "1 2 1 2 1 2 1 2 1 2 1", GreenBlue = "2 1 2 1 2 1 2 1 2 1 2";

    /// <summary>Presses, holds and releases the pointer straight up.</summary>
    private static void Release(BubbleScene scene)
    {
        scene.Host.PointerDown(AimUp);
        // Press and release fall in different frames, so the scene runs with the pointer held down
        // before the release is handled by the last step.
        scene.Host.Step(3);
        scene.Host.PointerUp(AimUp);
        scene.Host.Step();
    }

    /// <summary>The board has glided into place and its top anchors are known.</summary>
    private static BubbleScene Settled(params string[] rows)
    {
        var scene = BubbleScene.Vertical(rows);
        scene.Host.RunFor(1f);
        // Comes after the glide and fills the nearBalls lists that the fire and spider tests read
        // as soon as this helper returns.
        scene.ConnectAll();
        return scene;
    }

    /// <summary>The ready launcher bubble with booster <paramref name="boost"/> on it, as the booster button puts it there.</summary>
    private static ball Boosted(BubbleScene scene, BoostType boost)
    {
        var shot = scene.ReadyShot();
        // The controller is told as well as the bubble. Tests later expect this value back at None
        // once the shot is spent, which would prove nothing had it not been set here.
        scene.Controller.boostType = boost;
        shot.SetBoost(boost);
        return shot;
    }

    /// <summary>Lands the shot in cell (row, column), as a shot aimed there does.</summary>
    private static void LandAt(BubbleScene scene, ball shot, int row, int column)
    {
        scene.Builder.EnableGridColliders();
        // StopBall gets the cell through this field, not as an argument, so it has to be set
        // first. The null passed below stands for the bubble that was hit: here the shot touched
        // none.
        scene.Builder.targetBall = scene.Builder.matrixGrid[row, column].SceneObject;
        shot.StopBall(true, null);
    }

    /// <summary>
    /// The name ending tells effect copies attached to the bubble from its other children.
    /// </summary>
    private static IEnumerable<string> EffectChildren(ball b) =>
        b.Transform.Children.Select(c => c.SceneObject.Name).Where(n => n.EndsWith("(Clone)", StringComparison.Ordinal));

    [Fact]
    public void A_second_booster_on_the_same_bubble_replaces_the_first_and_the_bubble_keeps_its_size()
    {
        using var scene = Settled(BlueGreen);
        var shot = scene.ReadyShot();
        // Taken before the first booster, so that a size change by either of the two would show at
        // the end.
        var size = shot.Transform.LocalScale;

        shot.SetBoost(BoostType.BombBallBoost);
        Assert.True(shot.fireBall);
        Assert.Equal([shot.SceneObject], shot.fireballArray);
        Assert.False(shot.CircleCollider!.Enabled);

        shot.SetBoost(BoostType.ColorBallBoost);
        // One frame passes before the children are listed, so that an effect taken off at the end
        // of a frame is gone by then.
        scene.Host.Step();

        // Compares the whole list: a bomb effect left behind or a doubled rainbow would both fail.
        Assert.Equal([ball.RainbowEffectName], EffectChildren(shot));
        Assert.False(shot.fireBall);
        Assert.Empty(shot.fireballArray);
        Assert.True(shot.colorBall);
        Assert.Equal(BoostType.ColorBallBoost, shot.CarriedBoost);
        Assert.Equal(ball.LooseTag, shot.SceneObject.Tag);
        Assert.Same(shot.boosts[0], shot.SpriteRenderer!.Sprite);
        Assert.Equal(size, shot.Transform.LocalScale);
    }

    /// <summary>Rows 0..21, column 0 red and the rest blue and green: a colour booster hits the red bubble of one row.</summary>
    private static string[] RedColumn() => Enumerable.Range(0, 22)
        .Select(r => "3 " + string.Join(' ', (r % 2 == 0 ? BlueGreen : GreenBlue).Split(' ').Skip(1))).ToArray();

    /// <summary>
    /// The top row is the hit row minus 12, but not below 0: 20 gives 8, 12 gives 0, and 5 would
    /// give -7 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(20, 8)]
    [InlineData(5, 0)]
    [InlineData(12, 0)]
    public void A_colour_booster_pops_the_hit_kind_in_the_hit_row_and_the_twelve_rows_above_and_nothing_below(int hitRow, int topRow)
    {
        using var scene = Settled(RedColumn());
        var reds = Enumerable.Range(0, 22).Select(r => scene.Bubble(r, 0)).ToList();
        // Column 1 lies right beside the reds in the same rows, so a sweep that ignored colour
        // would pop some of these.
        var others = Enumerable.Range(0, 22).Select(r => scene.Bubble(r, 1)).ToList();
        var shot = Boosted(scene, BoostType.ColorBallBoost);
        // Starting from 2 makes the expected 3 mean one step added; a combo that was reset and
        // counted anew would give 1.
        scene.Controller._ComboCount = 2;

        shot.StopBall(true, reds[hitRow].SceneObject);
        scene.Host.Step();

        for (int r = 0; r < reds.Count; r++)
        {
            // The top row of an upright board is its anchor, and anchors are special: never swept.
            bool swept = r >= Math.Max(topRow, 1) && r <= hitRow;
            // For a hit in row 20 this expects rows 8 to 20 gone, with 0 to 7 and 21 left; for row
            // 5 it expects rows 1 to 5 gone.
            Assert.True(swept == reds[r].Destroyed, $"row {r}: swept {reds[r].Destroyed}, expected {swept}");
        }
        Assert.DoesNotContain(others, b => b.Destroyed);
        Assert.False(shot.SceneObject.IsAlive, "the booster bubble is removed");
        Assert.Equal(3, scene.Controller.ComboCount);
        Assert.Equal(BoostType.None, scene.Controller.boostType);
        // The row range itself does start at 0 for hits in rows 5 and 12. Row 0 survives because
        // its bubbles are special, not because the range leaves it out.
        Assert.Equal((hitRow, topRow), ball.ColourSweepRows(hitRow));
    }

    [Fact]
    public void A_colour_booster_that_reaches_the_top_border_sweeps_nothing_and_is_removed()
    {
        // Columns 3 to 7 are empty, which leaves the shot a free way straight up to the border.
        using var scene = Settled("1 2 1 0 0 0 0 0 1 2 1");
        var board = scene.Builder.CreatedBalls.ToList();
        var shot = Boosted(scene, BoostType.ColorBallBoost);
        int combo = scene.Controller.ComboCount;

        Release(scene);
        Assert.True(scene.Host.RunUntil(() => !shot.SceneObject.IsAlive, 3f), "the booster bubble is removed");
        // A further second of play gives any delayed pop time to show before the board is
        // compared.
        scene.Host.RunFor(1f);

        Assert.DoesNotContain(board, b => b.Destroyed);
        // The list must hold the same bubbles in the same order, so this also proves that the
        // booster bubble did not join the board.
        Assert.Equal(board, scene.Builder.CreatedBalls);
        Assert.Equal(combo, scene.Controller.ComboCount);
        Assert.Equal(BoostType.None, scene.Controller.boostType);
    }

    /// <summary>
    /// Only the distance between the two values counts, not its sign: 0.19 to either side is in,
    /// while 0.2 itself is already out.
    /// </summary>
    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(-0.19f, true)]
    [InlineData(0f, true)]
    [InlineData(0.2f, false)]
    [InlineData(-0.2f, false)]
    [InlineData(0.43f, false)]
    public void The_horizontal_band_is_strictly_inside_a_fifth_of_a_unit(float offset, bool inside)
    {
        Assert.Equal(inside, ball.InThunderBand(2.5f + offset, 2.5f));
    }

    [Fact]
    public void A_thunder_sweeps_its_row_but_the_excluded_kinds_and_a_fire_bubble_in_it_brings_its_neighbourhood()
    {
        using var scene = Settled(BlueGreen, GreenBlue, "33 1 2 19 2 1 2 1 32 1 2", GreenBlue, BlueGreen);
        var thunder = scene.Bubble(2, 0);
        var key = scene.Bubble(2, 3);
        var fire = scene.Bubble(2, 8);
        // Nine bubbles, the thunder among them. The key is left out because it must survive, and
        // the fire bubble because it is checked through its neighbourhood.
        var rowTwo = Enumerable.Range(0, 11).Select(c => scene.Bubble(2, c)).Where(b => b != key && b != fire).ToList();
        // Copied now because popping takes a bubble out of its neighbours' lists. A bubble's own
        // list also holds the bubble itself.
        var neighbourhood = fire.nearBalls.Where(n => n != null).Select(n => n!.GetComponent<ball>()!).ToList();
        Assert.Contains(neighbourhood, b => b.row == 1);
        Assert.Contains(neighbourhood, b => b.row == 3);
        var outside = scene.Builder.CreatedBalls.Where(b => b.row != 2 && !neighbourhood.Contains(b)).ToList();
        int combo = scene.Controller.ComboCount;

        thunder.DestroyGridThunderBall();

        Assert.All(rowTwo, b => Assert.True(b.Destroyed, $"({b.row}) in the band"));
        Assert.All(neighbourhood, b => Assert.True(b.Destroyed, $"fire's neighbour in row {b.row}"));
        Assert.False(key.Destroyed, "the large key is never swept");
        Assert.DoesNotContain(outside, b => b.Destroyed);
        // The thunder and the fire it sets off count as one combo step together, not two.
        Assert.Equal(combo + 1, scene.Controller.ComboCount);
    }

    [Fact]
    public void A_vertical_booster_marks_the_special_bubbles_of_its_column_without_popping_them()
    {
        // Column 5 holds both kinds of special bubble: the top anchor in row 0 and the large key
        // in row 1. The shot lands below them in row 5.
        using var scene = Settled(BlueGreen, "2 1 2 1 2 19 2 1 2 1 2", BlueGreen, GreenBlue, BlueGreen);
        var column = Enumerable.Range(0, 5).Select(r => scene.Bubble(r, 5)).ToList();
        var anchor = column[0];
        var key = column[1];
        var beside = scene.Bubble(3, 4);
        var shot = Boosted(scene, BoostType.ThunderVBallBoost);
        int combo = scene.Controller.ComboCount;

        LandAt(scene, shot, 5, 5);
        // The wait ends on the pop in row 4; by that moment rows 2 and 3 and the shot itself must
        // have popped too.
        Assert.True(scene.Host.RunUntil(() => column[4].Destroyed, 1f), "the sweep pops its column");

        Assert.True(anchor.isThunderV && key.isThunderV, "special bubbles are marked");
        Assert.False(anchor.Destroyed || key.Destroyed, "special bubbles are not popped");
        Assert.True(column[2].Destroyed && column[3].Destroyed);
        Assert.False(beside.Destroyed);
        Assert.True(shot.Destroyed, "the shot pops itself");
        Assert.True(shot.activeThunderV);
        Assert.Equal(combo + 1, scene.Controller.ComboCount);
        Assert.Equal(BoostType.None, scene.Controller.boostType);

        scene.Host.RunFor(2f);
        Assert.False(anchor.isThunderV || key.isThunderV, "the marks clear after the first marked bubble popped");
    }

    /// <summary>
    /// The vertical sweep lets spiders protect as usual. Its pop list pauses at every spared entry,
    /// and the shot that runs it waits until the list is through before it pops itself.
    /// </summary>
    [Fact]
    public void A_vertical_booster_spares_a_spider_bubble_in_its_column_and_its_neighbours_there()
    {
        // A blue spider bubble at (3, 5): of the column, (2, 5) and (4, 5) are its neighbours.
        using var scene = Settled(BlueGreen, GreenBlue, BlueGreen, "2 1 2 1 2 26 2 1 2 1 2", BlueGreen);
        var column = Enumerable.Range(0, 5).Select(r => scene.Bubble(r, 5)).ToList();
        // Makes sure that map value 26 really gave a spider bubble; without one the sparing below
        // would mean nothing.
        Assert.True(column[3].isSpiderBall);
        Assert.Contains(column[2].SceneObject, column[3].nearBalls);
        Assert.Contains(column[4].SceneObject, column[3].nearBalls);
        var shot = Boosted(scene, BoostType.ThunderVBallBoost);

        // The spared entries are rows 2, 3 and 4, so the pop of row 1 comes about 3 × 0.15 = 0.45
        // s late, well within the one-second limit below.
        LandAt(scene, shot, 5, 5);
        // The three entries the spider spares each hold the pop back 0.15 s.
        Assert.True(scene.Host.RunUntil(() => column[1].Destroyed, 1f), "the column's other bubble pops after them");
        // Leaves time for the shot to finish waiting and pop itself, and for a spared bubble to
        // pop late if it were going to.
        scene.Host.RunFor(0.5f);

        Assert.False(column[3].Destroyed, "the spider bubble is spared");
        Assert.False(column[2].Destroyed || column[4].Destroyed, "its neighbours in the column are spared");
        Assert.False(column[0].Destroyed, "the top anchor is special");
        Assert.True(shot.Destroyed);
    }

    [Fact]
    public void A_bomb_booster_burns_through_fourteen_bubbles_then_pops_itself()
    {
        // Twelve rows of eleven give 132 bubbles, so the bomb runs out of its limit long before it
        // runs out of board.
        var rows = Enumerable.Range(0, 12).Select(r => r % 2 == 0 ? BlueGreen : GreenBlue).ToArray();
        using var scene = Settled(rows);
        // A copy is needed, since popped bubbles are taken out of CreatedBalls and could not be
        // counted afterwards.
        var board = scene.Builder.CreatedBalls.ToList();
        var shot = Boosted(scene, BoostType.BombBallBoost);

        Release(scene);
        Assert.True(scene.Host.RunUntil(() => shot.fireBallLimit < 1 || !shot.SceneObject.IsAlive, 3f), "the bomb stops");

        Assert.Equal(14, board.Count(b => b.Destroyed));
        Assert.True(scene.Host.RunUntil(() => !shot.SceneObject.IsAlive, 1f), "the bomb pops at the end of its flight");
        Assert.Equal(BoostType.None, scene.Controller.boostType);
    }

    /// <summary>Runs until the pickups are done, noting when each one appeared.</summary>
    private static List<double> PickupTimes(BubbleScene scene, float seconds)
    {
        var seen = new HashSet<SceneObject>();
        var times = new List<double>();
        double end = scene.Host.Clock.TimeAsDouble + seconds;
        while (scene.Host.Clock.TimeAsDouble < end)
        {
            // The scene is polled before each step, and the set lets an object count only when
            // first seen. The times are therefore exact to one frame, which is why callers allow a
            // range for the gaps.
            foreach (var o in scene.Host.Runtime.Objects.FindAllNamed("plusBall"))
                if (seen.Add(o)) times.Add(scene.Host.Clock.TimeAsDouble);
            scene.Host.Step();
        }
        return times;
    }

    [Fact]
    public void Landing_beside_a_plus_three_pops_it_and_three_pickups_fly_out_a_tenth_apart_each_adding_a_move()
    {
        using var scene = Settled(BlueGreen, "2 1 2 1 2 31 2 1 2 1 2");
        var plus = scene.Bubble(1, 5);
        var shot = scene.ReadyShot();
        double moves = LevelData.LimitAmountDisplay;

        LandAt(scene, shot, 2, 5);
        var times = PickupTimes(scene, 1.5f);

        Assert.True(plus.Destroyed);
        // Checked before the gaps: with fewer than two times there would be no gap to look at and
        // the next check would pass on nothing.
        Assert.Equal(3, times.Count);
        // Pairs each time with the next, so three pickups give two gaps, each 0.1 s give or take a
        // frame.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.09, 0.12));
        Assert.Equal(moves + 3, LevelData.LimitAmountDisplay);
    }

    [Fact]
    public void A_shot_touching_a_plus_three_bursts_it_once_into_three_pickups_a_tenth_apart()
    {
        using var scene = Settled(BlueGreen, GreenBlue, "1 2 1 2 1 31 1 2 1 2 1");
        var plus = scene.Bubble(2, 5);
        var shot = scene.ReadyShot();
        double moves = LevelData.LimitAmountDisplay;
        // Sent up at the plus-three bubble with no predicted cell: it stops on touching it.
        scene.Builder.targetBall = null;
        // Starts four rows below the plus-three bubble in the same column. The flags that follow
        // put the shot by hand into the state of one in flight, and setTarget stays true until a
        // touch clears it.
        shot.Transform.Position = scene.CellPosition(6, 5);
        shot.newBall = true;
        shot.ballShoot = false;
        shot.launched = true;
        shot.setTarget = true;
        shot.CircleCollider!.Enabled = true;
        var body = shot.Body!;
        // Without gravity the shot keeps its speed and goes straight up; continuous detection
        // keeps it from passing through a thin contact between two physics steps.
        body.GravityScale = 0f;
        body.CollisionDetection = Poplar.Engine.Physics.CollisionDetectionMode2D.Continuous;
        body.Velocity = new Vector2(0f, 6f);

        var times = PickupTimes(scene, 2f);

        Assert.True(plus.Destroyed);
        Assert.False(shot.setTarget, "the touch stops the shot");
        // Proves the single burst: if both the touch and the landing after it set one off, there
        // would be six pickups and six moves.
        Assert.Equal(3, times.Count);
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.09, 0.12));
        Assert.Equal(moves + 3, LevelData.LimitAmountDisplay);
    }

    [Fact]
    public void A_plus_three_swept_by_a_thunder_gives_three_pickups_a_fifth_apart()
    {
        using var scene = Settled(BlueGreen, GreenBlue, "33 1 2 1 2 31 2 1 2 1 2", GreenBlue);
        var plus = scene.Bubble(2, 5);
        double moves = LevelData.LimitAmountDisplay;

        scene.Bubble(2, 0).DestroyGridThunderBall();
        var times = PickupTimes(scene, 1.5f);

        Assert.True(plus.Destroyed);
        Assert.Equal(3, times.Count);
        // A sweep spaces the pickups 0.2 s apart, twice the gap seen when a shot lands beside the
        // bubble or touches it.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 0.19, 0.22));
        Assert.Equal(moves + 3, LevelData.LimitAmountDisplay);
    }

    /// <summary>
    /// Must be public, because the public theory method takes it as a parameter.
    /// </summary>
    public enum Sweep { Thunder, Fire, Colour }

    /// <summary>
    /// Each sweep is one combo step, even when it pops only the bubble that set it off: a thunder bubble
    /// alone in its band, a fire bubble whose only neighbour is the large key, a colour booster hitting
    /// the one red bubble (which pops with it).
    /// </summary>
    [Theory]
    [InlineData(Sweep.Thunder)]
    [InlineData(Sweep.Fire)]
    [InlineData(Sweep.Colour)]
    public void Every_sweep_is_one_combo_step_even_when_it_pops_only_its_own_bubble(Sweep sweep)
    {
        // The key is at (0, 0) with the fire bubble under it at (1, 0). Column 5 holds blue, red
        // and thunder from the top down, so the thunder is alone in its row.
        using var scene = Settled("19 0 0 0 0 1 0 0 0 0 0", "32 0 0 0 0 3 0 0 0 0 0", "0 0 0 0 0 33 0 0 0 0 0");
        var fire = scene.Bubble(1, 0);
        var thunder = scene.Bubble(2, 5);
        var red = scene.Bubble(1, 5);
        // The fire bubble's neighbourhood is itself and the large key.
        Assert.All(fire.nearBalls, n => Assert.True(n == fire.SceneObject || n!.Tag == "largekey"));
        scene.Controller._ComboCount = 4;
        var board = scene.Builder.CreatedBalls.ToList();

        ball trigger;
        switch (sweep)
        {
            case Sweep.Thunder:
                trigger = thunder;
                // The thunder bubble is in its own band: it is listed once, last.
                Assert.Equal([thunder.SceneObject], thunder.GetGridThunderBall());
                thunder.DestroyGridThunderBall();
                break;
            case Sweep.Fire:
                trigger = fire;
                fire.DestroyGridFireBall();
                break;
            default:
                trigger = Boosted(scene, BoostType.ColorBallBoost);
                // Called directly with the red as the bubble hit, so no flight or landing adds to
                // the combo.
                trigger.DestroyAround(red.SceneObject);
                break;
        }

        // No frame runs between the trigger and these checks, so the combo step and the pops have
        // to happen within the call itself.
        Assert.Equal(5, scene.Controller.ComboCount);
        Assert.True(trigger.Destroyed, "the bubble that set the sweep off pops");
        Assert.False(scene.Bubble(0, 0).Destroyed, "the large key is never swept");
        int others = board.Count(b => b != trigger && b.Destroyed);
        // Only the colour booster takes another bubble along, the red it hit. The booster came
        // from the launcher and is not in the board list.
        Assert.Equal(sweep == Sweep.Colour ? 1 : 0, others);
    }
}
