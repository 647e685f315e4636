using System.Numerics;
using Poplar.Engine.Drawing;

namespace Poplar.Engine.Tests.Drawing;

/// <summary>
/// A destroyed renderer is let go of by the drawing world, whether or not anything draws in between:
/// a long session makes and destroys renderers by the hundred thousand (every bubble of every game).
/// </summary>
public class RendererLifetimeTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 300)]
    [InlineData(true, 300)]
    public void The_world_holds_no_more_than_twice_its_live_renderers_however_many_are_made_and_destroyed(bool drawing, int kept)
    {
        using var f = new DrawingFixture();
        for (int i = 0; i < kept; i++) f.Sprite($"kept{i}", new Vector3(i % 10, 0, 0));
        f.Host.Step();
        int live = f.World.RendererCount;

        // Games come and go: each makes a board of bubbles and destroys it.
        for (int game = 0; game < 50; game++)
        {
            var board = Enumerable.Range(0, 200).Select(i => f.Sprite($"ball_{i}", new Vector3(i % 11, i / 11, 0))).ToList();
            f.Host.Step();
            if (drawing) f.Build();
            foreach (var r in board) f.Host.Runtime.Destroy(r.SceneObject);
            f.Host.Step();
            if (drawing) f.Build();
            Assert.True(f.World.RendererEntries <= 2 * (live + 200) + 64,
                $"game {game}: {f.World.RendererEntries} entries held for {live} live renderers");
            Assert.True(f.World.ShowingEntries <= 2 * (live + 200) + 64,
                $"game {game}: {f.World.ShowingEntries} showing entries held for {live} live renderers");
        }
        Assert.Equal(live, f.World.RendererCount);
        Assert.Equal(live, f.World.RendererEntries);
        if (drawing) Assert.Equal(live, f.World.Showing.Count);
    }
}
