/*
 * Checks how bugs react to bubbles and to a broken combo: scoring and sound on a bump, walking to
 * a holder, and fleeing. Each test builds its own CreatureStage, whose Spiders object has the
 * holders as children, and adds bugs either already arrived or still on their way. Bump makes the
 * contact by moving a bubble onto a bug and off again. Results are read from the static score, the
 * count of played sounds and the holders' child counts; scores are compared as absolute totals, so
 * they rely on starting from zero with a new stage.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Creatures;

public sealed class BugTests
{
    /// <summary>Puts the bubble onto the bug for one step and takes it away again for the next.</summary>
    private static void Bump(CreatureStage stage, SceneObject bubble, Bug bug)
    {
        // Each position is held for two steps. Moving the bubble off again ends the contact, so a
        // later bump counts as a new one.
        bubble.Transform.Position = bug.Transform.Position;
        stage.Host.Step(2);
        bubble.Transform.Position = new Vector3(0f, 3f, 0f);
        stage.Host.Step(2);
    }

    [Fact]
    public void A_bubble_bumping_three_bugs_scores_for_the_first_two_only()
    {
        using var stage = new CreatureStage();
        var bugs = Enumerable.Range(0, 3).Select(stage.AddArrivedBug).ToArray();
        var bubble = stage.AddBubble(new Vector3(0f, 3f, 0f));

        var totals = new List<int>();
        foreach (var bug in bugs)
        {
            Bump(stage, bubble, bug);
            totals.Add(mainscript.score);
        }

        // These are running totals: the first bump adds 25, the second 50 and the third nothing,
        // as the bubble's HitBug count has reached 2.
        Assert.Equal([25, 75, 75], totals);
        Assert.Equal(2, bubble.GetComponent<ball>()!.HitBug);
        Assert.Equal(2, stage.Host.Audio.CountPlayed("bug"));
    }

    [Theory]
    [InlineData("ball_4", "Ball", true, 0, 25)]
    [InlineData("ball_4", "Ball", true, 1, 50)]
    [InlineData("ball_4", "Ball", true, 2, 0)]   // already scored twice
    [InlineData("ball_4", "red", true, 0, 0)]    // a board bubble's tag is its kind
    [InlineData("bubble", "Ball", true, 0, 0)]   // not named as a bubble
    [InlineData("ball_4", "Ball", false, 0, 0)]  // named like one, but no bubble behind it
    public void Only_a_bubble_tagged_Ball_with_hits_left_scores(string name, string tag, bool withBall, int hitsBefore, int expected)
    {
        using var stage = new CreatureStage();
        var bug = stage.AddArrivedBug(1);
        var bubble = stage.AddBubble(new Vector3(0f, 3f, 0f), name, tag, withBall);
        // Presetting the count stands in for earlier bumps: with 1 the next bump is worth 50, with
        // 2 it is worth nothing. A bubble made without the ball component has no count to set.
        if (withBall) bubble.GetComponent<ball>()!.HitBug = hitsBefore;

        Bump(stage, bubble, bug);

        Assert.Equal(expected, mainscript.score);
        Assert.Equal(expected > 0 ? 1 : 0, stage.Host.Audio.CountPlayed("bug"));
    }

    [Fact]
    public void The_bump_sound_is_held_back_while_too_many_bug_sounds_count()
    {
        using var stage = new CreatureStage();
        var bug = stage.AddArrivedBug(0);
        var bubble = stage.AddBubble(new Vector3(0f, 3f, 0f));
        stage.Controller.bugSounds = 5;

        Bump(stage, bubble, bug);

        // Only the sound is held back; the score is given as usual.
        Assert.Equal(25, mainscript.score);
        Assert.Equal(0, stage.Host.Audio.CountPlayed("bug"));
    }

    [Fact]
    public void A_bug_on_its_way_cannot_be_hit_and_switches_its_shape_on_when_it_arrives()
    {
        using var stage = new CreatureStage();
        var holder = stage.Spiders.Transform.GetChild(2).Position;
        // It starts 0.9 units from its holder, a squared distance of 0.81, which is outside the
        // 0.5 expected at arrival below.
        var bug = stage.AddBug(2, holder + new Vector3(-0.9f, 0f, 0f));
        var shape = bug.GetComponent<CircleCollider2D>()!;
        var bubble = stage.AddBubble(new Vector3(0f, 3f, 0f));
        stage.Host.Step();
        // Slowed so that it is still walking throughout the four steps of the bump.
        bug.patrolSpeed = 0.5f;

        Bump(stage, bubble, bug);
        Assert.False(shape.Enabled);
        Assert.Equal(0, mainscript.score);
        // Walking toward +x it faces that way: x scale negative.
        Assert.True(bug.Transform.LocalScale.X < 0);

        Assert.True(stage.Host.RunUntil(() => shape.Enabled, timeout: 3f));
        var d = new Vector2(holder.X, holder.Y) - new Vector2(bug.Transform.Position.X, bug.Transform.Position.Y);
        // Arrival means close to the holder, within about 0.7 units, and not exactly on it.
        Assert.True(d.LengthSquared() < 0.5f);
        Assert.Equal(Vector2.Zero, bug.rb2d!.Velocity);

        Bump(stage, bubble, bug);
        Assert.Equal(25, mainscript.score);
    }

    [Fact]
    public void A_bug_sent_away_frees_its_holder_at_once_and_is_removed_half_a_second_after_it_is_six_units_out()
    {
        using var stage = new CreatureStage();
        var bug = stage.AddArrivedBug(0);
        var holder = stage.Spiders.Transform.GetChild(0);
        var start = bug.Transform.Position;

        bug.MoveOut();
        // No step has run since MoveOut, so the holder is freed by the call itself while the bug
        // has yet to move.
        Assert.Equal(0, holder.ChildCount);
        Assert.Equal(start, bug.Transform.Position);
        Assert.False(bug.patrolling);

        // Nudge it off its last target so that it has a way to flee, and let it run fast.
        bug.Transform.Position = start + new Vector3(0.1f, 0f, 0f);
        bug.patrolSpeed = 10f;
        stage.Host.Step();
        Assert.Null(bug.GetComponent<CircleCollider2D>());

        Assert.True(stage.Host.RunUntil(() => Vector3.Distance(bug.Transform.Position, start) > 6f, timeout: 2f));
        // The clock is read once the distance is passed, so only the wait after it is measured.
        // The range around half a second leaves room for whole steps.
        double farAt = stage.Runtime.Clock.TimeAsDouble;
        Assert.True(stage.Host.RunUntil(() => !bug.SceneObject.IsAlive, timeout: 2f));
        double removedAfter = stage.Runtime.Clock.TimeAsDouble - farAt;
        Assert.InRange(removedAfter, 0.45, 0.6);
        // It fled away from its target, here toward +x, facing that way.
        Assert.True(bug.Transform.Position.X > start.X + 5f);
    }

    [Fact]
    public void A_broken_combo_sends_one_or_two_of_the_bugs_away_as_both_picks_may_fall_on_the_same_bug()
    {
        var outcomes = new HashSet<int>();
        // The picks are random, so several seeds are tried and the distinct results collected; the
        // test needs both outcomes to turn up among the twelve.
        for (ulong seed = 1; seed <= 12; seed++)
        {
            using var stage = new CreatureStage(seed: seed);
            var bugs = Enumerable.Range(0, 3).Select(stage.AddArrivedBug).ToArray();

            stage.Controller.DestroyBugs();

            int gone = bugs.Count(b => !b.patrolling);
            int free = Enumerable.Range(0, 4).Count(i => stage.Spiders.Transform.GetChild(i).ChildCount == 0);
            // Three bugs in four holders leave one free from the start, and each bug sent away
            // frees one more.
            Assert.Equal(1 + gone, free);
            outcomes.Add(gone);
        }
        Assert.Equal([1, 2], outcomes.Order());
    }

    [Fact]
    public void Sending_bugs_away_with_no_bug_in_the_holders_does_nothing()
    {
        using var stage = new CreatureStage();
        stage.Controller.DestroyBugs();
        stage.Host.Step();
        Assert.All(stage.Spiders.Transform.Children, h => Assert.Equal(0, h.ChildCount));
    }
}
