/*
 * Checks how the play controller clears a rounded level: bubbles cut off from the centre fall, and
 * a centre left alone flies away and counts as a target. Board() prepares a PlayScene in rounded
 * mode with its centre bubble; each test adds further bubbles by hand, calls destroyAloneBall or
 * CheckFreeChicken, and runs the host through the timed steps that follow. Those steps begin after
 * a wait of half a second, so the run times in the tests are measured from that call.
 */
using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.PlayController;

/// <summary>A rounded board: a centre bubble at the origin with bubbles around it.</summary>
public sealed class RoundedBoardTests
{
    /// <summary>
    /// Returns a scene that the caller owns and must dispose.
    /// </summary>
    private static (PlayScene Scene, ball Centre) Board()
    {
        var scene = new PlayScene();
        var registry = scene.Host.Runtime.CreateObject("Registry");
        // Switched off before the component is added, so that its start-up does not run; the
        // instance is assigned by hand instead.
        registry.SetActive(false);
        BallMeshRegister.instance = registry.AddComponent<BallMeshRegister>();
        // Slightly more than the 0.5 spacing of the test bubbles: direct neighbours lie within it,
        // while bubbles two places apart, at 1.0, do not.
        BallMeshRegister.instance.radiusSearch = 0.55f;
        LevelData.mode = ModeGame.Rounded;
        scene.Controller.TotalTargets = 5;
        scene.Host.Step();
        var centre = scene.AddBubble("centerball", Vector3.Zero, BallColor.centerball);
        scene.Builder.CreatedBalls.Remove(centre);
        // Moves the centre to the front of the created list, where AddBubble's append would not
        // guarantee it.
        scene.Builder.CreatedBalls.Insert(0, centre);
        scene.Controller.centerBall = centre;
        return (scene, centre);
    }

    [Fact]
    public void Bubbles_the_centre_no_longer_reaches_fall_and_those_it_holds_stay()
    {
        var (scene, _) = Board();
        using (scene)
        {
            var held = scene.AddBubble("red", new Vector3(0.5f, 0, 0));
            var heldFurther = scene.AddBubble("red", new Vector3(1f, 0, 0));
            var islandA = scene.AddBubble("blue", new Vector3(-2f, 1f, 0));
            var islandB = scene.AddBubble("blue", new Vector3(-2.5f, 1f, 0));
            // Linking waits until the whole board is in place, so that a bubble can find
            // neighbours added after it. heldFurther is 1.0 from the centre and hangs on through
            // held; the islands touch each other, but the nearer one is about 2.24 from the
            // centre.
            foreach (var b in new[] { held, heldFurther, islandA, islandB }) b.connectNearBalls();

            scene.Controller.destroyAloneBall();

            var board = scene.Builder.CreatedBalls;
            Assert.Contains(held, board);
            Assert.Contains(heldFurther, board);
            Assert.DoesNotContain(islandA, board);
            Assert.DoesNotContain(islandB, board);
            Assert.True(islandA.falling && islandB.falling);
            // Blue left the colours in play together with the islands, and the centre's own kind
            // is not counted as a colour.
            Assert.Equal([BallColor.red], mainscript.colorsDict.Values);
        }
    }

    [Fact]
    public void Once_only_the_centre_is_left_it_dips_flies_off_spinning_and_is_removed()
    {
        var (scene, centre) = Board();
        using (scene)
        {
            var popped = scene.AddBubble("red", new Vector3(0.5f, 0, 0));
            // Marked as destroyed while its object still exists, so the controller must skip it
            // when it counts what is left.
            popped.destroyed = true;
            var start = centre.Transform.Position;
            scene.Controller.CheckFreeChicken();
            // Half a second of waiting plus 0.2 of the dip. At 1.05 seconds the centre has arrived
            // at (2.3, 6), still turned, and by 1.2 it is gone.
            scene.Host.RunFor(0.5f + 0.2f);
            Assert.True(centre.Transform.Position.Y < start.Y - 0.5f, "the centre bubble dips first");
            scene.Host.RunFor(0.35f);
            Assert.Equal(2.3f, centre.Transform.Position.X, 3);
            Assert.Equal(6f, centre.Transform.Position.Y, 3);
            Assert.NotEqual(Quaternion.Identity, centre.Transform.Rotation);
            scene.Host.RunFor(0.15f);
            Assert.True(centre.SceneObject == null);
        }
    }

    [Fact]
    public void A_fall_check_that_drops_nothing_still_frees_a_lone_centre_and_freeing_it_counts_the_target()
    {
        var (scene, centre) = Board();
        using (scene)
        {
            // One target in all, so the freed centre alone completes the level.
            scene.Controller.TotalTargets = 1;
            var popped = scene.AddBubble("red", new Vector3(0.5f, 0, 0));
            popped.destroyed = true;

            // Nothing is left to fall: only the clearing can end the level.
            scene.Controller.destroyAloneBall();
            scene.Host.RunFor(0.5f + 0.7f);

            Assert.True(centre.SceneObject == null, "the centre bubble flew off");
            Assert.Equal(1, scene.Controller.TargetCounter1);
            Assert.True(centre.isAddTarget);
        }
    }

    [Fact]
    public void While_other_bubbles_remain_the_clearing_refreshes_the_colours_and_keeps_playing()
    {
        var (scene, centre) = Board();
        using (scene)
        {
            scene.AddBubble("green", new Vector3(0.5f, 0, 0));
            // Emptied beforehand, so green can only come back through the refresh. The 0.6 second
            // run passes the half-second wait.
            mainscript.colorsDict.Clear();
            scene.Controller.CheckFreeChicken();
            scene.Host.RunFor(0.6f);
            Assert.Equal([BallColor.green], mainscript.colorsDict.Values);
            Assert.Equal(Vector3.Zero, centre.Transform.Position);
            Assert.Equal(GameState.Playing, scene.State.GameStatus);
        }
    }

    [Fact]
    public void A_win_during_the_clearing_wait_is_not_undone()
    {
        var (scene, _) = Board();
        using (scene)
        {
            scene.AddBubble("green", new Vector3(0.5f, 0, 0), onBoardRoot: false);
            scene.Controller.CheckFreeChicken();
            scene.Host.RunFor(0.2f);
            // The win arrives 0.2 seconds into the wait. The run then goes on to 0.7, past the
            // point where the clearing resumes, and the state must not be put back to Playing.
            scene.State.GameStatus = GameState.Win;
            scene.Host.RunFor(0.5f);
            Assert.Equal(GameState.Win, scene.State.GameStatus);
        }
    }
}
