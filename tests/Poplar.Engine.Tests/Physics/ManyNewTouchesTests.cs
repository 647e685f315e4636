using System.Numerics;
using Poplar.Engine.Physics;

namespace Poplar.Engine.Tests.Physics;

/// <summary>
/// Many touches that begin in the same step are found in the order of the grid's buckets, not in the
/// order of the shapes' creation; the reports must still go out in creation order, each pair once,
/// and again so when the same touches end and begin once more.
/// </summary>
public class ManyNewTouchesTests
{
    [Theory]
    [InlineData(1, 5)]    // a few: put in order one by one
    [InlineData(2, 16)]   // the most put in order one by one
    [InlineData(3, 17)]   // the fewest put in order by the full sort
    [InlineData(4, 60)]
    [InlineData(5, 300)]  // more than the buffers hold at first
    public void Touches_found_in_one_step_are_reported_in_creation_order_each_once(int seed, int count)
    {
        using var s = new PhysicsScene();
        var rng = new Random(seed);
        // Places on a small lattice inside the ball's reach, handed out in a shuffled order so that the
        // creation order of the boxes has nothing to do with where they stand.
        var places = new List<Vector2>();
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++) places.Add(new Vector2(-1.5f + 0.15f * x, -1.5f + 0.15f * y));
        var names = new List<string>();
        var boxLogs = new List<ContactLog>();
        for (int i = 0; i < count; i++)
        {
            int k = rng.Next(places.Count);
            var box = s.Box($"box{i}", places[k], new Vector2(0.1f, 0.1f));
            places.RemoveAt(k);
            names.Add(box.SceneObject.Name);
            boxLogs.Add(box.SceneObject.AddComponent<ContactLog>());
        }
        var ball = s.Circle("ball", new Vector2(40f, 0f), 2.5f);
        var body = ball.SceneObject.AddComponent<Body2D>();
        body.IsKinematic = true;
        var log = ball.SceneObject.AddComponent<ContactLog>();
        s.Steps(2);
        Assert.Empty(log.Lines);

        List<string> Step(Vector2? to)
        {
            if (to is { } target) body.MovePosition(target);
            int from = log.Lines.Count;
            s.Steps(1);
            return log.Lines.Skip(from).ToList();
        }

        List<string> Expected(string kind) => names.Select(n => $"ball {kind} {n}").ToList();

        for (int pass = 0; pass < 2; pass++)
        {
            Assert.Equal(Expected("enter"), Step(Vector2.Zero));
            Assert.Equal(Expected("stay"), Step(null));
            Assert.Equal(Expected("stay"), Step(new Vector2(0.01f, 0f)));
            Assert.Equal(Expected("exit"), Step(new Vector2(40f, 0f)));
            Assert.Empty(Step(null));
        }
        // Each box heard its side of every report: two enters, three stays and two exits.
        foreach (var boxLog in boxLogs)
            Assert.Equal(
                new[] { "enter", "stay", "stay", "exit", "enter", "stay", "stay", "exit" },
                boxLog.Entries.Select(e => e.Kind).ToArray());
        Assert.Equal(0, s.World.TouchingPairCount);
    }
}
