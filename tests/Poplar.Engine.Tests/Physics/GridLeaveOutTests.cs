using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

/// <summary>
/// A grid search may leave out some shapes (a body's own, around that body): it must find exactly
/// what the plain search finds less those, and a later plain search must still find them all.
/// </summary>
public class GridLeaveOutTests
{
    [Theory]
    [InlineData("")]              // nothing left out
    [InlineData("a")]             // one small shape
    [InlineData("a,b")]           // a body's circle and box on top of each other
    [InlineData("big")]           // a shape too large for the cells, kept in the short list
    [InlineData("trigger,far")]   // a trigger, and a shape the search does not meet anyway
    [InlineData("unfiled,c")]     // a shape that is not in the grid at all
    public void A_search_leaving_shapes_out_finds_the_rest_and_the_next_search_finds_all(string leave)
    {
        using var s = new PhysicsScene();
        var shapes = new List<Collider2D>
        {
            s.Circle("a", new Vector2(0.2f, 0.2f), 0.3f),
            s.Box("b", new Vector2(0.2f, 0.2f), new Vector2(0.6f, 0.6f), trigger: true),
            s.Circle("c", new Vector2(1.1f, 0.4f), 0.5f),
            s.Circle("big", new Vector2(0f, 0f), 12f),
            s.Box("trigger", new Vector2(-0.6f, 0.9f), new Vector2(0.4f, 2.2f), trigger: true),
            s.Circle("far", new Vector2(30f, 30f), 0.3f),
            s.Circle("unfiled", new Vector2(0.5f, 0.5f), 0.3f),
        };
        // The shapes are taken out of the world and filed in a grid of the test's own.
        var grid = new SpatialGrid();
        foreach (var c in shapes)
        {
            c.Enabled = false;
            c.ComputeWorldShape();
            if (c.Name != "unfiled") grid.Update(c);
        }
        var left = shapes.Where(c => leave.Split(',').Contains(c.Name)).ToList();
        var min = new Vector2(-1f, -1f);
        var max = new Vector2(1.5f, 1.5f);

        string Search(bool leaving, bool solids)
        {
            var into = new ShapeList();
            if (leaving && solids) grid.QuerySolidsLeavingOut(min, max, Layers.All, left, into);
            else if (leaving) grid.QueryLeavingOut(min, max, Layers.All, left, into);
            else if (solids) grid.QuerySolids(min, max, Layers.All, into);
            else grid.Query(min, max, Layers.All, into);
            var names = new List<string>();
            for (int i = 0; i < into.Count; i++) names.Add(into[i].Name);
            return string.Join(",", names.Order());
        }

        string Less(string found) => string.Join(",", found.Split(',').Where(n => !left.Any(c => c.Name == n)));

        string all = Search(leaving: false, solids: false);
        string solids = Search(leaving: false, solids: true);
        Assert.Equal("a,b,big,c,trigger", all);
        Assert.Equal("a,big,c", solids);
        Assert.Equal(Less(all), Search(leaving: true, solids: false));
        Assert.Equal(Less(solids), Search(leaving: true, solids: true));
        Assert.Equal(all, Search(leaving: false, solids: false));
        Assert.Equal(solids, Search(leaving: false, solids: true));
    }
}
