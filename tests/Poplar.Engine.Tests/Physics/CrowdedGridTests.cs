using System.Numerics;
using Poplar.Engine.Physics;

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

    [Theory]
    [InlineData(1, 40, 0.1f)]   // forty shapes in about one cell: chains of several nodes
    [InlineData(2, 120, 0.3f)]  // a crowd over a few cells, shapes covering up to four cells
    [InlineData(3, 25, 1.4f)]   // large shapes, each filed in many cells
    public void Queries_over_a_crowd_that_comes_goes_and_moves_find_what_a_plain_search_finds(int seed, int count, float maxRadius)
    {
        using var s = new PhysicsScene();
        var rng = new Random(seed);
        Vector2 Somewhere() => new((float)rng.NextDouble() * 1.8f - 0.4f, (float)rng.NextDouble() * 1.8f - 0.4f);
        var all = new List<CircleCollider2D>();
        for (int i = 0; i < count; i++)
            all.Add(s.Circle($"c{i}", Somewhere(), 0.05f + (float)rng.NextDouble() * maxRadius));

        int found = 0;
        for (int round = 0; round < 300; round++)
        {
            var c = all[rng.Next(all.Count)];
            switch (rng.Next(3))
            {
                case 0: c.Enabled = !c.Enabled; break;
                case 1: c.Transform.Position = new Vector3(Somewhere(), 0f); break;
                default: c.Radius = 0.05f + (float)rng.NextDouble() * maxRadius; break;
            }
            if (round % 3 == 0) s.Steps(1);

            var at = Somewhere();
            float r = (float)rng.NextDouble() * 0.6f;
            string got = string.Join(",", s.World.OverlapCircleAll(at, r).Select(x => x.Name));
            Assert.Equal(Expected(all, at, r), got);
            found += got.Length == 0 ? 0 : got.Count(ch => ch == ',') + 1;
        }
        Assert.True(found > 300, $"the queries found only {found} shapes in all");
        Assert.Equal(all.Count(c => c.Enabled), s.World.ColliderCount);
    }
}
