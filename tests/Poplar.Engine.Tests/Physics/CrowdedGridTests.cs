using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

/// <summary>
/// The broadphase files many shapes in few cells and refiles them as they come, go and move. Queries
/// over a crowd of shapes must find exactly what a plain look at every shape finds, in the same order.
/// </summary>
public class CrowdedGridTests
{
    /// <summary>What a circle query must report: every enabled circle touching it, nearest centre first, ties by creation.</summary>
    private static string Expected(List<CircleCollider2D> all, Vector2 center, float radius) =>
        string.Join(",", all
            .Select((c, i) => (c, i))
            .Where(x => x.c.Enabled && Vector2.DistanceSquared(center, x.c.WorldCenter) <= (radius + x.c.WorldRadius) * (radius + x.c.WorldRadius))
            .OrderBy(x => Vector2.DistanceSquared(center, x.c.WorldCenter)).ThenBy(x => x.i)
            .Select(x => x.c.Name));

    // The layers a layered crowd's shapes take and the masks its queries ask for.
    private static readonly int[] CrowdLayers = { Layers.Default, Layers.Ball, Layers.FallingBall, Layers.BallSearch };
    private static readonly int[] CrowdMasks =
    {
        Layers.Mask(Layers.Ball), Layers.Mask(Layers.FallingBall), Layers.Mask(Layers.BallSearch),
        Layers.Mask(Layers.Ball) | Layers.Mask(Layers.FallingBall), Layers.All,
    };

    [Theory]
    [InlineData(1, 40, 0.1f, false)]   // forty shapes in about one cell: chains of several nodes
    [InlineData(2, 120, 0.3f, false)]  // a crowd over a few cells, shapes covering up to four cells
    [InlineData(3, 25, 1.4f, false)]   // large shapes, each filed in many cells
    [InlineData(4, 40, 0.1f, true)]    // chains of several nodes in one cell, mixed layers in every node, shapes changing layer
    [InlineData(5, 90, 0.3f, true)]
    public void Queries_over_a_crowd_that_comes_goes_and_moves_find_what_a_plain_search_finds(int seed, int count, float maxRadius, bool layered)
    {
        using var s = new PhysicsScene();
        var rng = new Random(seed);
        Vector2 Somewhere() => new((float)rng.NextDouble() * 1.8f - 0.4f, (float)rng.NextDouble() * 1.8f - 0.4f);
        var all = new List<CircleCollider2D>();
        for (int i = 0; i < count; i++)
            all.Add(s.Circle($"c{i}", Somewhere(), 0.05f + (float)rng.NextDouble() * maxRadius,
                layer: layered ? CrowdLayers[rng.Next(CrowdLayers.Length)] : Layers.Default));

        int found = 0;
        for (int round = 0; round < (layered ? 400 : 300); round++)
        {
            var c = all[rng.Next(all.Count)];
            switch (rng.Next(layered ? 4 : 3))
            {
                case 0: c.Enabled = !c.Enabled; break;
                case 1: c.Transform.Position = new Vector3(Somewhere(), 0f); break;
                default:
                    if (layered) c.SceneObject.Layer = CrowdLayers[rng.Next(CrowdLayers.Length)];
                    else c.Radius = 0.05f + (float)rng.NextDouble() * maxRadius;
                    break;
            }
            if (round % 3 == 0) s.Steps(1);

            var at = Somewhere();
            float r = (float)rng.NextDouble() * 0.6f;
            string got, expected;
            if (layered)
            {
                int mask = CrowdMasks[rng.Next(CrowdMasks.Length)];
                got = string.Join(",", s.World.OverlapCircleAll(at, r, mask).Select(x => x.Name));
                expected = Expected(all.Where(x => (mask & Layers.Mask(x.SceneObject.Layer)) != 0).ToList(), at, r);
            }
            else
            {
                got = string.Join(",", s.World.OverlapCircleAll(at, r).Select(x => x.Name));
                expected = Expected(all, at, r);
            }
            Assert.Equal(expected, got);
            found += got.Length == 0 ? 0 : got.Count(ch => ch == ',') + 1;
        }
        Assert.True(found > (layered ? 200 : 300), $"the queries found only {found} shapes in all");
        Assert.Equal(all.Count(c => c.Enabled), s.World.ColliderCount);
    }

    [Theory]
    [InlineData(0.013f, 0.021f)]  // a slow glide: most steps stay within the cells, some cross an edge
    [InlineData(-0.25f, 0f)]      // steps landing exactly on cell edges, leftward through zero
    [InlineData(0f, 0.5f)]        // half cells upward
    [InlineData(0.7f, -1.3f)]     // more than a cell a step
    public void A_crowd_under_a_gliding_parent_is_found_where_it_is_after_every_step(float dx, float dy)
    {
        using var s = new PhysicsScene();
        var rng = new Random(7);
        var board = s.Object("board", new Vector2(-1.5f, -1.5f));
        var all = new List<CircleCollider2D>();
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector2((float)rng.NextDouble() * 3f - 1.5f, (float)rng.NextDouble() * 3f - 1.5f);
            // Radii of whole quarters put shape edges on cell edges as the board moves by quarters.
            float radius = i % 3 == 0 ? 0.25f : 0.05f + (float)rng.NextDouble() * 0.4f;
            all.Add(s.Circle($"c{i}", at - new Vector2(1.5f, 1.5f), radius, board.Transform));
        }
        s.Steps(1);

        int found = 0;
        for (int step = 0; step < 40; step++)
        {
            board.Transform.Position += new Vector3(dx, dy, 0f);
            s.Steps(1);
            for (int q = 0; q < 4; q++)
            {
                var first = all[rng.Next(all.Count)].WorldCenter;
                var at = first + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
                float r = (float)rng.NextDouble() * 0.5f;
                string got = string.Join(",", s.World.OverlapCircleAll(at, r).Select(x => x.Name));
                Assert.Equal(Expected(all, at, r), got);
                found += got.Length == 0 ? 0 : got.Count(ch => ch == ',') + 1;
            }
        }
        Assert.True(found > 80, $"the queries found only {found} shapes in all");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.5f, -2f)]
    public void A_shape_moving_over_cells_filed_in_one_bucket_is_found_in_every_cell_it_covers(float dx, float dy)
    {
        using var s = new PhysicsScene();
        // The box covers the cells -1..1 each way, among them (-1, 1) and (1, -1), which the grid files in
        // the same bucket: a move that leaves one of them and keeps the other must keep the box there.
        var box = s.Box("box", new Vector2(0.5f, 0.5f), new Vector2(2.8f, 2.8f));
        for (int step = 0; step < 4; step++)
        {
            s.Steps(1);
            var c = box.WorldCenter;
            for (float x = c.X - 1.3f; x <= c.X + 1.3f; x += 0.5f)
                for (float y = c.Y - 1.3f; y <= c.Y + 1.3f; y += 0.5f)
                    Assert.True(s.World.OverlapPoint(new Vector2(x, y)) == box, $"step {step}: the box is not found at {x}, {y}");
            Assert.Null(s.World.OverlapPoint(c + new Vector2(1.5f, 0f)));
            box.Transform.Position += new Vector3(dx, dy, 0f);
        }
    }
}
