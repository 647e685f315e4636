/*
 * Drives a shot bubble through its life in a headless game scene: press and release at the
 * launcher, flight, borders, landing, burning and leaving play. A test builds a scene, gets a
 * shot, advances time with Step, RunFor or RunUntil, then reads the shot's flags and the board.
 * Shots come by two routes: Release plays the pointer gesture on the launcher's bubble, while Fly
 * makes a bubble and sets the in-flight flags itself, skipping the launcher. Some inputs and
 * results are static (Button.OverSwitch, LevelData.LimitAmountDisplay, mainscript.lastBall), so
 * they do not belong to one scene object.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Game.Aim;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Bubbles;

public sealed class ShotTests
{
    /// <summary>
    /// Public because a public theory method takes it as a parameter, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum Block { None, OverInterfaceLastFrame, OverSwitch, GameOver, Paused }

    /// <summary>
    /// Press and release use this same point, so the aim does not move during the gesture.
    /// </summary>
    private static readonly Vector3 AimUp = new(0f, 3f, 0f);

    /// <summary>Presses, holds and releases the pointer; <paramref name="beforeRelease"/> runs on the last held frame.</summary>
    private static void Release(BubbleScene scene, Action? beforeRelease = null)
    {
        scene.Host.PointerDown(AimUp);
        scene.Host.Step(3);
        // Runs after three held steps and before a fourth, so whatever it changes is in force for
        // one whole held step before the pointer goes up.
        beforeRelease?.Invoke();
        scene.Host.Step();
        scene.Host.PointerUp(AimUp);
        scene.Host.Step();
    }

    [Theory]
    [InlineData(Block.None, true)]
    [InlineData(Block.OverInterfaceLastFrame, false)]
    [InlineData(Block.OverSwitch, false)]
    [InlineData(Block.GameOver, false)]
    [InlineData(Block.Paused, false)]
    public void A_release_fires_only_when_nothing_holds_the_shot_back(Block block, bool fires)
    {
        using var scene = BubbleScene.Vertical("1 2 3 1 2 3", "2 3 1 2 3 1");
        var shot = scene.ReadyShot();
        // None and OverInterfaceLastFrame match no case here: the first needs no setup, and the
        // second is staged below because its flag must change in the middle of the gesture.
        switch (block)
        {
            case Block.OverSwitch: Button.OverSwitch = true; break;
            case Block.GameOver: scene.Controller.gameOver = true; break;
            case Block.Paused: GamePlay.Instance!.gameStatus = GameState.Pause; break;
        }
        if (block == Block.OverInterfaceLastFrame)
        {
            // The switch is held (over the interface) until the frame before the release.
            Button.OverSwitch = true;
            // First half: the flag stays set through the whole gesture, so the release must not
            // fire.
            Release(scene, () => { });
            Assert.False(shot.launched);
            Button.OverSwitch = true;
            scene.Host.PointerDown(AimUp);
            scene.Host.Step(2);
            // Cleared with no step between this and the release: the last held frame saw the flag
            // set, the release frame sees it clear, and the shot must still stay put.
            Button.OverSwitch = false;
            scene.Host.PointerUp(AimUp);
            scene.Host.Step();
        }
        else Release(scene);
        // A launch follows its release only after a short delay, so the flag is read once that
        // delay has surely passed. Read at once, it would be false even for a shot about to fire.
        scene.Host.RunFor(0.3f);
        Assert.Equal(fires, shot.launched);
    }

    [Fact]
    public void The_first_shot_of_a_level_already_gets_a_predicted_cell_and_the_ghost_bubble()
    {
        using var scene = BubbleScene.Vertical("1 2 3 1 2 3", "2 3 1 2 3 1");
        scene.ReadyShot();
        scene.Host.RunFor(2.5f); // the board has glided to its place
        // Emptied so that a cell found below can only come from the press that follows, not from
        // an earlier prediction.
        scene.Builder.targetBall = null;

        scene.Host.PointerDown(AimUp);
        scene.Host.Step(3);

        var predicted = scene.Builder.targetBall;
        Assert.NotNull(predicted);
        // The predicted cell must be free, as the shot is meant to settle there, and the ghost
        // bubble must stand exactly on it.
        Assert.Null(predicted!.GetComponent<Poplar.Game.Board.Grid>()!.busy);
        Assert.Equal(predicted.Transform.Position, scene.Builder.ballGPS!.Transform.Position);
        scene.Host.PointerUp(AimUp);
    }

    [Fact]
    public void A_shot_waits_at_the_launcher_then_takes_one_move_and_raises_one_launch_event()
    {
        using var scene = BubbleScene.Vertical("1 2 3 1 2 3", "2 3 1 2 3 1");
        var shot = scene.ReadyShot();
        int launches = 0;
        ball.onBallLaunched += () => launches++;
        // The counter is compared with its starting value, so the test does not depend on how many
        // moves the level grants.
        float movesBefore = LevelData.LimitAmountDisplay;
        var cannon = scene.Builder.cannon!.Transform.Position;

        Release(scene);
        // 0.08 seconds falls inside the launch delay: the bubble has not moved, and no move has
        // been charged for the release alone.
        scene.Host.RunFor(0.08f);
        Assert.False(shot.launched, "still held at the launcher");
        Assert.Equal(cannon, shot.Transform.Position);
        Assert.Equal(movesBefore, LevelData.LimitAmountDisplay);

        scene.Host.RunFor(0.1f);
        Assert.True(shot.launched);
        // A launched shot may still be flying (setTarget), be looking for its cell (findMesh) or
        // be finished and disabled, so any of the three is accepted.
        Assert.True(shot.setTarget || shot.findMesh || !shot.Enabled);
        Assert.Equal(movesBefore - 1, LevelData.LimitAmountDisplay);
        Assert.Equal(1, launches);

        // A further second shows that the move and the event belong to the launch itself and are
        // not repeated by later steps.
        scene.Host.RunFor(1f);
        Assert.Equal(movesBefore - 1, LevelData.LimitAmountDisplay);
        Assert.Equal(1, launches);
    }

    /// <summary>A red shot made by hand and sent flying from <paramref name="from"/> at <paramref name="velocity"/>.</summary>
    private static ball Fly(BubbleScene scene, Vector3 from, Vector2 velocity, BallColor color = BallColor.red)
    {
        // Nothing here passes through the launcher: the flags below put the bubble straight into
        // flight, so there is no launch delay to wait out. The colour can be changed, as the bomb
        // test does.
        var obj = scene.Builder.createBall(from, color, true, 0);
        var shot = obj.GetComponent<ball>()!;
        obj.Transform.Position = from;
        shot.newBall = true;
        shot.ballShoot = false;
        shot.launched = true;
        // setTarget marks a shot in flight; the tests read its return to false as the shot having
        // stopped.
        shot.setTarget = true;
        shot.CircleCollider!.Enabled = true;
        var body = shot.Body!;
        // Without gravity the path stays straight at the given velocity, which lets tests work out
        // arrival times from distance and speed.
        body.GravityScale = 0f;
        // The same mode a really fired shot is given, so that a quick one is not carried past a
        // collider between two steps.
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        body.Velocity = velocity;
        return shot;
    }

    /// <summary>Rows 0..9 with column 5 free in the even rows: a shot up that column brushes the odd rows' bubbles.</summary>
    private static BubbleScene Corridor() => BubbleScene.Vertical(Enumerable.Range(0, 10)
        .Select(r => r % 2 == 0 ? "1 2 1 2 1 0 2 1 2 1 2" : "2 1 2 1 2 1 2 1 2 1 2").ToArray());

    [Theory]
    [InlineData(BoostType.None, false)]
    [InlineData(BoostType.ColorBallBoost, true)]
    public void With_a_predicted_cell_a_shot_brushing_bubbles_flies_on_unless_a_booster_is_played(BoostType boost, bool stopsAtFirstBrush)
    {
        using var scene = Corridor();
        scene.Host.RunFor(2.5f);
        // Row 2 is even, so its column 5 is free. The shot starts at row 12, below the lowest
        // filled row 9, and has to brush rows 9, 7, 5 and 3 to get there.
        var predicted = scene.Builder.matrixGrid[2, 5];
        scene.Builder.targetBall = predicted.SceneObject;
        scene.Controller.boostType = boost;
        var shot = Fly(scene, scene.CellPosition(12, 5), new Vector2(0f, 6f));
        shot.stopBallNearTarget = true;

        Assert.True(scene.Host.RunUntil(() => !shot.setTarget, 3f), "the shot stops");

        var stoppedAt = mainscript.lastBall;
        // Row 9 is the first one met from below. With a booster the shot must stop lower than that
        // row; without one it must end within 1.05 units of the predicted cell, far beyond the
        // first brush.
        float firstBrushedRow = scene.CellPosition(9, 5).Y;
        if (stopsAtFirstBrush)
            Assert.True(stoppedAt.Y < firstBrushedRow, $"stopped at {stoppedAt.Y}, first brushed row at {firstBrushedRow}");
        else
            Assert.True(Vector3.Distance(stoppedAt, predicted.Transform.Position) < 1.05f, $"stopped at {stoppedAt}");
    }

    [Fact]
    public void A_shot_touching_water_pops_it_and_keeps_flying()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2 1 34 1 2 1 2 1");
        var water = scene.Bubble(0, 5);
        var shot = Fly(scene, scene.CellPosition(4, 5), new Vector2(0f, 6f));
        scene.Host.RunUntil(() => water.Destroyed, 1f);
        Assert.True(water.Destroyed);
        // Time stopped at the step in which the water popped, so this shows that the touch itself
        // did not end the flight.
        Assert.True(shot.setTarget, "the shot is still flying");
    }

    [Fact]
    public void The_top_border_stops_a_shot_except_on_a_rounded_board()
    {
        using var vertical = BubbleScene.Vertical("0");
        var top = vertical.Host.Runtime.Find("TopBorder")!.Transform.Position;
        // At 6 units a second the 1.5 units up to the border's centre take 0.25 seconds, so the
        // half second run leaves ample time for the contact. The rounded half uses the same height
        // and speed.
        var shot = Fly(vertical, top - new Vector3(0, 1.5f, 0), new Vector2(0f, 6f));
        vertical.Host.RunFor(0.5f);
        Assert.False(shot.setTarget);

        using var rounded = new BubbleScene(Poplar.Game.Tests.Board.BoardFixture.Level(1, "0", "0", "0", "0", "0", "0 0 0 0 0 7"));
        var border = rounded.Host.Runtime.Objects.FindAllNamed("TopBorder")[0].Transform.Position;
        var roundShot = Fly(rounded, border - new Vector3(3f, 1.5f, 0), new Vector2(0f, 6f));
        rounded.Host.RunFor(0.5f);
        Assert.True(roundShot.setTarget, "the top border does not stop a shot on a rounded board");
    }

    [Fact]
    public void A_fired_shot_is_swept_so_it_cannot_pass_between_the_bubbles_of_a_row()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2 1 2 1 2 1 2 1");
        var shot = scene.ReadyShot();
        // While it waits the bubble is tested only where it stands at each step. Once in flight
        // its path between steps is tested too, since a fast shot could otherwise jump over a
        // contact.
        Assert.Equal(CollisionDetectionMode2D.Discrete, shot.Body!.CollisionDetection);
        Release(scene);
        scene.Host.RunUntil(() => shot.setTarget, 1f);
        Assert.Equal(CollisionDetectionMode2D.Continuous, shot.Body!.CollisionDetection);
    }

    [Fact]
    public void Only_a_rounded_level_has_a_border_above_the_playfield_that_sends_a_shot_back()
    {
        using var rounded = new BubbleScene(Poplar.Game.Tests.Board.BoardFixture.Level(1, "0", "0", "0", "0", "0", "0 0 0 0 0 7"));
        var border = rounded.Host.Runtime.Find(RoundedLevelsOnly.BorderName)!;
        // At 25 units a second the border is 0.06 seconds away, which leaves most of the run for
        // the way back. The shot must still be flying then: this border turns it round and does
        // not land it.
        var shot = Fly(rounded, border.Transform.Position - new Vector3(2f, 1.5f, 0), new Vector2(0f, 25f));
        rounded.Host.RunFor(0.3f);
        Assert.True(shot.setTarget);
        Assert.True(shot.Body!.Velocity.Y < 0, "the shot comes back down");

        using var vertical = BubbleScene.Vertical("0");
        var box = vertical.Host.Runtime.Find(RoundedLevelsOnly.BorderName)!.GetComponent<BoxCollider2D>()!;
        // The border object exists on an upright level as well; what differs is that its box is
        // switched off.
        Assert.False(box.Enabled);
    }

    [Fact]
    public void A_bubble_that_starts_falling_above_the_rounded_border_falls_through_it()
    {
        using var rounded = new BubbleScene(Poplar.Game.Tests.Board.BoardFixture.Level(1, "0", "0", "0", "0", "0", "0 0 0 0 0 7"));
        rounded.Host.Step();
        var border = rounded.Host.Runtime.Find(RoundedLevelsOnly.BorderName)!;
        // Makes sure the border is solid at this point, otherwise falling past it would prove
        // nothing.
        Assert.True(border.GetComponent<BoxCollider2D>()!.Enabled);
        // 0.45 above the border's centre, so the way down leads through the border. The final
        // check asks for 2 units below it, too far for a bubble merely resting on or against it.
        var above = border.Transform.Position + new Vector3(0.5f, 0.45f, 0f);
        var bubble = rounded.Builder.createBall(above, BallColor.red, false, 0).GetComponent<ball>()!;
        bubble.Transform.Position = above;

        bubble.StartFall();
        rounded.Host.RunFor(1.5f);

        Assert.True(bubble.Transform.Position.Y < border.Transform.Position.Y - 2f,
            $"the bubble is still at {bubble.Transform.Position}");
    }

    /// <summary>Where a rounded board's bubble stands at the border check, and whether it pops.</summary>
    [Theory]
    [InlineData("on a bug", false)]
    [InlineData("in the open", false)]
    public void The_rounded_border_check_leaves_a_board_bubble_under_a_bug_alone(string where, bool pops)
    {
        // Both cases expect the bubble to survive: a creature's collider lying under it must make
        // no difference to the border check.
        using var rounded = new BubbleScene(Poplar.Game.Tests.Board.BoardFixture.Level(1, "0", "0", "0", "0", "0", "0 0 0 0 0 7"));
        rounded.Host.Step();
        var at = new Vector3(0.3f, -1f, 0f);
        if (where == "on a bug")
        {
            // A bare object with a collider on the creature layer is enough here, since the check
            // is only to meet a shape on that layer at the bubble's own position.
            var bug = rounded.Host.Runtime.CreateObject("bug_probe");
            bug.Layer = Poplar.Game.Scenes.CreaturesLayout.CreatureLayer;
            bug.Transform.Position = at;
            bug.AddComponent<CircleCollider2D>().Radius = 0.2f;
        }
        var bubble = rounded.Builder.createBall(at, BallColor.red, false, 0).GetComponent<ball>()!;
        bubble.Transform.Position = at;
        rounded.Host.Step();

        bubble.CheckBallCrossedBorder();

        Assert.Equal(pops, bubble.Destroyed);
    }

    [Fact]
    public void A_bubble_the_rounded_board_turns_onto_the_bottom_zone_pops_and_one_turned_above_it_stays()
    {
        using var rounded = new BubbleScene(Poplar.Game.Tests.Board.BoardFixture.Level(1, "0", "0", "0", "0", "0", "0 0 0 0 0 7"));
        rounded.Host.Step();
        var meshes = rounded.Host.Runtime.Find(Poplar.Game.Board.creatorBall.MeshesObjectName)!;
        var pivot = meshes.Transform.Position;
        float top = Poplar.Game.Scenes.GameScene.BubbleLayout.BottomZoneTop;
        // Above the pivot, so half a turn carries them below it: one past the zone's top edge, one short of it.
        var into = rounded.Builder.createBall(pivot + new Vector3(0f, pivot.Y - top + 0.3f, 0f), BallColor.red, false, 0).GetComponent<ball>()!;
        // Half a turn mirrors heights about the pivot. An offset of pivot.Y - top + 0.3 ends at
        // top - 0.3, inside the zone, and one of pivot.Y - top - 0.4 ends at top + 0.4, clear of
        // it.
        var above = rounded.Builder.createBall(pivot + new Vector3(0.5f, pivot.Y - top - 0.4f, 0f), BallColor.blue, false, 0).GetComponent<ball>()!;
        rounded.Host.Step();
        // The same check run before the turn must pop neither bubble, so a later pop can only be
        // due to the turn.
        rounded.Controller.CheckBallsBorderCross();
        Assert.False(into.Destroyed || above.Destroyed, "a bubble popped before the turn");

        var halfTurn = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, -1f), MathF.PI);
        // The rounded board's own rotation value is set together with the transform, so the two
        // agree when the next step runs.
        Poplar.Game.Board.LockLevelRounded.Instance!.newRot = halfTurn;
        meshes.Transform.Rotation = halfTurn;
        rounded.Host.Step();
        // The bubbles are not moved by hand but carried by the meshes object. This confirms they
        // landed on either side of the edge before the check is judged.
        Assert.True(into.Transform.Position.Y < top && above.Transform.Position.Y > top,
            $"the turn put the bubbles at {into.Transform.Position} and {above.Transform.Position}, the zone's top is {top}");

        rounded.Controller.CheckBallsBorderCross();

        Assert.True(into.Destroyed, "the bubble turned onto the zone did not pop");
        Assert.False(above.Destroyed, "the bubble above the zone popped");
        // The zone only answers the border check: shots and falling bubbles meet nothing on its layer.
        Assert.Equal(0, rounded.Host.Runtime.Physics.GetLayerCollisionMask(ball.CrossBorderLayer));
    }

    [Fact]
    public void An_upright_level_has_no_bottom_zone()
    {
        using var upright = BubbleScene.Vertical("1 2 3");
        // Half a unit below the zone's top edge, deeper than the 0.3 at which the bubble on the
        // rounded board pops.
        var at = new Vector3(0.3f, Poplar.Game.Scenes.GameScene.BubbleLayout.BottomZoneTop - 0.5f, 0f);
        var bubble = upright.Builder.createBall(at, BallColor.red, false, 0).GetComponent<ball>()!;
        upright.Host.Step();

        bubble.CheckBallCrossedBorder();

        Assert.False(bubble.Destroyed);
    }

    [Fact]
    public void A_shot_that_drops_below_the_playfield_leaves_play_and_lifts_the_prediction_freeze()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2 1 2 1 2 1 2 1");
        // Starts one unit above the lower limit and falls at 25 units a second, so it crosses
        // after 0.04 seconds.
        var shot = Fly(scene, new Vector3(0f, ball.LostBombLowY + 1f, 0f), new Vector2(0f, -25f));
        // Set by hand so that finding it false afterwards shows that losing the shot cleared it.
        scene.Builder.prevScanMesh = true;
        scene.Host.RunFor(0.3f);
        Assert.False(shot.SceneObject.IsAlive);
        Assert.False(scene.Builder.prevScanMesh);
        Assert.DoesNotContain(shot, scene.Builder.CreatedBalls);
    }

    [Theory]
    [InlineData(0f, 20f, 0f, 1f, false)]      // flying up over the board
    [InlineData(2.9f, 0f, 0f, 1f, false)]     // beside the board, within the walls' reach
    [InlineData(0f, -10f, 0f, 1f, true)]      // dropped below the playfield
    [InlineData(-5.2f, 14f, 0f, 1f, true)]    // out past the left wall, above the screen
    [InlineData(5.2f, 3f, 0f, 1f, true)]      // out past the right wall
    [InlineData(0f, 3f, 0f, 10f, true)]       // flying far longer than any path across the board
    [InlineData(30f, 3f, 0f, 1f, true)]
    public void A_shot_is_lost_below_the_playfield_beyond_a_board_width_sideways_or_after_ten_seconds(
        float x, float y, float z, float seconds, bool lost)
    {
        // This gives 5.159, so the cases at 5.2 on either side lie just past one board width from
        // the centre and the one at 2.9 lies inside. Height alone loses a shot only downwards: y =
        // 20 is still in play.
        const float boardWidth = 11 * 0.469f;
        Assert.Equal(lost, ball.IsLostShot(new Vector3(x, y, z), boardWidth, seconds));
    }

    [Fact]
    public void A_shot_that_leaves_sideways_above_the_walls_leaves_play()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2 1 2 1 2 1 2 1");
        // Only 0.2 short of one map width, it passes that after 0.016 seconds. It climbs
        // meanwhile, so neither the lower limit nor the ten seconds can be what removes it.
        var shot = Fly(scene, new Vector3(-scene.Builder.map_width + 0.2f, 6f, 0f), new Vector2(-12.5f, 21.6f));
        scene.Builder.prevScanMesh = true;
        scene.Host.RunFor(0.3f);
        Assert.False(shot.SceneObject.IsAlive);
        Assert.False(scene.Builder.prevScanMesh);
        Assert.DoesNotContain(shot, scene.Builder.CreatedBalls);
    }

    [Fact]
    public void A_side_wall_re_aims_a_shot_once_and_only_with_a_predicted_cell()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2 1 2 1 2 1 2 1");
        var right = scene.Host.Runtime.Find("RightBorder")!.Transform.Position;
        var start = new Vector3(right.X - 1.5f, scene.CellPosition(12, 5).Y, 0f);

        // The aim line may have predicted a cell when the scene started; this half flies without one.
        scene.Builder.targetBall = null;
        // The wall is 1.5 units away, 0.25 seconds at this speed, so the run covers the bounce and
        // some flight after it.
        var unaimed = Fly(scene, start, new Vector2(6f, 0.5f));
        scene.Host.RunFor(0.6f);
        Assert.False(unaimed.activeVelocity, "no predicted cell: no re-aim");
        Assert.True(unaimed.Body!.Velocity.X < 0, "it bounced off the wall");

        scene.Builder.targetBall = scene.Builder.matrixGrid[3, 5].SceneObject;
        // Same start and velocity as the first shot, so the predicted cell is the only intended
        // difference.
        var aimed = Fly(scene, start, new Vector2(6f, 0.5f));
        scene.Host.RunUntil(() => aimed.activeVelocity, 1f);
        Assert.True(aimed.activeVelocity);
        var toCell = Vector2.Normalize(new Vector2(scene.CellPosition(3, 5).X, scene.CellPosition(3, 5).Y)
            - new Vector2(aimed.Transform.Position.X, aimed.Transform.Position.Y));
        var heading = Vector2.Normalize(aimed.Body!.Velocity);
        // A dot product above 0.95 between unit vectors allows about 18 degrees of error, as the
        // shot has already moved a little since it was re-aimed.
        Assert.True(Vector2.Dot(toCell, heading) > 0.95f, "it heads for the predicted cell");
        aimed.SetVelocity();
        Assert.True(aimed.activeVelocity);
    }

    [Fact]
    public void A_bomb_shot_burns_at_most_fourteen_bubbles_and_spares_special_ones()
    {
        // Rows 12 and 13 full, with a large key in the way; the shot flies right between the two rows.
        var rows = Enumerable.Repeat("0", 12).Append("1 2 1 2 1 19 2 1 2 1 2").Append("2 1 2 1 2 1 2 1 2 1 2").ToArray();
        using var scene = BubbleScene.Vertical(rows);
        scene.Host.RunFor(2.5f); // the board has glided to its place
        scene.ConnectAll();
        // Collected before the flight, while the cells still hold them: 22 bubbles, the key among
        // them.
        var bubbles = Enumerable.Range(0, 11).SelectMany(c => new[] { scene.Bubble(12, c), scene.Bubble(13, c) }).ToList();
        var key = scene.Bubble(12, 5);
        var start = (scene.CellPosition(12, 0) + scene.CellPosition(13, 0)) / 2f - new Vector3(0.3f, 0f, 0f);
        // The shot starts next to the left wall; a predicted cell would make that wall re-aim it
        // away from the two rows, so the bomb flies without one.
        scene.Builder.targetBall = null;
        var shot = Fly(scene, start, new Vector2(6f, 0f), BallColor.blue);
        shot.fireBall = true;
        shot.fireballArray.Add(shot.SceneObject);

        Assert.True(scene.Host.RunUntil(() => !shot.setTarget, 3f), "the bomb shot stops");

        var burnt = bubbles.Where(b => !ReferenceEquals(b, key) && b.Destroyed).ToList();
        // Without the key there are 21 bubbles to burn, so stopping at 14 is the limit at work and
        // not a lack of bubbles. Eight remain, the key included.
        Assert.Equal(14, burnt.Count);
        Assert.False(key.Destroyed, "a special bubble is spared");
        Assert.Equal(0, shot.fireBallLimit);
        Assert.True(bubbles.Count(b => !b.Destroyed) > 1, "the fifteenth bubble it may burn stops it");
    }

    [Fact]
    public void A_shot_popped_after_taking_its_cell_does_not_join_the_board()
    {
        using var scene = BubbleScene.Vertical("1 2 3 1 2 3", "2 3 1 2 3 1");
        var shot = scene.ReadyShot();
        // Cleared first, so that null at the end means the popped shot was not handed over for a
        // match check.
        scene.Controller.checkBall = null;
        // Taken a cell (the next physics step would settle it there), then popped before that step.
        shot.meshPos = scene.CellPosition(3, 5);
        shot.stopedBall = true;
        shot.Destroyed = true;
        scene.Host.RunFor(0.1f);

        // The pending stop must be used up even though the bubble is popped, or it would still be
        // waiting for a later step.
        Assert.False(shot.stopedBall);
        Assert.False(shot.newBall);
        Assert.DoesNotContain(shot, scene.Builder.CreatedBalls);
        Assert.Null(scene.Controller.checkBall);
    }

    [Fact]
    public void A_popped_launcher_bubble_is_not_fired_by_a_release()
    {
        using var scene = BubbleScene.Vertical("1 2 3 1 2 3", "2 3 1 2 3 1");
        var shot = scene.ReadyShot();
        shot.Destroyed = true;
        // The same board and gesture fire the shot in the unblocked case of the first theory, so
        // the popped state is what holds it back here.
        Release(scene);
        scene.Host.RunFor(0.3f);
        Assert.False(shot.launched);
        Assert.False(shot.newBall);
    }
}
