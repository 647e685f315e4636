/*
 * Checks which touches between shapes are reported, where and to whom, and how a ball's motion
 * answers them. Tests build a PhysicsScene, attach ContactLog components to record the reports,
 * run Steps and compare logs, positions and velocities with numbers derived from the shapes'
 * sizes. A log has to be attached before the steps whose reports it should hold. Some tests also
 * change layers, trigger flags, parents or the body itself between steps or from inside a handler,
 * and check that the world follows the new state.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>Reports go to the components that handle them; the physics' own components must never be among those.</summary>
    [Theory]
    [InlineData(typeof(CircleCollider2D))]
    [InlineData(typeof(BoxCollider2D))]
    [InlineData(typeof(Body2D))]
    public void Shapes_and_bodies_handle_no_contact_report(Type type)
    {
        var info = Poplar.Engine.Runtime.ComponentTypeInfo.Get(type);
        // The bits stand for the reports a component type handles, so zero means that contacts are
        // not passed to it.
        Assert.Equal(0, ContactBits.Of(info));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(72.5f)]
    public void Bouncy_ball_reflects_off_a_side_wall_keeping_its_speed(float degreesFromVertical)
    {
        using var s = new PhysicsScene();
        // The wall reaches from y = -20 to 20, so even the steepest ball, which climbs less than
        // 12 units in 40 steps, meets its side and not an end.
        s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 40f));
        float a = degreesFromVertical * MathX.Deg2Rad;
        var v = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 17f;
        var ball = s.Ball("ball", new Vector2(0f, -10f), 0.25f, v, bounciness: 1f);
        var log = ball.AddComponent<ContactLog>();

        s.Steps(40);
        Assert.Equal(1, log.Count("enter"));
        var hit = log.Entries.First(e => e.Kind == "enter");
        Assert.Equal(2f - 0.1f - 0.25f, hit.At.X, 4); // reported where it touches the wall
        Assert.Equal(-1f, hit.Normal.X, 5);
        Assert.Equal(1.9f, hit.Point.X, 4);
        // The wall stands still, so the relative velocity is the ball's own from before the
        // bounce, not the reflected one.
        Assert.Equal(v.X, hit.Relative.X, 5);

        Assert.Equal(-v.X, ball.Velocity.X, 4);
        Assert.Equal(v.Y, ball.Velocity.Y, 4);
        Assert.Equal(17f, ball.Velocity.Length(), 5);
        // The ball touches at 1.9 - 0.25 = 1.65, so anything less means it has left the wall
        // again.
        Assert.True(ball.Position.X < 1.65f);
    }

    [Fact]
    public void Ball_without_bounciness_stops_along_the_normal_and_slides_on()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 40f));
        var ball = s.Ball("ball", new Vector2(0f, 0f), 0.25f, new Vector2(10f, 3f));
        s.Steps(30);
        // Only the part along the normal is lost. 30 steps at 10 units/s would cover 6 units, so
        // the ball has long been held at 1.65 while its Y speed of 3 goes on.
        Assert.Equal(0f, ball.Velocity.X);
        Assert.Equal(3f, ball.Velocity.Y, 5);
        Assert.Equal(1.65f, ball.Position.X, 4);
    }

    public enum Target { Circle, Box }

    /// <summary>
    /// Rows without a turn must give 0 degrees, because the angle also sets the flight direction u
    /// and the expected place even when the board isn't turned.
    /// </summary>
    [Theory]
    [InlineData(Target.Circle, false, false, 0f)]
    [InlineData(Target.Box, false, false, 0f)]
    [InlineData(Target.Circle, true, false, 0f)]
    [InlineData(Target.Box, true, false, 0f)]
    [InlineData(Target.Circle, true, true, 37f)]
    [InlineData(Target.Box, true, true, 37f)]
    [InlineData(Target.Box, false, true, -120f)]
    public void Fast_ball_reports_its_first_contact_where_it_touches(Target kind, bool moveParent, bool turnParent, float degrees)
    {
        using var s = new PhysicsScene();
        var board = s.Object("board", Vector2.Zero);
        // The target sits 6 units along u from the board's origin, u turned with the board.
        Shape(s, kind, board.Transform);
        // This step lets the world take in the target at its first place, so the later change to
        // the board tests that a shape is found again after only its parent moved.
        s.Steps(1);
        if (moveParent) board.Transform.Position = new Vector3(3.3f, -1.7f, 0f);
        if (turnParent) board.Transform.RotateZ(degrees);
        var u = new Vector2(MathF.Cos(degrees * MathX.Deg2Rad), MathF.Sin(degrees * MathX.Deg2Rad));
        var origin = PhysicsScene.XY(board);
        var target = origin + u * 6f;

        // 40 units/s stepped at 0.02 s: 0.8 units a step, more than the target is thick.
        var ball = s.Ball("ball", target - u * 2.37f, 0.3f, u * 40f);
        var log = ball.AddComponent<ContactLog>();
        // The handler stops the ball during the report, so the remaining steps can't carry it away
        // from the contact place that is checked below.
        log.OnEnter = _ => ball.Velocity = Vector2.Zero;
        s.Steps(5);

        Assert.Equal(1, log.Count("enter"));
        var hit = log.Entries[0];
        // The distance between centres at the touch: ball radius 0.3 plus circle radius 0.3, or
        // plus half the box's thickness, 0.1. The ball starts 2.37 away, so it touches the circle
        // after 1.77 units, or 2.2 steps, in the middle of its third step.
        float reach = kind == Target.Circle ? 0.6f : 0.4f;
        var expected = target - u * reach;
        Assert.Equal(expected.X, hit.At.X, 4);
        Assert.Equal(expected.Y, hit.At.Y, 4);
        // The normal points from the target back toward the ball, against its flight.
        Assert.Equal(-u.X, hit.Normal.X, 4);
        Assert.Equal(-u.Y, hit.Normal.Y, 4);
        Assert.Equal(expected.X, ball.Position.X, 4); // stopped by the handler, never inside
    }

    /// <summary>
    /// The target is a child of the board, so the box turns with it and always shows its thin side,
    /// 0.2, to a ball flying along u.
    /// </summary>
    private static void Shape(PhysicsScene s, Target kind, Transform board)
    {
        if (kind == Target.Circle) s.Circle("target", new Vector2(6f, 0f), 0.3f, board);
        else s.Box("target", new Vector2(6f, 0f), new Vector2(0.2f, 3f), board);
    }

    [Fact]
    public void Discrete_ball_can_pass_a_thin_shape_that_a_continuous_one_hits()
    {
        using var s = new PhysicsScene();
        // The box covers x = 4.9 to 5.1, and a ball of radius 0.02 overlaps it only with its
        // centre between 4.88 and 5.12, a gap that one step of 0.8 can jump.
        s.Box("thin", new Vector2(5f, 0f), new Vector2(0.2f, 3f));
        // The discrete ball ends its steps at x = 4.35 and 5.15, clear of the box on both sides.
        var discrete = s.Ball("discrete", new Vector2(4.35f - 0.8f * 3, 0f), 0.02f, new Vector2(40f, 0f), continuous: false);
        // The height of 0.5 keeps this ball clear of the discrete one while still meeting the box,
        // which reaches from y = -1.5 to 1.5.
        var continuous = s.Ball("continuous", new Vector2(4.35f - 0.8f * 3, 0.5f), 0.02f, new Vector2(40f, 0f));
        var dLog = discrete.AddComponent<ContactLog>();
        var cLog = continuous.AddComponent<ContactLog>();
        s.Steps(6);
        Assert.Equal(0, dLog.Count("enter"));
        Assert.Equal(1, cLog.Count("enter"));
        Assert.True(discrete.Position.X > 5f);
        Assert.True(continuous.Position.X < 5f);
    }

    [Fact]
    public void Discrete_ball_is_pushed_out_of_a_wall_it_ends_in()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(2f, 0f), new Vector2(1f, 10f));
        var ball = s.Ball("ball", new Vector2(1.2f, 0f), 0.25f, new Vector2(10f, 0f), continuous: false, bounciness: 1f);
        var log = ball.AddComponent<ContactLog>();
        s.Steps(1);
        // The step ends at 1.2 + 0.2 = 1.4, where the ball reaches 0.15 into the wall's face at
        // 1.5. It is pushed back to 1.5 - 0.25 = 1.25, and full bounciness turns its velocity
        // round.
        Assert.Equal(1.25f, ball.Position.X, 4);
        Assert.Equal(-10f, ball.Velocity.X, 4);
        Assert.Equal(1, log.Count("enter"));
    }

    /// <summary>
    /// Solid shapes and triggers are kept apart for pushing out: a wall switched to a trigger lets the
    /// ball through, switched back it pushes it out again, and queries find it either way.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { false }, true)]
    [InlineData(false, new[] { true }, false)]
    [InlineData(true, new[] { false }, true)]
    [InlineData(false, new[] { true, false }, true)]
    [InlineData(true, new[] { false, true }, false)]
    public void Only_a_solid_wall_pushes_a_discrete_ball_out_after_it_switches(bool triggerAtFirst, bool[] switches, bool pushed)
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector2(2f, 0f), new Vector2(1f, 10f), trigger: triggerAtFirst);
        var ball = s.Ball("ball", new Vector2(-3f, 0f), 0.25f, Vector2.Zero, continuous: false);
        // The wall must first be known to the world in its starting kind, or the switches below
        // would only set up a new shape instead of changing a known one.
        s.Steps(1);
        foreach (bool trigger in switches)
        {
            wall.IsTrigger = trigger;
            s.Steps(1);
        }
        // The point lies inside the wall but far from the ball, so only the wall can be the
        // answer, whether it is solid or a trigger at this time.
        Assert.Same(wall, s.World.OverlapPoint(new Vector2(2f, 3f)));

        // One step takes the ball to 1.4. A solid wall pushes it out to 1.25, while a trigger
        // leaves it there.
        ball.Position = new Vector2(1.2f, 0f);
        ball.Velocity = new Vector2(10f, 0f);
        s.Steps(1);
        if (pushed) Assert.Equal(1.25f, ball.Position.X, 4);
        else Assert.Equal(1.4f, ball.Position.X, 4);
    }

    [Fact]
    public void Trigger_touch_is_reported_on_both_sides_once_then_stays_then_exits()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("zone", new Vector2(3f, 0f), new Vector2(1f, 1f), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = s.Ball("ball", Vector2.Zero, 0.25f, new Vector2(10f, 0f));
        var ballLog = ball.AddComponent<ContactLog>();
        // Both logs write to one list, so the order of reports across the two objects can be
        // checked. This has to be set before the first step.
        zoneLog.Lines = ballLog.Lines;
        // The zone begins at 2.5, so the touch is at 2.5 - 0.25 = 2.25. That lies between the step
        // ends 2.2 and 2.4, so the ball must stand at the touch itself during the report.
        ballLog.OnTrigger = _ => Assert.Equal(2.25f, ball.Position.X, 4); // at the edge of the zone

        s.Steps(60);
        Assert.Equal(1, ballLog.Count("trigger-enter"));
        Assert.Equal(1, zoneLog.Count("trigger-enter"));
        Assert.Equal(1, ballLog.Count("trigger-exit"));
        Assert.Equal(1, zoneLog.Count("trigger-exit"));
        Assert.Equal(ballLog.Count("trigger-stay"), zoneLog.Count("trigger-stay"));
        Assert.InRange(ballLog.Count("trigger-stay"), 5, 8); // 1.5 units at 0.2 a step
        Assert.Equal(0, ballLog.Count("enter"));
        // Both sides in the order the shapes were made.
        Assert.Equal("zone trigger-enter ball", ballLog.Lines[0]);
        Assert.Equal("ball trigger-enter zone", ballLog.Lines[1]);
        Assert.Equal(10f, ball.Velocity.X); // a trigger never blocks
    }

    [Fact]
    public void Solid_touch_is_reported_on_both_sides_and_lasts_while_resting()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector2(0f, -1f), new Vector2(10f, 1f));
        var floorLog = floor.AddComponent<ContactLog>();
        var ball = s.Ball("ball", new Vector2(0f, 1f), 0.25f, Vector2.Zero);
        ball.GravityScale = 1f;
        var ballLog = ball.AddComponent<ContactLog>();

        s.Steps(60);
        Assert.Equal(1, ballLog.Count("enter"));
        Assert.Equal(1, floorLog.Count("enter"));
        // The floor's top is at -1 + 0.5 = -0.5, and the ball rests one radius above it.
        Assert.Equal(-0.25f, ball.Position.Y, 3);
        // Falling 1.25 units takes about 0.5 s, or 25 steps, which leaves some 35 of the 60 steps
        // for resting.
        Assert.True(ballLog.Count("stay") > 20);
        var fromFloor = floorLog.Entries.First(e => e.Kind == "enter");
        Assert.Equal(-1f, fromFloor.Normal.Y, 4); // from the ball toward the floor
        Assert.Equal("ball", fromFloor.Other);

        // Without gravity the ball rises 0.1 per step, so three steps lift it clear of the floor
        // and end the touch once.
        ball.Velocity = new Vector2(0f, 5f);
        ball.GravityScale = 0f;
        s.Steps(3);
        Assert.Equal(1, ballLog.Count("exit"));
        Assert.Equal(1, floorLog.Count("exit"));
    }

    [Fact]
    public void Static_shapes_never_report_and_dynamic_pairs_report_without_response()
    {
        using var s = new PhysicsScene();
        // These two overlap from the start, but neither has a body, so no report may come from the
        // pair.
        var a = s.Circle("a", Vector2.Zero, 0.5f).AddComponent<ContactLog>();
        var b = s.Box("b", new Vector2(0.3f, 0f), Vector2.One).AddComponent<ContactLog>();
        var p = s.Ball("p", new Vector2(10f, 0f), 0.3f, new Vector2(5f, 0f));
        var q = s.Ball("q", new Vector2(11f, 0f), 0.3f, new Vector2(-5f, 0f));
        var pLog = p.AddComponent<ContactLog>();
        var qLog = q.AddComponent<ContactLog>();
        // The balls start 1 apart, touch at 0.6 and close in by 0.2 per step, so within ten steps
        // they meet, pass through each other and part again. That makes a single enter for each
        // and leaves both velocities as they were.
        s.Steps(10);
        Assert.Empty(a.Entries);
        Assert.Empty(b.Entries);
        Assert.Equal(1, pLog.Count("enter"));
        Assert.Equal(1, qLog.Count("enter"));
        Assert.Equal(new Vector2(5f, 0f), p.Velocity);
        Assert.Equal(new Vector2(-5f, 0f), q.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layer_matrix_decides_which_layers_meet(bool meet)
    {
        using var s = new PhysicsScene();
        s.World.SetLayerCollision(Layers.Ball, Layers.Launcher, meet);
        // The pair is read in the opposite order to the one it was set in, so this also checks
        // that the matrix is symmetric. The getter answers whether the layers ignore each other,
        // hence the negation.
        Assert.Equal(!meet, s.World.GetIgnoreLayerCollision(Layers.Launcher, Layers.Ball));
        s.Box("wall", new Vector2(2f, 0f), new Vector2(0.2f, 4f), layer: Layers.Ball);
        s.Box("zone", new Vector2(2f, 3f), new Vector2(0.2f, 1f), layer: Layers.Ball, trigger: true);
        var solid = s.Ball("solid", Vector2.Zero, 0.25f, new Vector2(10f, 0f), layer: Layers.Launcher);
        // This ball flies 3 units higher and passes only the trigger zone, while the solid one
        // meets only the wall.
        var sensor = s.Ball("sensor", new Vector2(0f, 3f), 0.25f, new Vector2(10f, 0f), layer: Layers.Launcher);
        var solidLog = solid.AddComponent<ContactLog>();
        var sensorLog = sensor.AddComponent<ContactLog>();
        s.Steps(20);
        Assert.Equal(meet ? 1 : 0, solidLog.Count("enter"));
        Assert.Equal(meet ? 1 : 0, sensorLog.Count("trigger-enter"));
        // 20 steps cover 4 units, so the ball ends beyond the wall at x = 4, or is held before it
        // at 1.65.
        Assert.Equal(meet, solid.Position.X < 2f);
    }

    [Fact]
    public void A_layer_meeting_no_layer_is_found_by_queries_only_until_it_meets_one_again()
    {
        using var s = new PhysicsScene();
        const int Quiet = 7, Other = 8;
        // The layer is also cut off from itself, so no pair is left in which it could meet
        // anything.
        for (int layer = 0; layer < 32; layer++) s.World.SetLayerCollision(Quiet, layer, false);
        var zone = s.Box("zone", Vector2.Zero, new Vector2(1f, 1f), layer: Quiet, trigger: true);
        var ball = s.Circle("ball", Vector2.Zero, 0.25f);
        var body = ball.SceneObject.AddComponent<Body2D>();
        body.IsKinematic = true;
        var log = ball.SceneObject.AddComponent<ContactLog>();
        // Runs two steps and returns only what was reported in them: a touch that begins gives an
        // enter and then a stay, and one that goes on gives two stays. The entries are cleared so
        // that the next call starts empty.
        string Heard()
        {
            s.Steps(2);
            string heard = string.Join(" ", log.Entries.Select(e => e.Kind));
            log.Entries.Clear();
            return heard;
        }
        // Asks for one layer through a mask with a single bit, by overlap and by line. The two
        // answers stand on either side of the bar, so a bare bar means that neither found
        // anything.
        string Found(int layer)
        {
            var overlap = s.World.OverlapCircleAll(Vector2.Zero, 0.1f, 1 << layer).Select(c => c.Name);
            var line = s.World.LinecastAll(new Vector2(-2f, 0f), new Vector2(2f, 0f), 1 << layer).Select(h => h.Collider!.Name);
            return string.Join(",", overlap) + "|" + string.Join(",", line);
        }

        Assert.Equal("", Heard());
        Assert.Equal("zone|zone", Found(Quiet));

        s.World.SetLayerCollision(Quiet, 0, true);   // the layer meets one again
        Assert.Equal("trigger-enter trigger-stay", Heard());
        // Both the old and the new layer meet the ball's, so the touch goes on without an exit or
        // a second enter.
        zone.SceneObject.Layer = Other;              // to a layer meeting every layer
        Assert.Equal("trigger-stay trigger-stay", Heard());
        for (int layer = 0; layer < 32; layer++) s.World.SetLayerCollision(Other, layer, false);
        Assert.Equal("trigger-exit", Heard());
        Assert.Equal("zone|zone", Found(Other));
        Assert.Equal("|", Found(Quiet));
        zone.SceneObject.Layer = Quiet;              // from a layer meeting none to one meeting the ball's
        Assert.Equal("trigger-enter trigger-stay", Heard());
        Assert.Equal("zone|zone", Found(Quiet));
    }

    [Fact]
    public void A_moved_shape_meeting_no_layer_is_where_it_moved_for_queries_and_once_its_layer_meets()
    {
        using var s = new PhysicsScene();
        const int Quiet = 7;
        for (int layer = 0; layer < 32; layer++) s.World.SetLayerCollision(Quiet, layer, false);
        var board = s.Object("board", Vector2.Zero);
        var cell = s.Box("cell", Vector2.Zero, new Vector2(0.5f, 0.5f), board.Transform, layer: Quiet, trigger: true);
        var ball = s.Circle("ball", new Vector2(5f, 0f), 0.25f);
        var body = ball.SceneObject.AddComponent<Body2D>();
        body.IsKinematic = true;
        var log = ball.SceneObject.AddComponent<ContactLog>();
        void MoveBoard(float x) => board.Transform.Position = new System.Numerics.Vector3(x, 0f, 0f);
        // A query may itself bring the world up to date, so where this is called matters: the
        // checks depend on stretches of steps in which nothing has asked for the cell.
        string At(float x) => string.Join(",", s.World.OverlapPointAll(new Vector2(x, 0f), 1 << Quiet).Select(c => c.Name));

        // The board glides over the ball in steps with no query between them.
        for (int i = 1; i <= 5; i++) { MoveBoard(i); s.Steps(1); }
        // The cell has reached the ball at x = 5, but its layer meets none, so the overlap goes
        // unreported.
        Assert.Empty(log.Entries);
        Assert.Equal("cell", At(5f));
        Assert.Equal("", At(0f));

        // It glides on, and the cell's layer starts meeting the ball's before any query looked.
        MoveBoard(10f);
        s.Steps(1);
        cell.SceneObject.Layer = 0;
        s.Steps(2);
        Assert.Empty(log.Entries); // the cell is at 10, not where the last query saw it
        // Now the cell's layer meets the ball's, so its return to x = 5 gives the first and only
        // line in the log.
        MoveBoard(5f);
        s.Steps(1);
        Assert.Equal(new[] { "ball trigger-enter cell" }, log.Lines.ToArray());
    }

    [Fact]
    public void Handler_that_removes_the_body_mid_flight_stops_it_and_ends_its_contacts()
    {
        using var s = new PhysicsScene();
        s.Circle("hit", new Vector2(3f, 0f), 0.25f, trigger: true);
        s.Circle("later", new Vector2(3.6f, 0f), 0.25f, trigger: true);
        var ball = s.Ball("ball", Vector2.Zero, 0.25f, new Vector2(20f, 0f));
        var log = ball.AddComponent<ContactLog>();
        // Only the body is destroyed, not its object, so the log on that object lives on to hear
        // the exit.
        log.OnTrigger = _ => s.Host.Runtime.DestroyImmediate(ball);

        s.Steps(30);
        Assert.Equal(new[] { "ball trigger-enter hit", "ball trigger-exit hit" }, log.Lines.Where(l => l.StartsWith("ball")).ToArray());
        // The ball stays where it touched, at 3 - 0.25 - 0.25 = 2.5, though its step would have
        // ended at 2.8. It therefore never reaches the later circle, which it would touch at 3.1.
        Assert.Equal(2.5f, PhysicsScene.XY(log.SceneObject).X, 4);
        Assert.Equal(0, s.World.BodyCount);
    }

    [Fact]
    public void Body_destroyed_at_the_end_of_the_frame_stops_moving_and_a_new_body_moves_again()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball("ball", Vector2.Zero, 0.25f, new Vector2(5f, 0f));
        var o = ball.SceneObject;
        s.Steps(10);
        s.Host.Runtime.Destroy(ball);
        s.Steps(1);
        // Destroy waits for the end of the frame, so the resting place is read only after one more
        // step has passed.
        float x = PhysicsScene.XY(o).X;
        s.Steps(10);
        Assert.Equal(x, PhysicsScene.XY(o).X);

        var log = o.AddComponent<ContactLog>();
        s.Box("floor", new Vector2(x, -0.3f), new Vector2(4f, 0.5f)); // overlaps the ball
        s.Steps(5);
        Assert.Empty(log.Entries); // a shape without a body meets no static shape

        var falling = o.AddComponent<Body2D>();
        s.Steps(30);
        Assert.Equal(1, log.Count("enter"));
        // The floor's top is at -0.3 + 0.25 = -0.05, so the ball, placed at y = 0, starts 0.2 deep
        // in it and comes to rest one radius above.
        Assert.Equal(-0.05f + 0.25f, falling.Position.Y, 3); // pushed out, resting on the floor
    }

    [Fact]
    public void Shapes_on_children_move_with_the_body_and_report_to_both_objects()
    {
        using var s = new PhysicsScene();
        s.Box("wall", new Vector2(3f, 0f), new Vector2(0.2f, 4f));
        var ball = s.Ball("ball", Vector2.Zero, 0.25f, new Vector2(10f, 0f));
        var probe = s.Circle("probe", new Vector2(0.5f, 0f), 0.1f, ball.Transform, trigger: true);
        // The child finds the body on its parent before any step has run.
        Assert.Same(ball, probe.AttachedBody);
        var ballLog = ball.AddComponent<ContactLog>();
        var probeLog = probe.AddComponent<ContactLog>();
        s.Steps(30);
        // The probe's front is 0.6 ahead of the ball's centre, so it touches the wall's face at
        // 2.9 when the ball is at 2.3, before the ball's own shape does at 2.65.
        Assert.Equal(1, probeLog.Count("trigger-enter"));
        Assert.Equal(1, ballLog.Count("trigger-enter"));
        Assert.Equal(1, ballLog.Count("enter"));
        // Reports go from a child's shape up to the object with the body, but the body's own shape
        // doesn't report down to the child.
        Assert.Equal(0, probeLog.Count("enter"));
    }
}
