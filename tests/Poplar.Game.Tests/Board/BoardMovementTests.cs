/*
 * Checks the numbers behind the board's motion: the height it is lifted to, the glide that takes
 * it there, the delay before the fall check and the turn of a rounded board. The height tests
 * start an empty level and then overwrite what MoveLevelTargetY reads, namely CreatedBalls, the
 * registry's scaleBall and the limit line's position. Timed behaviour is driven by Host.RunFor, so
 * waits are counted in the host's own seconds. Two further tests cover the pool of lights and the
 * parking of the ghost bubble.
 */
using System.Numerics;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Board;

public sealed class BoardMovementTests
{
    /// <summary>A stand-in board bubble of the given row, counted by the board move.</summary>
    private static ball FakeBoardBubble(BoardFixture f, int row)
    {
        var o = f.Host.Runtime.CreateObject("ball_fake");
        // The object is switched off before the component is added, so the fake takes no part in
        // the scene and only its row counts.
        o.SetActive(false);
        var b = o.AddComponent<ball>();
        b.row = row;
        return b;
    }

    [Theory]
    // lowest row, registry scale, screen, expected target before the limit line's floor
    [InlineData(10, 0.5f, 1080, 1920, 4f)]     // h = 4, l = 5: 10 × 0.5 − 0.5 × 2
    [InlineData(3, 0.5f, 1080, 1920, 0f)]
    [InlineData(10, 0.5f, 1080, 2400, 3.5f)]   // a taller screen: h = 5
    [InlineData(10, 0.25f, 1080, 1920, 0.25f)] // l = 2: 2.5 − 0.25 × 9
    public void The_board_move_lifts_the_board_by_its_lowest_row(int lowestRow, float scale, int width, int height, float formula)
    {
        using var f = new BoardFixture(width, height);
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;
        b.CreatedBalls.Clear();
        b.CreatedBalls.Add(FakeBoardBubble(f, 1));
        // With rows 1 and lowestRow in the list, the result shows that the largest row number
        // decides and not the first entry or the number of bubbles.
        b.CreatedBalls.Add(FakeBoardBubble(f, lowestRow));
        // This replaces the scale worked out from the screen at start, so the expected values rest
        // on the scale given in the case.
        BallMeshRegister.instance!.scaleBall = scale;
        // The target never goes below the limit line's height minus 6.33; the larger of this floor
        // and the formula is the result.
        float floor = b.limitLine!.Position.Y - 6.33f;

        Assert.Equal(MathF.Max(floor, formula), b.MoveLevelTargetY(), 4);

        // This puts the floor exactly 1 above the formula. For a formula value of 4 the line goes
        // to 11.33 and the floor becomes 5, which wins.
        b.limitLine.Position = new Vector3(0f, formula + 6.33f + 1f, 0f); // a higher limit line wins
        Assert.Equal(formula + 1f, b.MoveLevelTargetY(), 3);
    }

    [Theory]
    // rows of bubbles, whether the formula alone would lift the lowest row above the ceiling
    [InlineData(8, false)]
    [InlineData(12, false)]
    [InlineData(30, true)]
    [InlineData(70, true)]
    public void A_tall_board_is_lifted_only_until_its_lowest_row_reaches_the_ceiling(int rowCount, bool capped)
    {
        var rows = new string[rowCount];
        // Each row has 11 bubbles of kinds 1 to 5, shifted by two per row: row 0 begins 1 2 3 and
        // row 1 begins 3 4 5. Neighbours within a row therefore differ.
        for (int r = 0; r < rowCount; r++)
            rows[r] = string.Join(' ', Enumerable.Range(0, 11).Select(c => (1 + (c + 2 * r) % 5).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(0, rows));
        f.Host.RunFor(3f); // both start-up glides are over
        var b = f.Builder;
        // Destroyed bubbles compare equal to null and are left out, so the minimum is taken over
        // living ones.
        float lowest = b.CreatedBalls.Where(x => x != null).Min(x => x.Transform.Position.Y);
        float boardY = f.Host.Runtime.Find("-Meshes")!.Transform.Position.Y;

        // When capped, the formula asks for more than the limit, and the board stops at the limit
        // with its lowest row on the ceiling. Otherwise it stands at the formula's height and the
        // lowest row is still below the ceiling.
        if (capped)
        {
            Assert.True(b.MoveLevelTargetY() > b.TallBoardLiftLimit());
            Assert.Equal(creatorBall.LowestRowCeiling, lowest, 2);
            Assert.Equal(b.TallBoardLiftLimit(), boardY, 3);
        }
        else
        {
            Assert.True(lowest < creatorBall.LowestRowCeiling);
            Assert.Equal(b.MoveLevelTargetY(), boardY, 3);
        }
    }

    [Fact]
    public void An_empty_board_counts_as_row_minus_22_and_comes_down_to_the_limit_line()
    {
        using var f = new BoardFixture(1080, 1920);
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;
        b.CreatedBalls.Clear();
        BallMeshRegister.instance!.scaleBall = 0.5f;

        // A line at -50 puts the floor at -56.33, far under the formula's -22 × 0.5 - 1 = -12, so
        // the formula shows. The line at 5 below gives a floor of -1.33, which wins.
        b.limitLine!.Position = new Vector3(0f, -50f, 0f);
        Assert.Equal(-22 * 0.5f - 0.5f * 2f, b.MoveLevelTargetY(), 4);
        b.limitLine.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(5f - 6.33f, b.MoveLevelTargetY(), 4);
    }

    [Theory]
    [InlineData(100f, 45f)]
    [InlineData(45f, 45f)]
    [InlineData(3f, 3f)]
    [InlineData(-2f, -2f)]
    public void A_glide_reaches_its_target_height_capped_at_45_and_keeps_x(float targetY, float expectedY)
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;
        var meshes = f.Host.Runtime.Find("-Meshes")!;
        f.Host.RunFor(3f); // the start-up glides are over
        // Routines left from the start-up are stopped so that the glide started below is the only
        // one moving the board.
        b.StopAllRoutines();
        meshes.Transform.Position = new Vector3(0.7f, 1f, 0f);

        // The target's x of 9 must be ignored: the board keeps its 0.7, and only the height is
        // followed, up to 45.
        b.StartRoutine(b.MoveMeshesTo(new Vector3(9f, targetY, 0f)));
        f.Host.RunFor(0.9f);
        // Read 0.9 seconds in, while the glide is still running. For a glide from 1 to 45 the
        // board must by then have covered more than 44 × 0.55 = 24.2 units.
        float halfway = meshes.Transform.Position.Y;
        f.Host.RunFor(1.2f);

        Assert.Equal(new Vector3(0.7f, expectedY, 0f), meshes.Transform.Position);
        // Fast at first, slowing down: well past the middle after half the time.
        Assert.True(MathF.Abs(halfway - 1f) > MathF.Abs(expectedY - 1f) * 0.55f);
    }

    [Fact]
    public void The_fall_check_is_due_half_a_second_after_the_last_arming()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;
        var controller = Play.mainscript.Instance;
        if (controller != null) controller.Enabled = false; // nobody takes the due check away here

        b.CheckDestroyBall();
        f.Host.RunFor(0.3f);
        Assert.Equal(BallDestroyType.Destroy, b.ballDestroy);
        b.CheckDestroyBall(); // arming again restarts the wait
        f.Host.RunFor(0.4f);
        // By now 0.7 seconds have passed since the first arming but only 0.4 since the second, so
        // the check is not yet due. The next 0.15 make it 0.55, past the half second.
        Assert.Equal(BallDestroyType.Destroy, b.ballDestroy);
        f.Host.RunFor(0.15f);
        Assert.Equal(BallDestroyType.Wait, b.ballDestroy);
        Assert.True(b.elapsedTime <= 0f);
    }

    [Fact]
    public void Only_20_lights_show_and_a_further_request_shows_nothing()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;
        Assert.Equal(20, b.lights.Count);
        Assert.All(b.lights, l => Assert.False(l.ActiveSelf));

        // The index is used as x, so each light can be recognised by its position: request 19 must
        // have landed on light 19.
        for (int i = 0; i < 20; i++) b.ShowLightVEffect(new Vector3(i, 1f, 0f));
        Assert.All(b.lights, l => Assert.True(l.ActiveSelf));
        Assert.Equal(new Vector3(19f, 1f, 0f), b.lights[19].Transform.Position);

        b.ShowLightVEffect(new Vector3(99f, 99f, 0f));
        Assert.DoesNotContain(b.lights, l => l.Transform.Position.X == 99f);
        // Light 0 is still where the first request put it, so a request beyond the pool's size
        // does not take over a light in use.
        Assert.Equal(new Vector3(0f, 1f, 0f), b.lights[0].Transform.Position);
    }

    [Fact]
    public void Reset_scan_forgets_the_predicted_cell_and_parks_the_ghost_bubble()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;
        // A cell and a visible position are set first, so that the reset has something to clear.
        b.targetBall = b.GetSquare(2, 2);
        b.ballGPS!.Transform.Position = new Vector3(1f, 2f, 0f);

        b.ResetScan();

        Assert.True(b.targetBall == null);
        Assert.Equal(new Vector3(-999f, -999f, 0f), b.ballGPS.Transform.Position);
        Assert.Equal("Ball_GPS", b.ballGPS.Name);
    }

    [Theory]
    [InlineData(0f, 1f, 45f)]        // straight above the pivot, launcher straight below: 180° × 0.25
    [InlineData(1f, 1f, -33.75f)]    // right of the pivot: 135° × 0.25, turned the other way
    [InlineData(-1f, 1f, 33.75f)]
    [InlineData(2f, 0f, -22.5f)]     // level with the pivot: 90°
    public void A_rounded_board_turns_by_a_quarter_of_the_angle_between_shot_and_pivot(float x, float y, float expected)
    {
        // The launcher lies straight below the landing bubble; the pivot is at the origin.
        var landing = new Vector3(x, y, 0f);
        // Launcher and landing share x, so the shot points straight up. For a landing at (1, 1)
        // the way to the pivot is (-1, -1), 135° from straight up, and a quarter of that is
        // 33.75°. The sign is negative when the bubble lands right of the pivot.
        Assert.Equal(expected, LockLevelRounded.TurnAngle(new Vector3(x, -5f, 0f), landing, Vector3.Zero), 3);
    }
}
