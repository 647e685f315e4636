/*
 * Checks how a match spreads from a shot, what it scores, how it moves the combo and what falls
 * afterwards. Most of it goes through checkNearestColor, called on a board bubble that plays the
 * part of the shot. ConnectAll has to run first, since the match follows the neighbour lists and
 * building the scene here does not refresh them. A step then lets the pops and the combo settle.
 * The remaining tests call the pop list and the neighbour query directly.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Bubbles;

public sealed class MatchingTests
{
    [Fact]
    public void Three_of_a_colour_pop_through_a_chain_of_same_colours_and_count_one_combo_step()
    {
        // The third red does not touch the shot at (0, 0); it is reached through the middle one.
        using var scene = BubbleScene.Vertical("3 3 3 1 2", "1 2 1 2 1");
        scene.ConnectAll();
        var shot = scene.Bubble(0, 0);
        // Looked up now, because the cells are empty after the pop and a lookup would throw.
        var reds = new[] { shot, scene.Bubble(0, 1), scene.Bubble(0, 2) };
        int scoreBefore = mainscript.score;

        shot.checkNearestColor();
        scene.Host.Step();

        Assert.All(reds, r => Assert.True(r.Destroyed));
        Assert.False(scene.Bubble(0, 3).Destroyed);
        Assert.Equal(1, scene.Controller.ComboCount);
        // The kth bubble gives ten times k, so three give 10 + 20 + 30 = 60.
        Assert.Equal(60, mainscript.score - scoreBefore);
    }

    [Fact]
    public void Two_of_a_colour_pop_nothing_and_reset_the_combo()
    {
        using var scene = BubbleScene.Vertical("3 3 1 2", "1 2 1 2");
        scene.ConnectAll();
        // Starts above zero so that a reset can be told from a combo that was never touched.
        scene.Controller.ComboCount = 2;
        scene.Bubble(0, 0).checkNearestColor();
        scene.Host.Step();
        Assert.False(scene.Bubble(0, 0).Destroyed);
        Assert.False(scene.Bubble(0, 1).Destroyed);
        Assert.Equal(0, scene.Controller.ComboCount);
    }

    [Fact]
    public void A_settled_shot_that_pops_nothing_breaks_the_combo_in_the_controllers_next_frame()
    {
        using var scene = BubbleScene.Vertical("3 1 3 1 2", "1 2 1 2 1");
        scene.ConnectAll();
        scene.Controller.ComboCount = 3;
        var shot = scene.Bubble(1, 2);

        // The shot is handed over through checkBall and not matched by the test itself: the
        // controller picks it up in its own frame and clears the field. The blue shot touches just
        // one other blue, too few to pop.
        scene.Controller.checkBall = shot.SceneObject;
        scene.Host.Step(2);

        Assert.Null(scene.Controller.checkBall);
        Assert.False(shot.Destroyed);
        Assert.Equal(0, scene.Controller.ComboCount);
    }

    [Fact]
    public void Bubbles_cut_off_by_a_pop_start_falling_half_a_second_later()
    {
        // The blue in row 1 hangs from the two reds at (0, 0) and (0, 1) only.
        using var scene = BubbleScene.Vertical("3 3 3 2 2", "1 0 0 0 0");
        scene.Host.RunFor(2.5f); // the board has glided to its place
        scene.ConnectAll();
        var hanging = scene.Bubble(1, 0);
        var held = scene.Bubble(0, 3);
        var link = scene.Bubble(0, 1);

        scene.Bubble(0, 0).checkNearestColor();
        scene.Host.Step();
        Assert.True(link.Destroyed);

        scene.Host.RunFor(0.4f);
        Assert.False(hanging.falling, "not before half a second");
        // A cut-off bubble stays in CreatedBalls until its fall begins, so for half a second it
        // still counts as part of the board.
        Assert.Contains(hanging, scene.Builder.CreatedBalls);
        // Makes about 0.6 s since the pop, just past the half-second delay.
        scene.Host.RunFor(0.2f);
        Assert.True(hanging.falling);
        Assert.DoesNotContain(hanging, scene.Builder.CreatedBalls);
        Assert.False(held.falling);
    }

    [Fact]
    public void A_chain_bubble_touching_the_shot_does_not_join_through_the_shot()
    {
        // Red shot, red chain beside it, red beyond the chain: only the chain touches the shot.
        using var scene = BubbleScene.Vertical("3 23 3 1 2", "1 2 1 2 1");
        scene.ConnectAll();
        // If the chain could join from the shot, it would lead on to the red at (0, 2) and make
        // three. As it cannot, the shot stays alone and nothing pops.
        scene.Bubble(0, 0).checkNearestColor();
        scene.Host.Step();
        Assert.False(scene.Bubble(0, 0).Destroyed);
        Assert.False(scene.Bubble(0, 2).Destroyed);
        Assert.True(scene.Bubble(0, 1).isChainBall);
        Assert.Equal(0, scene.Controller.ComboCount);
    }

    [Fact]
    public void A_chain_bubble_reached_through_another_bubble_joins_and_only_loses_its_chain()
    {
        // The red under the shot touches both the shot and the chain bubble.
        using var scene = BubbleScene.Vertical("3 23 1 2", "3 1 2 1");
        scene.ConnectAll();
        var chained = scene.Bubble(0, 1);
        int scoreBefore = mainscript.score;

        scene.Bubble(0, 0).checkNearestColor();
        scene.Host.Step();

        Assert.True(scene.At(0, 0) == null || scene.Bubble(0, 0).Destroyed);
        Assert.True(chained.SceneObject != null && !chained.Destroyed, "the chain bubble stays on the board");
        Assert.False(chained.isChainBall);
        Assert.False(chained.Transform.Find(ball.ChainChildName)!.SceneObject.ActiveSelf);
        // The chain bubble is the third in the pop list and scores its 30 although it stays on the
        // board: 10 + 20 + 30 = 60.
        Assert.Equal(60, mainscript.score - scoreBefore);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(5, 150)]
    public void A_pop_list_scores_ten_times_k_for_its_kth_bubble_in_one_award(int count, int expected)
    {
        using var scene = BubbleScene.Vertical("1 2 4 5 1 2 4 5 1 2 4", "2 4 5 1 2 4 5 1 2 4 5");
        // The list mixes colours and may be shorter than three, since destroy takes it as given;
        // the minimum belongs to the match test. Five entries give 10 + 20 + 30 + 40 + 50 = 150.
        var list = Enumerable.Range(0, count).Select(c => (SceneObject?)scene.Bubble(0, c).SceneObject).ToList();
        int before = mainscript.score;
        scene.Bubble(0, 0).destroy(list, 1e-5f, false);
        // Read straight after the call with no frame in between, so the whole sum must be added at
        // once and not pop by pop.
        Assert.Equal(expected, mainscript.score - before);
    }

    [Fact]
    public void A_neighbour_list_holds_at_most_eight_entries()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2", "2 1 2 1");
        var b = scene.Bubble(0, 1);
        for (int i = 0; i < 12; i++)
        {
            var crowd = scene.Host.Runtime.CreateObject("ball_crowd" + i);
            crowd.Layer = Layers.Ball;
            // All twelve lie within 0.11 units of the bubble and carry a trigger box on the bubble
            // layer, so the neighbour query finds more than it may keep.
            crowd.Transform.Position = b.Transform.Position + new Vector3(0.01f * i, 0, 0);
            crowd.AddComponent<BoxCollider2D>().IsTrigger = true;
        }
        b.connectNearBalls();
        Assert.Equal(ball.MaxNeighbours, b.nearBalls.Count);
        Assert.Equal(ball.MaxNeighbours, b.countNEarBalls);
        Assert.Equal(b.nearBalls.Count, b.nearBalls.Distinct().Count());
    }

    [Fact]
    public void A_lone_bubble_away_from_the_top_falls_when_it_queries_its_neighbours()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2", "2 1 2 1");
        var reg = Poplar.Game.Board.BallMeshRegister.instance!;
        var lone = reg.GetBall();
        // Row 20 is far below the two filled rows, so nothing is in reach to hold the bubble.
        lone.Transform.Position = scene.CellPosition(20, 5);
        lone.SceneObject.Tag = "red";
        lone.connectNearBalls();
        // The one entry is the bubble itself, so a list of one means no neighbours. The fall
        // starts within the query, without waiting for a frame.
        Assert.Single(lone.nearBalls);
        Assert.True(lone.falling);
        Assert.Equal(Layers.FallingBall, lone.SceneObject.Layer);
    }

    /// <summary>
    /// Objects away from the board that may take a match test's tag: name, depth below a root (0 for
    /// the root itself), whether the root and the object are switched on, whether it is on the bubble
    /// layer, and whether it takes the tag.
    /// </summary>
    [Theory]
    [InlineData("Rainbow", 0, true, true, true, true)]
    [InlineData("ball_Rainbow_7", 1, true, true, true, true)]
    [InlineData("Rainbow(Clone)", 2, true, true, true, true)]
    [InlineData("Rainbow", 3, true, true, true, true)]
    [InlineData("Rainbow", 2, false, true, true, false)]  // under a switched-off root
    [InlineData("Rainbow", 1, true, false, true, false)]  // switched off itself
    [InlineData("Rainbow", 2, true, true, false, false)]  // off the bubble layer
    [InlineData("rainbow", 1, true, true, true, false)]   // the name is matched with its case
    public void Active_rainbow_named_objects_on_the_bubble_layer_take_the_tag_of_a_match_test(
        string name, int depth, bool rootActive, bool active, bool ballLayer, bool tagged)
    {
        using var scene = BubbleScene.Vertical("3 1 2", "1 2 1");
        scene.ConnectAll();
        var rt = scene.Host.Runtime;
        var root = rt.CreateObject(depth == 0 ? name : "holder");
        // Far from the board, so the object cannot be a neighbour of the shot and can get the tag
        // only through its name.
        root.Transform.Position = new Vector3(-500f, -500f, 0f);
        var obj = root;
        // Builds a chain of holders with the named object at the end; at depth 0 the loop does not
        // run and the root is the object.
        for (int d = 1; d <= depth; d++) obj = rt.CreateObject(d == depth ? name : "holder" + d, obj.Transform);
        // A sibling before it with children of its own, so the walk comes back up to reach it.
        if (depth > 0)
        {
            var branch = rt.CreateObject("branch", obj.Transform.Parent!);
            rt.CreateObject("leaf", branch.Transform);
            branch.Transform.SetSiblingIndex(0);
        }
        obj.Layer = ballLayer ? Layers.Ball : Layers.Mesh;
        obj.Tag = "Untagged";
        obj.SetActive(active);
        // Skipped at depth 0, where root and object are the same and this would overwrite the
        // state set just above.
        if (depth > 0) root.SetActive(rootActive);
        var shot = scene.Bubble(0, 0);

        shot.checkNearestColor();

        // The tag taken is the shot's own colour tag, and it must be there when the call returns,
        // as no frame is run.
        Assert.Equal(tagged ? shot.SceneObject.Tag : "Untagged", obj.Tag);
    }
}
