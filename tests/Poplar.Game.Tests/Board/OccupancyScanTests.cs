using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;

namespace Poplar.Game.Tests.Board;

/// <summary>
/// The start-up occupancy scan passes over cells that no unplaced bubble can reach; it must still
/// place every bubble exactly where asking the physics world at every cell places it.
/// </summary>
public sealed class OccupancyScanTests
{
    /// <summary>How a board is disturbed before it is scanned again.</summary>
    public enum Disturbance { None, MovedBetweenCells, Grown, Turned, MovedFar, CircleSwitchedOn }

    private static readonly string[] SpreadBoard = { "1 2 3 1", "0", "0 0 0 2 3" };

    public static TheoryData<int, string[], Disturbance> Boards => new()
    {
        // Rows near the top, and rows far down the board that the quick test must not rule out.
        { 0, new[] { "1 2 3 1 2 3", "0 1 0 2", "0", "0", "0", "0", "0", "0", "3 3 0 0 0 0 0 0 0 0 1" }, Disturbance.None },
        // A rounded board: the centre bubble's circle takes part in the physics.
        { 1, new[] { "1 2", "3 7 1", "2 1" }, Disturbance.None },
        // The last bubble, below an empty row, is disturbed: a shape that now reaches the empty cells
        // above it (scanned before its own) must be found there.
        { 0, SpreadBoard, Disturbance.MovedBetweenCells },
        { 0, SpreadBoard, Disturbance.Grown },
        { 0, SpreadBoard, Disturbance.Turned },
        { 0, SpreadBoard, Disturbance.MovedFar },
        { 0, SpreadBoard, Disturbance.CircleSwitchedOn },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_bubble_is_placed_where_a_query_at_every_cell_places_it(int mode, string[] rows, Disturbance disturbance)
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(mode, rows));
        var builder = f.Builder;
        var bubbles = builder.CreatedBalls.ToList();
        Assert.NotEmpty(bubbles);
        Disturb(bubbles, disturbance);

        Forget(builder, bubbles);
        var expected = QueryEveryCell(f);
        Assert.NotEmpty(expected);

        Forget(builder, bubbles);
        var scan = builder.getBallsForMesh();
        scan.MoveNext();

        var placed = new Dictionary<Grid, SceneObject>();
        foreach (var cell in builder.squares)
        {
            var g = cell.GetComponent<Grid>()!;
            if (g.busy != null) placed[g] = g.busy;
        }
        Assert.Equal(expected.OrderBy(p => p.Key.x * 100 + p.Key.y), placed.OrderBy(p => p.Key.x * 100 + p.Key.y));
        foreach (var (g, o) in expected) Assert.Same(g, o.GetComponent<ball>()!.grid);
    }

    [Fact]
    public void The_bubble_looks_are_met_in_the_order_a_walk_of_the_whole_scene_meets_them()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(0, "1 2 3 1 2 3", "0 1 0 2"));
        var builder = f.Builder;
        // Launcher bubbles under the camera, and bubbles in the registry's own object.
        Assert.True(f.Host.RunUntil(() => builder.ballcurrentShoot!.busy != null, 3f), "the launcher was never filled");
        var registry = BallMeshRegister.For(f.Host.Runtime)!;
        registry.GetBall();
        var switchedOff = registry.GetBall();
        switchedOff.SceneObject.SetActive(false);
        builder.CreatedBalls[2].SceneObject.SetActive(false);

        var walked = f.Host.Runtime.Objects.FindAll<Poplar.Game.Creatures.ColorBallScript>();
        Assert.True(walked.Select(l => l.Transform.Root).Distinct().Count() >= 3, "the looks should stand under several root objects");
        Assert.Equal(walked, builder.LooksInSceneOrder());
    }

    private static void Disturb(List<ball> bubbles, Disturbance disturbance)
    {
        var last = bubbles[^1];
        var t = last.Transform;
        switch (disturbance)
        {
            case Disturbance.MovedBetweenCells:
                t.Position += new Vector3(0.2f, 0.15f, 0f);
                break;
            case Disturbance.Grown:
                t.LocalScale *= 4f;
                break;
            case Disturbance.Turned:
                t.LocalScale = new Vector3(t.LocalScale.X * 5f, t.LocalScale.Y, 1f);
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
                break;
            case Disturbance.MovedFar:
                // Down among the empty rows, off the cell centres.
                t.Position += new Vector3(0.1f, -6.3f, 0f);
                break;
            case Disturbance.CircleSwitchedOn:
                var circle = last.GetComponent<CircleCollider2D>()!;
                circle.Radius = 1.2f;
                circle.Enabled = true;
                break;
        }
    }

    /// <summary>Every cell free and every bubble without a cell, as before the scan.</summary>
    private static void Forget(creatorBall builder, List<ball> bubbles)
    {
        foreach (var cell in builder.squares) cell.GetComponent<Grid>()!.busy = null;
        foreach (var b in bubbles) b.grid = null;
    }

    /// <summary>The scan as the physics world answers it at every cell, without passing any over.</summary>
    private static Dictionary<Grid, SceneObject> QueryEveryCell(BoardFixture f)
    {
        var runtime = f.Host.Runtime;
        var result = new Dictionary<Grid, SceneObject>();
        var taken = new HashSet<ball>();
        var hits = new List<Collider2D>();
        foreach (var cell in SceneWalk.ActiveWithTag(runtime, creatorBall.CellTag, new List<SceneObject>()))
        {
            var g = cell.GetComponent<Grid>();
            if (g == null) continue;
            var at = cell.Transform.Position;
            runtime.Physics.OverlapCircle(new Vector2(at.X, at.Y), creatorBall.ScanRadius, hits, Layers.Mask(Layers.Ball));
            foreach (var hit in hits)
            {
                var b = hit.GetComponent<ball>();
                if (b == null || !taken.Add(b)) continue;
                result[g] = b.SceneObject;
            }
        }
        return result;
    }
}
