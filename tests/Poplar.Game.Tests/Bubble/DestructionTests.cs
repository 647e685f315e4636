/*
 * Checks what happens to a bubble that leaves the board by popping, falling or flying to the
 * target counter. Assigning true to Destroyed is the pop itself: the setter hides the sprite,
 * frees the cells, unlinks the neighbours and may refuse, so tests read the value back. The link
 * to a cell is the cell's busy field, and the cells searched on a pop are those in the builder's
 * squares list. Falls and flights take time, so those tests run the scene to just before and just
 * after the expected moment.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Game.Bubble;

namespace Poplar.Game.Tests.Bubbles;

public sealed class DestructionTests
{
    [Fact]
    public void Popping_an_ordinary_bubble_frees_its_cell_and_unlinks_it_while_a_chain_bubble_stays()
    {
        using var scene = BubbleScene.Vertical("3 23 1 2", "1 2 1 2");
        // Needed before the pop: the neighbour lists decide who is unlinked and which chain loses
        // its overlay.
        scene.ConnectAll();
        var plain = scene.Bubble(0, 0);
        var chained = scene.Bubble(0, 1);
        var chainOverlay = chained.Transform.Find(ball.ChainChildName)!.SceneObject;
        Assert.True(chainOverlay.ActiveSelf);
        Assert.Contains(plain.SceneObject, chained.nearBalls);

        plain.Destroyed = true;
        Assert.True(plain.Destroyed);
        Assert.False(plain.SpriteRenderer!.Enabled);
        Assert.Null(scene.At(0, 0));
        Assert.DoesNotContain(plain, scene.Builder.CreatedBalls);
        Assert.DoesNotContain(plain.SceneObject, chained.nearBalls);
        Assert.False(chainOverlay.ActiveSelf, "a same-colour chain neighbour loses its overlay");

        // The assignment does not take on a chain bubble: the value reads back false, and the
        // bubble keeps its sprite, cell and place in CreatedBalls even though its overlay has just
        // gone off.
        chained.Destroyed = true;
        Assert.False(chained.Destroyed);
        Assert.True(chained.SpriteRenderer!.Enabled);
        Assert.Same(chained, scene.At(0, 1));
        Assert.Contains(chained, scene.Builder.CreatedBalls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a cell list entry holds another object than at the earlier pop
    public void Popping_a_bubble_frees_every_cell_of_the_cell_list_that_records_it(bool entryReplaced)
    {
        using var scene = BubbleScene.Vertical("1 2 1 2", "2 1 2 1");
        var squares = scene.Builder.squares;
        scene.Bubble(0, 3).Destroyed = true; // an earlier pop goes over the whole cell list
        if (entryReplaced)
        {
            var extra = scene.Host.Runtime.CreateObject("Box_extra");
            extra.AddComponent<Poplar.Game.Board.Grid>();
            squares[20] = extra;
        }
        var b = scene.Bubble(1, 0);
        // Read after the possible replacement, so in that case this is the new cell, which was not
        // in the list at the earlier pop.
        var first = squares[20].GetComponent<Poplar.Game.Board.Grid>()!;
        var second = squares[40].GetComponent<Poplar.Game.Board.Grid>()!;
        var other = squares[30].GetComponent<Poplar.Game.Board.Grid>()!;
        var neighbour = scene.Bubble(1, 1).SceneObject;
        first.busy = b.SceneObject;
        second.busy = b.SceneObject;
        // A third listed cell holds a different bubble and must come through the pop unchanged.
        other.busy = neighbour;

        b.Destroyed = true;

        // The "is null" pattern compares the bare reference, so a cell still pointing at a removed
        // object would not count as free.
        Assert.True(first.busy is null, "the cell at entry 20 still records the popped bubble");
        Assert.True(second.busy is null, "the cell at entry 40 still records the popped bubble");
        Assert.Same(neighbour, other.busy);
    }

    // Cells that recorded the bubble at some time, and what each must record once it pops: only the
    // cells of the cell list that record it when it pops are freed.
    public static TheoryData<string> Holds => new()
    {
        "a cell outside the cell list keeps it",
        "a cell that took another bubble since keeps that one",
        "a cell whose list entry was replaced after it took the bubble keeps it",
        "a cell freed and given the bubble again is freed",
        "the first cell to take it gave it up, a later one still holds it",
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Popping_a_bubble_frees_only_the_listed_cells_recording_it_then(string how)
    {
        using var scene = BubbleScene.Vertical("1 2 1 2", "2 1 2 1");
        var squares = scene.Builder.squares;
        var b = scene.Bubble(1, 0);
        var neighbour = scene.Bubble(1, 1).SceneObject;
        var listed = squares[40].GetComponent<Poplar.Game.Board.Grid>()!;
        // In all cases entry 40 records the bubble when it pops and must be freed, whatever is
        // done to the other cell.
        listed.busy = b.SceneObject;
        var cell = squares[20].GetComponent<Poplar.Game.Board.Grid>()!;
        // The default expectation is that the cell still records the popped bubble; cases with
        // another outcome overwrite it.
        Poplar.Engine.Scene.SceneObject? expected = b.SceneObject;
        // The texts from Holds are the case labels as well as the failure messages, so the two
        // must be changed together. The "freed and given the bubble again" text has no label of
        // its own and runs as the default.
        switch (how)
        {
            case "a cell outside the cell list keeps it":
                cell = scene.Host.Runtime.CreateObject("Box_outside").AddComponent<Poplar.Game.Board.Grid>();
                cell.busy = b.SceneObject;
                break;
            case "a cell that took another bubble since keeps that one":
                cell.busy = b.SceneObject;
                cell.busy = neighbour;
                expected = neighbour;
                break;
            case "a cell whose list entry was replaced after it took the bubble keeps it":
                cell.busy = b.SceneObject;
                var extra = scene.Host.Runtime.CreateObject("Box_extra");
                extra.AddComponent<Poplar.Game.Board.Grid>();
                // The cell object lives on and still records the bubble, but the list no longer
                // leads to it, so the pop must not touch it.
                squares[20] = extra;
                break;
            case "the first cell to take it gave it up, a later one still holds it":
                b.grid!.busy = null; // its own cell lets it go too, so the listed cell is the only one left
                // The order matters: the cell takes the bubble first, the listed one second, and
                // then the first goes over to the neighbour. Freeing only the first cell that ever
                // took the bubble would miss the listed one.
                listed.busy = null;
                cell.busy = b.SceneObject;
                listed.busy = b.SceneObject;
                cell.busy = neighbour;
                expected = neighbour;
                break;
            default:
                cell.busy = b.SceneObject;
                cell.busy = null;
                cell.busy = b.SceneObject;
                expected = null;
                break;
        }

        b.Destroyed = true;

        Assert.True(listed.busy is null, $"{how}: a listed cell still records the popped bubble");
        Assert.True(ReferenceEquals(expected, cell.busy), $"{how}: the cell records {cell.busy?.Name ?? "nothing"}");
    }

    [Fact]
    public void A_special_bubble_counts_as_a_target_once_however_often_it_pops()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2", "2 1 2 1");
        scene.Host.RunFor(0.3f); // top anchors are marked shortly after the bubbles are made
        var anchor = scene.Bubble(0, 0);
        Assert.True(anchor.ballSpecial(), "a top anchor of a vertical level is special");
        int before = scene.Controller.TargetCounter1;

        // Pops the same bubble by two routes, the direct call and the explode routine. The counter
        // may rise by only one, and isAddTarget records that the bubble has been counted.
        anchor.DestroySingle(anchor.SceneObject, 0f);
        anchor.StartRoutine(anchor.explode());
        scene.Host.Step();

        Assert.Equal(before + 1, scene.Controller.TargetCounter1);
        Assert.True(anchor.isAddTarget);
    }

    [Fact]
    public void A_falling_bubble_keeps_its_sideways_speed_plus_a_random_whole_number_from_minus_two_to_one()
    {
        using var scene = BubbleScene.Vertical(
            "1 2 1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2 1 2", "1 2 1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2 1 2");
        var seen = new HashSet<float>();
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 11; c++)
            {
                var b = scene.Bubble(r, c);
                // The body is read only after this call, since a resting bubble need not have one
                // yet; the second half of the test adds its own to give a starting speed.
                b.StartFall();
                var body = b.Body!;
                Assert.True(b.falling);
                Assert.Equal("Ball", b.Tag);
                Assert.Equal(13, b.SceneObject.Layer);
                Assert.Equal(1f, body.GravityScale);
                seen.Add(body.Velocity.X);
            }
        // The 44 falls must show all four whole numbers between them, and a value outside -2 to 1
        // would make the sets differ.
        Assert.Equal(new HashSet<float> { -2f, -1f, 0f, 1f }, seen);

        using var second = BubbleScene.Vertical("1 2 1 2", "2 1 2 1");
        var moving = second.Bubble(0, 0);
        moving.SceneObject.AddComponent<Body2D>().Velocity = new Vector2(3f, 0f);
        moving.StartFall();
        // A starting speed of 3 plus -2 to 1 gives 1 to 4, so the old speed is added to and not
        // replaced.
        Assert.InRange(moving.Body!.Velocity.X, 1f, 4f);
    }

    [Fact]
    public void A_bubble_that_falls_onto_the_end_of_a_side_wall_leaves_play_after_ten_seconds()
    {
        // A bubble from a row above the screen can drift past the wall and come down on its top end,
        // where it bounces without end.
        using var scene = BubbleScene.Vertical("1 2 1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2 1 2");
        var wall = scene.Host.Runtime.Find("RightBorder")!.Transform.Position;
        var b = scene.Bubble(1, 10);
        b.Transform.Position = new Vector3(wall.X, Poplar.Game.Scenes.GameSceneLayout.WallSize.Y / 2f + 1.5f, 0f);
        b.StartFall();
        // Takes away the random sideways speed so that the bubble drops straight onto the wall's
        // end.
        b.Body!.Velocity = Vector2.Zero;

        // Looks one second before the limit, when the bubble must still exist, and then half a
        // second past it.
        scene.Host.RunFor(ball.LostFallSeconds - 1f);
        Assert.True(b.SceneObject.IsAlive, "it fell away on its own: the wall's end did not hold it");
        Assert.True(b.Transform.Position.Y > 0f, $"at {b.Transform.Position}");

        scene.Host.RunFor(1.5f);
        Assert.False(b.SceneObject.IsAlive);
    }

    /// <summary>
    /// The flight starts at (-1, -2), dips one unit to -3 at 0.2 s, reaches (2.3, 6) at 0.5 s and
    /// stays there. NaN marks the moment where x is only checked to lie between start and end.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, -2f)]
    [InlineData(0.2f, float.NaN, -3f)]
    [InlineData(0.5f, 2.3f, 6f)]
    [InlineData(0.6f, 2.3f, 6f)]
    public void A_collected_target_flies_to_the_counter_with_a_dip_first(float t, float x, float y)
    {
        var (cx, cy) = ball.TargetFlightCurves(new Vector3(-1f, -2f, 0f));
        if (!float.IsNaN(x)) Assert.Equal(x, cx.Evaluate(t), 4);
        else Assert.InRange(cx.Evaluate(t), -1f, 2.3f);
        Assert.Equal(y, cy.Evaluate(t), 4);
    }

    [Fact]
    public void A_target_flight_ends_at_the_counter_and_removes_the_bubble()
    {
        using var scene = BubbleScene.Vertical("1 2 1 2", "2 1 2 1");
        var b = scene.Bubble(1, 0);
        b.Fly();
        // The curves reach the counter at 0.5 s, so the bubble must still be there at 0.45 s and
        // be gone by 0.75 s.
        scene.Host.RunFor(0.45f);
        Assert.True(b.SceneObject != null);
        scene.Host.RunFor(0.3f);
        Assert.True(b.SceneObject == null, "the bubble is removed after its flight");
    }

    [Fact]
    public void A_lone_top_bubble_flies_to_the_counter_keeping_its_cell_only_until_the_flight_ends()
    {
        // The red in column 0 has nothing beside it, while the two blues touch each other. It is
        // also the only red, so its colour must leave colorsDict along with it.
        using var scene = BubbleScene.Vertical("3 0 0 1 1");
        scene.Host.RunFor(2.5f); // the board has glided to its place; the top bubbles know they are anchors
        scene.ConnectAll();
        var lone = scene.Bubble(0, 0);
        var cell = scene.Builder.matrixGrid[0, 0];
        int targets = scene.Controller.TargetCounter;

        scene.Controller.destroyAloneBall();
        scene.Host.Step();

        Assert.True(lone.FlyingToCounter);
        Assert.Equal(targets + 1, scene.Controller.TargetCounter);
        Assert.DoesNotContain(lone, scene.Builder.CreatedBalls);
        Assert.DoesNotContain(BallColor.red, Poplar.Game.Play.mainscript.colorsDict.Values);
        Assert.False(lone.BoxCollider!.Enabled || lone.CircleCollider!.Enabled, "nothing can touch the flying bubble");
        // The bubble has left the list and the colours already, but its cell goes on recording it
        // for as long as it flies.
        Assert.Same(lone.SceneObject, cell.busy);

        scene.Host.RunFor(0.7f);
        Assert.False(lone.SceneObject.IsAlive);
        // Compared with == and not by reference, because a removed object counts as null there
        // even if the field was never cleared.
        Assert.True(cell.busy == null, "a destroyed bubble's cell reads as free");
    }
}

