using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

/// <summary>
/// Pairs that rest without moving are kept from step to step instead of being worked out again. These
/// tests change one thing about a quiet pair and check that the reports follow as if everything were
/// looked at afresh every step.
/// </summary>
public class QuietContactTests
{
    /// <summary>A still kinematic ball resting on a static box: a pair in which nothing moves.</summary>
    private sealed class Quiet : IDisposable
    {
        public readonly PhysicsScene S = new();
        public readonly Body2D Body;
        public readonly CircleCollider2D Ball;
        public readonly BoxCollider2D Box;
        public readonly ContactLog BallLog, BoxLog;

        public Quiet()
        {
            Box = S.Box("box", new Vector2(0f, -0.6f), new Vector2(4f, 0.4f));
            Ball = S.Circle("ball", Vector2.Zero, 0.25f);
            Body = Ball.SceneObject.AddComponent<Body2D>();
            Body.IsKinematic = true;
            BallLog = Ball.SceneObject.AddComponent<ContactLog>();
            BoxLog = Box.SceneObject.AddComponent<ContactLog>();
            // The ball's bottom dips 0.05 into the box's top.
            Box.Transform.Position = new Vector3(0f, -0.4f, 0f);
            S.World.SetLayerCollision(0, 7, false);
        }

        /// <summary>
        /// Steps <paramref name="n"/> times and returns, per step, the kinds the ball's object heard
        /// (space-separated); the box must have heard the same unless other shapes take part.
        /// </summary>
        public List<string> Steps(int n, bool boxHearsAll = true)
        {
            var seen = new List<string>();
            for (int i = 0; i < n; i++)
            {
                int ball = BallLog.Entries.Count, box = BoxLog.Entries.Count;
                S.Steps(1);
                string ballKinds = string.Join(" ", BallLog.Entries.Skip(ball).Select(e => e.Kind));
                string boxKinds = string.Join(" ", BoxLog.Entries.Skip(box).Select(e => e.Kind));
                if (boxHearsAll) Assert.Equal(ballKinds, boxKinds); // both sides hear the same
                seen.Add(ballKinds);
            }
            return seen;
        }

        public void Dispose() => S.Dispose();
    }

    public enum Change
    {
        Nothing,
        MoveBoxAway,
        MoveBallAway,
        DisableBox,
        BoxToLayerThatDoesNotMeet,
        LayersStopMeeting,
        StopSimulating,
        ShrinkBox,
        BoxBecomesTrigger,
    }

    private static void Apply(Quiet q, Change change, bool undo)
    {
        switch (change)
        {
            case Change.MoveBoxAway:
                q.Box.Transform.Position = new Vector3(0f, undo ? -0.4f : -3f, 0f);
                break;
            case Change.MoveBallAway:
                q.Body.MovePosition(undo ? Vector2.Zero : new Vector2(0f, 2f));
                break;
            case Change.DisableBox:
                q.Box.Enabled = undo;
                break;
            case Change.BoxToLayerThatDoesNotMeet:
                q.Box.SceneObject.Layer = undo ? 0 : 7;
                break;
            case Change.LayersStopMeeting:
                q.S.World.SetLayerCollision(0, 0, undo);
                break;
            case Change.StopSimulating:
                q.Body.Simulated = undo;
                break;
            case Change.ShrinkBox:
                q.Box.Size = undo ? new Vector2(4f, 0.4f) : new Vector2(4f, 0.2f);
                break;
            case Change.BoxBecomesTrigger:
                q.Box.IsTrigger = !undo;
                break;
        }
    }

    [Theory]
    [InlineData(Change.Nothing, "stay,stay", "stay,stay")]
    [InlineData(Change.MoveBoxAway, "exit,", "enter,stay")]
    [InlineData(Change.MoveBallAway, "exit,", "enter,stay")]
    [InlineData(Change.DisableBox, "exit,", "enter,stay")]
    [InlineData(Change.BoxToLayerThatDoesNotMeet, "exit,", "enter,stay")]
    [InlineData(Change.LayersStopMeeting, "exit,", "enter,stay")]
    [InlineData(Change.StopSimulating, "exit,", "enter,stay")]
    [InlineData(Change.ShrinkBox, "exit,", "enter,stay")]
    [InlineData(Change.BoxBecomesTrigger, "trigger-stay,trigger-stay", "stay,stay")]
    public void A_change_to_a_quiet_pair_is_reported_and_undoing_it_is_too(Change change, string after, string afterUndo)
    {
        using var q = new Quiet();
        Assert.Equal(new[] { "enter", "stay", "stay", "stay", "stay", "stay" }, q.Steps(6));

        Apply(q, change, undo: false);
        Assert.Equal(after.Split(','), q.Steps(2));
        Apply(q, change, undo: true);
        Assert.Equal(afterUndo.Split(','), q.Steps(2));
    }

    [Fact]
    public void A_quiet_pair_keeps_its_contact_and_takes_the_velocity_of_each_step()
    {
        using var q = new Quiet();
        q.Steps(3);
        var first = q.BallLog.Entries.Single(e => e.Kind == "enter");
        q.Steps(5);
        var stays = q.BallLog.Entries.Where(e => e.Kind == "stay").ToList();
        Assert.Equal(7, stays.Count);
        Assert.All(stays, e => Assert.Equal((first.Point, first.Normal), (e.Point, e.Normal)));
        Assert.Equal(new Vector2(0f, 1f), first.Normal);
    }

    [Fact]
    public void A_quiet_pair_whose_box_turns_reports_the_contact_a_fresh_world_finds()
    {
        using var q = new Quiet();
        q.Steps(4);
        q.Box.Transform.RotateZ(8f);
        q.Steps(1);
        var moved = q.BallLog.Entries[^1];
        Assert.Equal("stay", moved.Kind);

        // The same placement built from nothing: its first report is the contact worked out in full.
        using var fresh = new PhysicsScene();
        var box = fresh.Box("box", new Vector2(0f, -0.4f), new Vector2(4f, 0.4f));
        box.Transform.RotateZ(8f);
        var ball = fresh.Circle("ball", Vector2.Zero, 0.25f);
        ball.SceneObject.AddComponent<Body2D>().IsKinematic = true;
        var log = ball.SceneObject.AddComponent<ContactLog>();
        fresh.Steps(1);
        var expected = Assert.Single(log.Entries);
        Assert.Equal("enter", expected.Kind);
        Assert.Equal(expected.Point, moved.Point);
        Assert.Equal(expected.Normal, moved.Normal);
        Assert.NotEqual(new Vector2(0f, 1f), moved.Normal);
    }

    [Fact]
    public void A_shape_made_next_to_a_quiet_body_is_met_and_one_that_goes_is_left()
    {
        using var q = new Quiet();
        q.Steps(3);
        var wall = q.S.Box("wall", new Vector2(0.3f, 0f), new Vector2(0.2f, 2f));
        var wallLog = wall.SceneObject.AddComponent<ContactLog>();
        Assert.Equal(new[] { "stay enter", "stay stay" }, q.Steps(2, boxHearsAll: false));
        Assert.Equal(new[] { "enter", "stay" }, wallLog.Entries.Select(e => e.Kind));
        Assert.Equal("ball", wallLog.Entries[0].Other);
        q.S.Host.Runtime.DestroyImmediate(wall.SceneObject);
        Assert.Equal(new[] { "stay exit", "stay" }, q.Steps(2, boxHearsAll: false));
    }

    [Fact]
    public void A_shape_moved_under_the_other_shapes_body_in_place_leaves_the_pair_and_meets_it_again_when_back()
    {
        using var s = new PhysicsScene();
        // Both bodies at the origin, unturned: a shape moved between them keeps its place to the bit.
        var boxBody = s.Object("boxBody", Vector2.Zero);
        boxBody.AddComponent<Body2D>().IsKinematic = true;
        s.Box("box", new Vector2(0f, -0.4f), new Vector2(4f, 0.4f), boxBody.Transform);
        var ballBody = s.Object("ballBody", Vector2.Zero);
        ballBody.AddComponent<Body2D>().IsKinematic = true;
        var ball = s.Circle("ball", Vector2.Zero, 0.25f, ballBody.Transform);
        var log = ball.SceneObject.AddComponent<ContactLog>();
        s.Steps(3);
        Assert.Equal(new[] { "enter", "stay", "stay" }, log.Entries.Select(e => e.Kind));
        var center = ball.WorldCenter;

        ball.Transform.SetParent(boxBody.Transform, keepWorld: true);
        s.Steps(2);
        Assert.Equal(center, ball.WorldCenter);
        Assert.Same(boxBody.GetComponent<Body2D>(), ball.AttachedBody);
        Assert.Equal(new[] { "exit" }, log.Entries.Skip(3).Select(e => e.Kind)); // one body never meets itself

        ball.Transform.SetParent(ballBody.Transform, keepWorld: true);
        s.Steps(2);
        Assert.Equal(new[] { "exit", "enter", "stay" }, log.Entries.Skip(3).Select(e => e.Kind));
    }

    /// <summary>Hears only stays; used to add a stay handler to an object that had none.</summary>
    private sealed class StayLog : Component
    {
        public int Stays;

        protected internal override void OnCollisionStay2D(Collision2D c) => Stays++;
    }

    /// <summary>Handles nothing.</summary>
    private sealed class Plain : Component
    {
    }

    /// <summary>Adds a stay handler to its object from the per-frame step once armed (after that frame's physics).</summary>
    private sealed class Adder : Component
    {
        public bool Armed;
        public StayLog? Added;

        protected internal override void Update()
        {
            if (!Armed || Added is not null) return;
            Added = SceneObject.AddComponent<StayLog>();
        }
    }

    public enum Where { BallObject, BodyParent }

    [Theory]
    [InlineData(Where.BallObject, false)]
    [InlineData(Where.BallObject, true)]
    [InlineData(Where.BodyParent, false)]
    [InlineData(Where.BodyParent, true)]
    public void A_stay_handler_added_to_a_quiet_pair_hears_the_next_step(Where where, bool anotherComponentLeaves)
    {
        using var s = new PhysicsScene();
        s.Box("box", new Vector2(0f, -0.4f), new Vector2(4f, 0.4f));
        var parent = s.Object("parent", Vector2.Zero);
        var ball = s.Circle("ball", Vector2.Zero, 0.25f, where == Where.BodyParent ? parent.Transform : null);
        var bodyObject = where == Where.BodyParent ? parent : ball.SceneObject;
        bodyObject.AddComponent<Body2D>().IsKinematic = true;
        var plain = bodyObject.AddComponent<Plain>();
        var adder = bodyObject.AddComponent<Adder>();
        s.Steps(5);

        // In one frame the handler comes after the physics step and, in some cases, another component
        // leaves at the frame's end: the object then has as many components as before.
        int before = bodyObject.Components.Count;
        adder.Armed = true;
        if (anotherComponentLeaves) s.Host.Runtime.Destroy(plain);
        s.Steps(1);
        var stays = adder.Added!;
        Assert.Equal(0, stays.Stays);
        Assert.Equal(anotherComponentLeaves ? before : before + 1, bodyObject.Components.Count);

        s.Steps(1);
        Assert.Equal(1, stays.Stays);
        s.Steps(3);
        Assert.Equal(4, stays.Stays);
    }

    [Fact]
    public void A_body_switched_on_during_a_sweep_finds_its_touches_from_the_next_step()
    {
        using var s = new PhysicsScene();
        s.Box("floor", new Vector2(10f, -0.4f), new Vector2(4f, 0.4f));
        var late = s.Circle("late", new Vector2(10f, 0f), 0.25f);
        var lateBody = late.SceneObject.AddComponent<Body2D>();
        lateBody.IsKinematic = true;
        lateBody.Enabled = false;
        var lateLog = late.SceneObject.AddComponent<ContactLog>();

        s.Circle("switch", new Vector2(2f, 0f), 0.25f, trigger: true);
        var ball = s.Ball("ball", Vector2.Zero, 0.25f, new Vector2(10f, 0f));
        var ballLog = ball.AddComponent<ContactLog>();
        int switchedAt = -1, step = 0;
        ballLog.OnTrigger = _ =>
        {
            lateBody.Enabled = true;
            switchedAt = step;
        };

        var heard = new List<int>();
        for (step = 0; step < 20; step++)
        {
            int n = lateLog.Entries.Count;
            s.Steps(1);
            if (lateLog.Entries.Count > n && lateLog.Entries[n].Kind == "enter") heard.Add(step);
        }
        Assert.True(switchedAt >= 0);
        Assert.Equal(new[] { switchedAt + 1 }, heard);
        Assert.Equal("late enter floor", lateLog.Lines.First(l => l.StartsWith("late")));
    }

    /// <summary>
    /// A row of boxes under one parent comes down onto still balls, too many changed shapes for the
    /// touches to be looked for around each, so the balls' side looks. A ball under the row meets the
    /// box above it the step it arrives, as it does when the balls rise instead; one off to the side
    /// never meets anything. With a second shape on each ball's body (a small trigger above it, looked
    /// around together with the ball, from the balls' side or around the changed shapes), that shape
    /// meets the row a step earlier.
    /// </summary>
    [Theory]
    [InlineData(true, 40, false)]
    [InlineData(false, 40, false)]
    [InlineData(true, 3, false)]
    [InlineData(true, 40, true)]
    [InlineData(false, 40, true)]
    [InlineData(false, 3, true)]
    public void A_still_ball_meets_a_row_of_boxes_coming_down_the_step_it_arrives(bool rowMoves, int boxes, bool twoShapes)
    {
        using var s = new PhysicsScene();
        var row = s.Object("row", new Vector2(0f, 2f));
        for (int i = 0; i < boxes; i++)
            s.Box($"box{i}", new Vector2(-5f + 0.5f * i, 2f), new Vector2(0.5f, 0.5f), row.Transform);
        var under = Still(s, "under", new Vector2(-4.5f, 0f));
        var aside = Still(s, "aside", new Vector2(40f, 0f));
        if (twoShapes)
            foreach (var ball in new[] { under, aside })
                s.Circle("top", PhysicsScene.XY(ball.SceneObject) + new Vector2(0f, 0.5f), 0.125f, ball.Transform).IsTrigger = true;
        var underLog = under.SceneObject.AddComponent<ContactLog>();
        var asideLog = aside.SceneObject.AddComponent<ContactLog>();
        s.Steps(1);

        // Quarter steps are exact: the row's bottom (1.75) reaches the ball's top (0.25) at step 6, and
        // goes into the top shape (0.625) at step 5.
        int entered = -1, topEntered = -1;
        for (int step = 1; step <= 8; step++)
        {
            if (rowMoves) row.Transform.Position = new Vector3(0f, 2f - 0.25f * step, 0f);
            else
            {
                under.MovePosition(new Vector2(-4.5f, 0.25f * step));
                aside.MovePosition(new Vector2(40f, 0.25f * step));
            }
            s.Steps(1);
            if (entered < 0 && underLog.Count("enter") > 0) entered = step;
            if (topEntered < 0 && underLog.Count("trigger-enter") > 0) topEntered = step;
        }
        Assert.Equal(6, entered);
        Assert.Equal(twoShapes ? 5 : -1, topEntered);
        Assert.Equal("box1", underLog.Entries.First(e => e.Kind == "enter").Other);
        Assert.Empty(asideLog.Entries);
    }

    private static Body2D Still(PhysicsScene s, string name, Vector2 at)
    {
        var body = s.Circle(name, at, 0.25f).SceneObject.AddComponent<Body2D>();
        body.IsKinematic = true;
        return body;
    }
}
