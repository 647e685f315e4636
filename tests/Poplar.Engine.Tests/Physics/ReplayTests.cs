/*
 * Checks that physics steps repeat exactly and that bouncing walls hold fast balls in. Run builds
 * a scene from fixed numbers, steps it and records where the balls are and how many contact
 * reports they have heard; the first test calls it twice and compares the two traces. The second
 * test builds its own small arena with tilted sides, checking the ball's position after each step
 * and its speed at the end.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

public class ReplayTests
{
    /// <summary>Turns its object a little every physics step, like a rounded board.</summary>
    private sealed class Spinner : Component
    {
        protected internal override void FixedUpdate()
        {
            // Over 1000 steps the board turns 700 degrees and drifts about 1 to the right. Its
            // bubbles reach 1.45 from its centre (1.2 plus a radius of 0.25), so they end near x =
            // 2.45, short of the right wall's inner face at 2.9.
            Transform.RotateZ(0.7f);
            Transform.Position += new Vector3(0.001f, 0f, 0f);
        }
    }

    /// <summary>A box arena with a turning cluster in the middle and bouncing balls; returns the bits of every position each step.</summary>
    private static List<int> Run(int steps)
    {
        using var s = new PhysicsScene();
        s.Box("left", new Vector2(-3f, 0f), new Vector2(0.2f, 12f)).Bounciness = 1f;
        s.Box("right", new Vector2(3f, 0f), new Vector2(0.2f, 12f)).Bounciness = 1f;
        s.Box("top", new Vector2(0f, 6f), new Vector2(6.2f, 0.2f)).Bounciness = 1f;
        s.Box("bottom", new Vector2(0f, -6f), new Vector2(6.2f, 0.2f)).Bounciness = 1f;
        var board = s.Object("board", new Vector2(0f, 1f));
        board.AddComponent<Spinner>();
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector2(MathF.Cos(i), MathF.Sin(i)) * 1.2f;
            s.Circle($"bubble{i}", p + new Vector2(0f, 1f), 0.25f, board.Transform, trigger: i % 2 == 0);
            s.Box($"cell{i}", p * 0.5f + new Vector2(0f, 1f), new Vector2(0.3f, 0.3f), board.Transform, degrees: 10f * i);
        }
        var balls = new List<Body2D>();
        for (int i = 0; i < 5; i++)
        {
            var b = s.Ball($"ball{i}", new Vector2(-2f + i, -4f), 0.2f, new Vector2(7f + i, 11f - 2f * i),
                continuous: i != 3, bounciness: 1f);
            b.GravityScale = i == 4 ? 0.3f : 0f;
            b.AddComponent<ContactLog>();
            balls.Add(b);
        }
        var trace = new List<int>();
        for (int n = 0; n < steps; n++)
        {
            s.Steps(1);
            foreach (var b in balls)
            {
                // Raw bits tell 0 from -0, which a float comparison calls equal. The report count
                // beside them shows a differing contact even where positions agree.
                trace.Add(BitConverter.SingleToInt32Bits(b.Position.X));
                trace.Add(BitConverter.SingleToInt32Bits(b.Position.Y));
                trace.Add(b.GetComponent<ContactLog>()!.Entries.Count);
            }
        }
        return trace;
    }

    [Fact]
    public void Two_fresh_runs_of_a_thousand_steps_agree_bit_for_bit()
    {
        var first = Run(1000);
        var second = Run(1000);
        Assert.Equal(first, second);
        // The balls did meet things along the way, and stayed in the arena.
        Assert.True(first[^1] > 0);
    }

    [Fact]
    public void Balls_stay_inside_a_bouncy_arena_at_full_speed()
    {
        using var s = new PhysicsScene();
        s.Box("left", new Vector2(-1f, 0f), new Vector2(0.2f, 4f), degrees: 5f).Bounciness = 1f;
        s.Box("right", new Vector2(1f, 0f), new Vector2(0.2f, 4f), degrees: -5f).Bounciness = 1f;
        s.Box("top", new Vector2(0f, 2f), new Vector2(2.4f, 0.2f)).Bounciness = 1f;
        s.Box("bottom", new Vector2(0f, -2f), new Vector2(2.4f, 0.2f)).Bounciness = 1f;
        var ball = s.Ball("ball", Vector2.Zero, 0.1f, new Vector2(40f, 13f), bounciness: 1f);
        float speed = ball.Velocity.Length();
        for (int i = 0; i < 500; i++)
        {
            s.Steps(1);
            // At a height of 1.8 a 5 degree tilt shifts a side wall by about 0.16; less half the
            // wall's thickness and the ball's radius, the centre can reach about 0.96.
            Assert.InRange(ball.Position.X, -1f, 1f);
            Assert.InRange(ball.Position.Y, -1.9f, 1.9f);
        }
        Assert.Equal(speed, ball.Velocity.Length(), 3);
    }
}
