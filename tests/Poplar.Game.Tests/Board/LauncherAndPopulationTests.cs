/*
 * Runs levels made from short layout strings on a stepped host and checks how the two launcher
 * cells refill, run dry and react to a win, and how building a level places bubbles, stars and
 * colours. Most launcher tests start through StartWithFullLauncher, then empty cells or change the
 * play state by hand and step frames to watch the reaction. The move limits, Grid.stillHaveBalls
 * and GamePlay.Instance are static, so a test sets the values it depends on after the level has
 * started. Pausing the game stops refills that would otherwise hide an emptied cell.
 */
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Board;

public sealed class LauncherAndPopulationTests
{
    /// <summary>
    /// Looks the cell up by object name, so the level must have been started first; a missing
    /// object or component fails here with a null reference.
    /// </summary>
    private static Grid Cell(BoardFixture f, string name) => f.Host.Runtime.Find(name)!.GetComponent<Grid>()!;

    /// <summary>Starts a level and runs until both launcher cells hold a bubble.</summary>
    private static (Grid Launcher, Grid Next) StartWithFullLauncher(BoardFixture f, string level)
    {
        f.Start(1, level);
        var launcher = Cell(f, Grid.LauncherCellName);
        var next = Cell(f, Grid.NextCellName);
        // The cells fill over several frames, not during Start, so the host runs until both hold a
        // bubble and fails the test if that takes longer than 3.
        Assert.True(f.Host.RunUntil(() => launcher.busy != null && next.busy != null, 3f), "the launcher cells were never filled");
        return (launcher, next);
    }

    [Fact]
    public void When_the_launcher_cell_empties_the_next_bubble_hops_over_and_a_new_next_bubble_is_made()
    {
        using var f = new BoardFixture();
        var (launcher, next) = StartWithFullLauncher(f, BoardFixture.Level(0, "1 2 3"));
        // Kept so that the hop can be checked by identity: the launcher must receive this very
        // object, not a fresh bubble of the same colour.
        var waiting = next.busy!;

        launcher.busy = null; // the bubble in it has just been fired
        f.Host.Step();

        Assert.Same(waiting, launcher.busy);
        Assert.True(Grid.stillHaveBalls);
        // The hop is done after one frame, but the replacement takes longer to appear, hence the
        // wait here.
        Assert.True(f.Host.RunUntil(() => next.busy != null, 2f), "no new next bubble");
        Assert.NotSame(waiting, next.busy);
    }

    [Fact]
    public void A_next_bubble_cell_follows_the_rules_of_its_current_name()
    {
        using var f = new BoardFixture();
        var (_, next) = StartWithFullLauncher(f, BoardFixture.Level(0, "1 2 3"));
        // Set only after both cells are full, so the bubbles made at the start don't count against
        // these 5 moves.
        LevelData.LimitAmount = 5;

        // Under a board cell's name it is an ordinary cell and asks for nothing.
        next.SceneObject.Name = "Box_900";
        // The name is changed before the cell is emptied; in the other order the cell would still
        // be the next-bubble cell when it lost its bubble.
        next.busy = null;
        f.Host.Step(3);
        Assert.Null(next.busy);
        Assert.Equal(5, LevelData.limitAmount);

        // Named the next-bubble cell again, it asks for a bubble again.
        next.SceneObject.Name = Grid.NextCellName;
        // The refill costs one move, which takes the limit from 5 to 4.
        Assert.True(f.Host.RunUntil(() => next.busy != null, 2f), "the renamed cell never asked for a bubble");
        Assert.Equal(4, LevelData.limitAmount);
    }

    [Fact]
    public void With_no_moves_left_and_both_cells_empty_the_launcher_runs_dry_until_a_bubble_reaches_it()
    {
        using var f = new BoardFixture();
        var (launcher, next) = StartWithFullLauncher(f, BoardFixture.Level(0, "1 2 3"));
        // With the limit at 0 no bubble will be made, so this one is kept to be put back by hand
        // later.
        var spare = next.busy!;
        // Out of play, so the next-bubble cell asks for nothing.
        GamePlay.Instance!.gameStatus = GameState.Pause;
        LevelData.LimitAmount = 0;
        launcher.busy = null;
        next.busy = null;

        f.Host.Step();
        Assert.False(Grid.stillHaveBalls);
        // More frames show that the dry state holds and doesn't flip back while nothing changes.
        f.Host.Step(5);
        Assert.False(Grid.stillHaveBalls);
        Assert.Null(launcher.busy);

        // The launcher takes a bubble from the next cell even while the game is paused, and the
        // same frame clears the dry state.
        next.busy = spare;
        f.Host.Step();
        Assert.Same(spare, launcher.busy);
        Assert.True(Grid.stillHaveBalls);
    }

    [Fact]
    public void Moves_left_keep_the_launcher_from_running_dry_even_with_both_cells_empty()
    {
        using var f = new BoardFixture();
        var (launcher, next) = StartWithFullLauncher(f, BoardFixture.Level(0, "1 2 3"));
        GamePlay.Instance!.gameStatus = GameState.Pause;
        // The limit is the one difference from the run-dry case above: 3 moves instead of 0 must
        // be enough to keep the flag true.
        LevelData.LimitAmount = 3;
        launcher.busy = null;
        next.busy = null;

        f.Host.Step(3);
        Assert.True(Grid.stillHaveBalls);
    }

    [Fact]
    public void On_a_win_both_launcher_bubbles_are_thrown_out_and_both_cells_are_emptied()
    {
        using var f = new BoardFixture();
        var (launcher, next) = StartWithFullLauncher(f, BoardFixture.Level(0, "1 2 3"));
        // Taken before OnWin, which clears both busy fields and would leave no way to reach the
        // thrown bubbles.
        var bubbles = new[] { launcher.busy!, next.busy! };
        GamePlay.Instance!.gameStatus = GameState.Pause; // no new bubbles in the meantime
        LevelData.LimitAmountDisplay = 10;

        launcher.OnWin();
        next.OnWin();

        Assert.Null(launcher.busy);
        Assert.Null(next.busy);
        Assert.Equal(8f, LevelData.LimitAmountDisplay); // each throw spends a displayed move
        // The cells are emptied at once, but a bubble only comes loose after WinThrowDelay; the
        // extra 0.1 carries the run past that moment. It then has no parent and falls under
        // gravity.
        f.Host.RunFor(ball.WinThrowDelay + 0.1f);
        foreach (var o in bubbles)
        {
            Assert.Null(o.Transform.Parent);
            Assert.Equal(1f, o.GetComponent<Body2D>()!.GravityScale);
        }
    }

    [Fact]
    public void The_beginning_win_reaches_the_launcher_cells_through_the_holder_but_not_a_cell_destroyed_since()
    {
        using var f = new BoardFixture();
        var (launcher, next) = StartWithFullLauncher(f, BoardFixture.Level(0, "1 2 3"));
        var holder = GamePlay.Instance!;
        holder.gameStatus = GameState.Pause; // no new bubbles in the meantime
        var waiting = next.busy!;
        // The destroyed cell's Grid can still be read through the local variable, so its busy
        // field shows whether the win reached it: OnWin would have set it to null.
        f.Host.Runtime.DestroyImmediate(next.SceneObject);

        holder.onWinBegin!.Invoke();

        Assert.Null(launcher.busy);
        Assert.Same(waiting, next.busy);
    }

    [Fact]
    public void A_beginning_win_reaches_only_the_cells_of_its_own_holder()
    {
        using var first = new BoardFixture();
        var (firstLauncher, _) = StartWithFullLauncher(first, BoardFixture.Level(0, "1 2 3"));
        // Must be read before the second board starts, because GamePlay.Instance then refers to
        // the second board's holder.
        var firstHolder = GamePlay.Instance!;
        firstHolder.gameStatus = GameState.Pause;
        using var second = new BoardFixture();
        var (secondLauncher, _) = StartWithFullLauncher(second, BoardFixture.Level(0, "1 2 3"));
        var secondHolder = GamePlay.Instance!;
        secondHolder.gameStatus = GameState.Pause;
        Assert.NotSame(firstHolder, secondHolder);
        var waiting = secondLauncher.busy!;

        firstHolder.onWinBegin!.Invoke();

        Assert.Null(firstLauncher.busy);
        Assert.Same(waiting, secondLauncher.busy);
    }

    [Fact]
    public void A_board_cell_ignores_the_win()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(0, "1 2 3"));
        f.Host.Step();
        var cell = f.Builder.matrixGrid[0, 0];
        var bubble = f.Builder.CreatedBalls[0].SceneObject;
        // The cell is given a bubble by hand so that it has something to lose if it reacted to the
        // win as a launcher cell does.
        cell.busy = bubble;
        LevelData.LimitAmountDisplay = 10;

        cell.OnWin();

        Assert.Same(bubble, cell.busy);
        Assert.Equal(10f, LevelData.LimitAmountDisplay);
    }

    [Fact]
    public void In_a_rounded_level_the_centre_bubble_comes_first_and_sits_six_cell_rows_below_its_layout_row()
    {
        using var f = new BoardFixture();
        // The centre (7) is laid out after eight other bubbles.
        f.Start(1, BoardFixture.Level(1, "0", "0", "0", "0 0 0 0 1 1 1", "0 0 0 1 2 2 1", "0 0 0 1 7 1", "0 0 0 0 2 2"));
        var balls = f.Builder.CreatedBalls;

        // The layout holds 3 + 4 + 3 + 2 = 12 bubbles in rows 3 to 6. The centre is in layout row
        // 5, column 4, and keeps row 5 as its own row, while its position is that of square row 5
        // + 6 = 11. Taking it out leaves two bubbles in row 5, which gives the row list checked
        // last.
        Assert.Equal(12, balls.Count);
        var centre = balls[0];
        Assert.Equal("centerball", centre.Tag);
        Assert.Equal(5, centre.row);
        Assert.Equal(f.Builder.GetSquare(11, 4).Transform.Position, centre.Transform.Position);
        Assert.DoesNotContain(balls.Skip(1), b => b.Tag == "centerball");
        // The others keep their layout order.
        Assert.Equal(new[] { 3, 3, 3, 4, 4, 4, 4, 5, 5, 6, 6 }, balls.Skip(1).Take(11).Select(b => b.row));
    }

    public static TheoryData<int, int, int> TopRowCases => new()
    {
        // mode, target stars expected for a row 0 of "1 0 2 0 0" (8 empty cells), bubbles of row 0 that are targets
        { (int)ModeGame.Vertical, 8, 3 },
        { (int)ModeGame.Animals, 0, 0 },
        { (int)ModeGame.Key, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(TopRowCases))]
    public void Only_vertical_levels_put_stars_over_empty_top_cells_and_make_top_bubbles_targets(int mode, int stars, int targets)
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(mode, "1 0 2 0 0 0 0 0 3", "1 2 3 1 2"));

        // The top row lists 9 cells, 3 of them bubbles; the 6 zeros and the 2 unlisted columns of
        // the 11 make 8 empty cells, so columns left out of the text count as empty.
        Assert.Equal(stars, f.Host.Runtime.Objects.FindAllNamed("TargetStar").Count);
        var balls = f.Builder.CreatedBalls;
        Assert.Equal(targets, balls.Count(b => b.row == 0 && b.isTarget));
        Assert.DoesNotContain(balls, b => b.row == 1 && b.isTarget);
    }

    [Fact]
    public void Target_stars_stand_at_height_6_over_their_columns()
    {
        using var f = new BoardFixture();
        // Ten bubbles and one gap in column 10 leave room for exactly one star, so its column is
        // known.
        f.Start(1, BoardFixture.Level(0, "1 1 1 1 1 1 1 1 1 1 0"));

        var star = Assert.Single(f.Host.Runtime.Objects.FindAllNamed("TargetStar"));
        Assert.Equal(6f, star.Transform.Position.Y, 4);
        Assert.Equal(f.Builder.GetSquare(0, 10).Transform.Position.X, star.Transform.Position.X, 4);
    }

    [Fact]
    public void A_target_star_moved_off_its_height_is_back_at_6_the_next_frame_with_its_column_and_depth_kept()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(0, "1 1 1 1 1 1 1 1 1 1 0"));

        var star = Assert.Single(f.Host.Runtime.Objects.FindAllNamed("TargetStar"));
        // X and Z are moved as well as Y, so the check can tell a star that only has its height
        // reset from one put back where it stood.
        var moved = new System.Numerics.Vector3(1.25f, 2.5f, -0.5f);
        star.Transform.LocalPosition = moved;
        f.Host.Step();
        Assert.Equal(new System.Numerics.Vector3(moved.X, 6f, moved.Z), star.Transform.LocalPosition);
    }

    [Fact]
    public void A_launcher_bubble_takes_a_colour_still_on_the_board_while_playing_and_any_level_colour_before()
    {
        using var f = new BoardFixture();
        // Three level colours; then the blue and the green leave the board, so only red is left on it.
        f.Start(1, BoardFixture.Level(0, "3 3 3 1 2"));
        f.Host.Step();
        var builder = f.Builder;
        // ToList makes a copy, since removing from CreatedBalls while enumerating it would throw.
        foreach (var gone in builder.CreatedBalls.Where(b => b.Tag != "red").ToList())
        {
            builder.CreatedBalls.Remove(gone);
            f.Host.Runtime.Destroy(gone.SceneObject);
        }
        f.Host.Step();
        // The level's colour set still has all three colours after two of them have left the
        // board, so the two sources really differ.
        var levelColours = LevelData.colorsDict.Values.Select(c => c.ToString()).ToHashSet();
        Assert.Equal(3, levelColours.Count);

        GamePlay.Instance!.gameStatus = GameState.Playing;
        // The colour is drawn at random, so one red result could be luck; thirty in a row
        // practically rule that out.
        var playing = Enumerable.Range(0, 30).Select(_ => builder.createBall(default, BallColor.random, true, 0).Tag).ToHashSet();
        Assert.Equal(new[] { "red" }, playing);

        GamePlay.Instance.gameStatus = GameState.WaitForPopup;
        var before = Enumerable.Range(0, 30).Select(_ => builder.createBall(default, BallColor.random, true, 0).Tag).ToHashSet();
        Assert.Subset(levelColours, before);
        Assert.True(before.Count > 1, "before play the launcher should draw from all the level's colours");
    }
}
