/*
 * Checks how a Body2D's velocity and position develop over fixed physics steps, by comparing them
 * with closed formulas for the number of steps run. A test builds its own PhysicsScene, sets up a
 * body, then calls Steps, which advances the world by Dt per step, and reads the result from the
 * body or its Transform. FreeBody supplies a body without gravity, and Pusher renews a force
 * before each step because a force lasts for one step only. The expected positions rely on
 * velocity being updated before position.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

public class BodyMotionTests
{
    private const float Dt = PhysicsScene.Dt;

    /// <summary>Adds the same force before every physics step.</summary>
    private sealed class Pusher : Component
    {
        public Vector2 Force;
        protected internal override void FixedUpdate() => GetComponent<Body2D>()!.AddForce(Force, ForceMode2D.Force);
    }

    /// <summary>
    /// Gravity is switched off so that velocity changes only through what the test itself applies;
    /// otherwise each step would add a downward part to the expected values.
    /// </summary>
    private static Body2D FreeBody(PhysicsScene s, Vector2 at)
    {
        var body = s.Object("body", at).AddComponent<Body2D>();
        body.GravityScale = 0f;
        return body;
    }

    [Theory]
    [InlineData(1f, 10f, 0f)]
    [InlineData(2f, 10f, -4f)]
    [InlineData(0.5f, -3f, 7f)]
    public void Impulse_changes_velocity_by_impulse_over_mass_and_moves_linearly(float mass, float jx, float jy)
    {
        using var s = new PhysicsScene();
        var body = FreeBody(s, new Vector2(1f, 2f));
        body.Mass = mass;
        body.AddForce(new Vector2(jx, jy), ForceMode2D.Impulse);
        var v = new Vector2(jx, jy) / mass;
        // An impulse acts at once, before any step: mass 2 with impulse (10, -4) gives velocity
        // (5, -2) here.
        Assert.Equal(v, body.Velocity);

        s.Steps(25);
        // 25 steps are 0.5 s, so the mass 2 case ends at (1, 2) + (5, -2) * 0.5 = (3.5, 1).
        var expected = new Vector2(1f, 2f) + v * (25 * Dt);
        Assert.Equal(expected.X, body.Position.X, 3);
        Assert.Equal(expected.Y, body.Position.Y, 3);
        Assert.Equal(v, body.Velocity);
    }

    [Theory]
    [InlineData(1f, 5f, 10)]
    [InlineData(4f, -8f, 30)]
    public void Force_is_integrated_over_each_step(float mass, float force, int steps)
    {
        using var s = new PhysicsScene();
        var body = FreeBody(s, Vector2.Zero);
        body.Mass = mass;
        body.AddComponent<Pusher>().Force = new Vector2(force, 0f);

        s.Steps(steps);
        // Semi-implicit Euler: v_n = n·a·dt, x_n = a·dt²·n(n+1)/2.
        float a = force / mass;
        // For mass 1, force 5 and 10 steps, the velocity is 10 * 5 * 0.02 = 1 and the position 5 *
        // 0.0004 * 55 = 0.11.
        Assert.Equal(steps * a * Dt, body.Velocity.X, 4);
        Assert.Equal(a * Dt * Dt * steps * (steps + 1) / 2f, body.Position.X, 4);
        Assert.Equal(0f, body.Velocity.Y);
    }

    [Fact]
    public void Force_added_once_acts_in_one_step_only()
    {
        using var s = new PhysicsScene();
        var body = FreeBody(s, Vector2.Zero);
        body.AddForce(new Vector2(10f, 0f));
        Assert.Equal(Vector2.Zero, body.Velocity);
        s.Steps(3);
        // One step's worth, 10 * 0.02 = 0.2 at the default mass; a force kept over all three steps
        // would give 0.6.
        Assert.Equal(10f * Dt, body.Velocity.X, 6);
        Assert.Equal(Vector2.Zero, body.PendingForce);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Gravity_scale_sets_the_share_of_world_gravity(float scale)
    {
        using var s = new PhysicsScene();
        var body = FreeBody(s, Vector2.Zero);
        body.GravityScale = scale;
        const int n = 40;
        s.Steps(n);
        float g = -9.81f * scale;
        Assert.Equal(n * g * Dt, body.Velocity.Y, 4);
        Assert.Equal(g * Dt * Dt * n * (n + 1) / 2f, body.Position.Y, 4);
        Assert.Equal(0f, body.Position.X);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void Linear_drag_scales_velocity_each_step(float drag)
    {
        using var s = new PhysicsScene();
        var body = FreeBody(s, Vector2.Zero);
        body.LinearDrag = drag;
        body.Velocity = new Vector2(8f, 0f);
        const int n = 20;
        s.Steps(n);
        // Drag divides the velocity by 1 + drag * Dt in each step. Drag 5 divides by 1.1, leaving
        // about 1.19 of 8 after 20 steps; drag 0 leaves it unchanged.
        double expected = 8.0 * Math.Pow(1.0 / (1.0 + drag * Dt), n);
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_forces_and_follows_its_velocity_or_moves()
    {
        using var s = new PhysicsScene();
        var body = s.Object("k", Vector2.Zero).AddComponent<Body2D>();
        body.IsKinematic = true;
        body.Velocity = new Vector2(1f, 0f);
        body.AddForce(new Vector2(0f, 100f), ForceMode2D.Force);
        s.Steps(50);
        Assert.Equal(1f, body.Position.X, 4);
        Assert.Equal(0f, body.Position.Y);

        // The move takes the place of the velocity's motion for one step, so the body lands
        // exactly on the target. The velocity survives and carries it on by Dt in the step after.
        body.MovePosition(new Vector2(-3f, 4f));
        s.Steps(1);
        Assert.Equal(new Vector2(-3f, 4f), body.Position);
        s.Steps(1);
        Assert.Equal(-3f + Dt, body.Position.X, 5);
    }

    [Fact]
    public void Unsimulated_body_stays_and_resumes_when_simulated_again()
    {
        using var s = new PhysicsScene();
        var body = FreeBody(s, Vector2.Zero);
        body.Velocity = new Vector2(2f, 0f);
        // Switching simulation off holds the position but keeps the velocity, so the body later
        // covers 10 * 0.02 * 2 = 0.4 without being started again.
        body.Simulated = false;
        s.Steps(10);
        Assert.Equal(Vector2.Zero, body.Position);
        body.Simulated = true;
        s.Steps(10);
        Assert.Equal(10 * Dt * 2f, body.Position.X, 4);
    }

    [Fact]
    public void Body_moves_the_world_position_and_takes_it_back_when_game_code_moves_the_object()
    {
        using var s = new PhysicsScene();
        var parent = s.Object("parent", new Vector2(10f, 0f));
        var o = s.Object("body", new Vector2(10f, 1f), parent.Transform);
        // A depth other than zero shows that the 2D body writes back X and Y only and leaves Z
        // alone.
        o.Transform.Position = new Vector3(10f, 1f, 3f);
        var body = o.AddComponent<Body2D>();
        body.GravityScale = 0f;
        body.Velocity = new Vector2(1f, 0f);
        s.Steps(10);
        Assert.Equal(10.2f, o.Transform.Position.X, 4);
        Assert.Equal(3f, o.Transform.Position.Z);

        // The body must start from the place game code set, not from its own last position: 0 + 10
        // * 0.02 = 0.2.
        o.Transform.Position = new Vector3(0f, 0f, 3f);
        s.Steps(10);
        Assert.Equal(0.2f, o.Transform.Position.X, 4);

        parent.Transform.Position += new Vector3(5f, 0f, 0f); // a moving parent carries the body
        s.Steps(1);
        Assert.Equal(5.22f, o.Transform.Position.X, 4);
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        using var s = new PhysicsScene();
        var body = FreeBody(s, Vector2.Zero);
        // Zero is the boundary case: impulses and forces are divided by the mass, so the setter
        // has to reject it.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
    }
}
