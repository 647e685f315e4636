using System.Diagnostics;
using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Diagnostics;

/// <summary>Figures of one physics benchmark run; times are medians in nanoseconds.</summary>
public sealed record PhysicsBenchResult(
    int Shapes,
    double OverlapCircleNs,
    double LinecastNs,
    double StepNs,
    double BytesPerStep,
    double BytesPerFrame,
    int OverlapFound,
    int LinecastFound,
    double QuietStepNs,
    int QuietPairs)
{
    public string Format() =>
        $"physics: {Shapes} shapes on a moving board, one flying body\n" +
        $"  overlap circle r=0.5   {OverlapCircleNs,10:F0} ns  ({OverlapFound} shapes found)\n" +
        $"  line cast over board   {LinecastNs,10:F0} ns  ({LinecastFound} shapes crossed)\n" +
        $"  physics step           {StepNs,10:F0} ns\n" +
        $"  quiet step             {QuietStepNs,10:F0} ns  (board stopped, {QuietPairs} resting pairs nobody listens to)\n" +
        $"  allocated per step     {BytesPerStep,10:F1} bytes  (whole frame {BytesPerFrame:F1}, frame loop included)";
}

/// <summary>
/// A full board — 781 cell boxes (layer 10) and 770 bubble circles (layer 9) under one parent that
/// glides a little every physics step — between two side walls, with one continuous body bouncing
/// from wall to wall below the board.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    private const float CellWidth = 0.5f;
    private const float RowHeight = 0.45f;

    /// <summary>Moves the board a little every physics step, as the board glides between shots.</summary>
    private sealed class Glide : Component
    {
        private int _n;
        public bool Stopped;

        protected internal override void FixedUpdate()
        {
            if (Stopped) return;
            _n++;
            float dy = (_n & 64) == 0 ? 0.0007f : -0.0007f;
            Transform.Position += new Vector3(0f, dy, 0f);
        }
    }

    public static PhysicsBenchResult Run(int samples = 2001)
    {
        using var host = new HeadlessHost(frameTime: Dt);
        var rt = host.Runtime;
        var board = rt.CreateObject("-Meshes");
        board.Transform.Position = new Vector3(0f, 3f, 0f);
        for (int row = 0; row < 71; row++)
            for (int col = 0; col < 11; col++)
            {
                var p = CellPosition(row, col);
                var cell = rt.CreateObject("mesh", board.Transform);
                cell.Layer = Layers.Mesh;
                cell.Transform.LocalPosition = new Vector3(p, 0f);
                cell.AddComponent<BoxCollider2D>().Size = new Vector2(CellWidth, CellWidth);
                if (row >= 70) continue;
                var ball = rt.CreateObject("ball_" + (row * 11 + col), board.Transform);
                ball.Layer = Layers.Ball;
                ball.Transform.LocalPosition = new Vector3(p, 0f);
                ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
            }
        var glide = board.AddComponent<Glide>();
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = rt.CreateObject("wall");
            wall.Layer = Layers.Border;
            wall.Transform.Position = new Vector3(side * 3.1f, 0f, 0f);
            var box = wall.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.2f, 60f);
            box.Bounciness = 1f;
        }
        var shot = rt.CreateObject("ball_shot");
        shot.Layer = Layers.Launcher;
        shot.Transform.Position = new Vector3(0f, 5f, 0f);
        shot.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var body = shot.AddComponent<Body2D>();
        body.GravityScale = 0f;
        body.Bounciness = 1f;
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        body.Velocity = new Vector2(30f, 0f);
        // Bubbles and the shot do not meet here: it stays in its lane, bouncing off the walls.
        rt.Physics.SetLayerCollision(Layers.Launcher, Layers.Mesh, false);
        rt.Physics.SetLayerCollision(Layers.Launcher, Layers.Ball, false);
        shot.Transform.Position = new Vector3(0f, -16f, 0f);

        var world = rt.Physics;
        host.Step(200); // warm up

        var center = new Vector2(0.1f, -5f);
        var colliders = new Collider2D[64];
        var hits = new RaycastHit2D[128];
        var from = new Vector2(0f, -16f);
        var to = new Vector2(2.6f, 20f);
        int found = 0, crossed = 0;

        const int batch = 20;
        var overlap = Median(samples, () =>
        {
            for (int i = 0; i < batch; i++) found = world.OverlapCircleNonAlloc(center, 0.5f, colliders, 1 << Layers.Mesh | 1 << Layers.Ball);
        }) / batch;
        var cast = Median(samples, () =>
        {
            for (int i = 0; i < batch; i++) crossed = world.LinecastNonAlloc(from, to, hits);
        }) / batch;
        var step = Median(samples, () => host.Step(1)); // one frame with exactly one physics step

        host.Step(500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int steps = 2000;
        host.Step(steps);
        long after = GC.GetAllocatedBytesForCurrentThread();

        // The frame loop itself may allocate a little; measure it without physics and take it off.
        using var empty = new HeadlessHost(frameTime: Dt);
        empty.Step(700);
        long e0 = GC.GetAllocatedBytesForCurrentThread();
        empty.Step(steps);
        long e1 = GC.GetAllocatedBytesForCurrentThread();
        double frame = (after - before) / (double)steps;
        double bare = (e1 - e0) / (double)steps;

        // A step in which nothing moves: the board stops, the shot rests, and still bodies rest on the
        // board touching cells and bubbles, with no component handling their reports.
        glide.Stopped = true;
        body.Velocity = Vector2.Zero;
        for (int i = 0; i < 20; i++)
        {
            var probe = rt.CreateObject("probe");
            probe.Transform.Position = board.Transform.Position + new Vector3(CellPosition(3 * i + 1, i % 11), 0f);
            probe.AddComponent<CircleCollider2D>().Radius = 0.3f;
            probe.AddComponent<Body2D>().IsKinematic = true;
        }
        host.Step(10);
        int quietPairs = world.TouchingPairCount;
        var quiet = Median(samples, () => host.Step(1));

        return new PhysicsBenchResult(world.ColliderCount, overlap, cast, step, frame - bare, frame, found, crossed,
            quiet, quietPairs);
    }

    private static Vector2 CellPosition(int row, int col) =>
        new(-2.5f + CellWidth * 0.5f + col * CellWidth + (row % 2 == 0 ? 0f : CellWidth * 0.5f) - CellWidth * 0.25f,
            -row * RowHeight);

    private static double Median(int samples, Action work)
    {
        var times = new double[samples];
        double tickNs = 1e9 / Stopwatch.Frequency;
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            work();
            times[i] = (Stopwatch.GetTimestamp() - t0) * tickNs;
        }
        Array.Sort(times);
        return times[samples / 2];
    }
}
