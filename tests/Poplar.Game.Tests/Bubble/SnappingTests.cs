using Poplar.Engine.Scene;
using Poplar.Game.Bubble;

namespace Poplar.Game.Tests.Bubbles;

public sealed class SnappingTests
{
    private const int HitRow = 4, HitColumn = 5;

    /// <summary>
    /// The free-search filter around a bubble hit in cell (4, 5): the candidate, the cell made occupied
    /// (-1 for none) and whether the candidate survives.
    /// </summary>
    [Theory]
    [InlineData(3, 5, -1, -1, false)] // above, same column number
    [InlineData(3, 4, -1, -1, false)] // above, one column less
    [InlineData(3, 6, -1, -1, true)]
    [InlineData(4, 6, 3, 4, false)]   // right of the hit: its mirror is one row up, one column left
    [InlineData(4, 6, -1, -1, true)]
    [InlineData(4, 4, 5, 6, false)]   // left of the hit: its mirror is one row down, one column right
    [InlineData(4, 4, -1, -1, true)]
    [InlineData(5, 5, 3, 4, true)]    // below: no mirror rule
    public void The_free_search_refuses_the_cells_above_and_those_whose_mirror_is_taken(
        int row, int column, int takenRow, int takenColumn, bool kept)
    {
        using var scene = BubbleScene.Vertical("0");
        var blocker = scene.Host.Runtime.CreateObject("ball_blocker");
        if (takenRow >= 0) scene.Builder.matrixGrid[takenRow, takenColumn].busy = blocker;
        var candidate = scene.Builder.matrixGrid[row, column].SceneObject;
        var others = new List<SceneObject> { scene.Builder.matrixGrid[5, 4].SceneObject };

        var result = ball.FilterCandidates(scene.Builder, [candidate, .. others], HitRow, HitColumn);

        Assert.Equal(kept, result.Contains(candidate));
        Assert.Contains(others[0], result); // a removal never skips the next candidate
    }

    [Theory]
    [InlineData(4, 5, false, new[] { 5, 5, 5, 4 })]
    [InlineData(4, 5, true, new[] { 5, 4 })]
    [InlineData(4, 0, false, new int[0])]
    [InlineData(70, 5, false, new int[0])]
    public void With_nothing_left_the_bubble_takes_a_free_cell_of_the_row_below(int m, int c, bool belowTaken, int[] expected)
    {
        using var scene = BubbleScene.Vertical("0");
        if (belowTaken) scene.Builder.matrixGrid[m + 1, c].busy = scene.Host.Runtime.CreateObject("ball_blocker");
        var above = scene.Builder.matrixGrid[Math.Max(0, m - 1), c].SceneObject;

        var result = ball.FilterCandidates(scene.Builder, [above], m, c);

        var cells = result.SelectMany(o => new[] { o.GetComponent<Poplar.Game.Board.Grid>()!.x, o.GetComponent<Poplar.Game.Board.Grid>()!.y }).ToArray();
        Assert.Equal(expected, cells);
    }

    /// <summary>
    /// A bubble hit in (2, 5) with only (1, 5), (2, 4) and (2, 6) free around it: the filter refuses
    /// all three and the row below is full, as for a shot that comes down onto the board.
    /// </summary>
    private static BubbleScene HitFromAbove() => BubbleScene.Vertical(
        "1 1 1 1 1 1 1 1 1 1 1",
        "1 1 1 1 1 0 1 1 1 1 1",
        "1 1 1 1 0 1 0 1 1 1 1",
        "1 1 1 1 1 1 1 1 1 1 1");

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 4)]
    [InlineData(2, 6)]
    public void A_shot_left_without_a_filtered_cell_takes_the_free_cell_nearest_to_it(int row, int column)
    {
        using var scene = HitFromAbove();
        var shot = scene.ReadyShot();
        scene.Builder.EnableGridColliders();
        scene.Host.Step();
        var hit = scene.Bubble(2, 5).SceneObject;
        var towardCell = scene.CellPosition(row, column) - scene.CellPosition(2, 5);
        shot.Transform.Position = scene.CellPosition(2, 5) + towardCell * 0.8f;
        // The free search runs only for a shot without a predicted cell.
        scene.Builder.targetBall = null;

        var chosen = shot.LandingCandidates(scene.Builder, hit);

        var cell = Assert.Single(chosen).GetComponent<Poplar.Game.Board.Grid>()!;
        Assert.Equal((row, column), (cell.x, cell.y));
    }

    [Fact]
    public void A_shot_that_stops_with_every_cell_within_reach_taken_bursts_instead_of_hanging()
    {
        var full = string.Join(" ", Enumerable.Repeat("1", 11));
        using var scene = BubbleScene.Vertical(full, full, full, full, full);
        var shot = scene.ReadyShot();
        scene.Builder.EnableGridColliders();
        scene.Host.Step();
        var board = scene.Builder.CreatedBalls.ToList();
        int score = Poplar.Game.Play.mainscript.score;
        var hit = scene.Bubble(2, 5).SceneObject;
        shot.ballShoot = false;
        shot.Transform.Position = scene.CellPosition(2, 5);
        scene.Builder.targetBall = null;

        shot.StopBall(true, hit);
        scene.Host.RunFor(1f);

        Assert.False(shot.SceneObject.IsAlive, "the shot is gone");
        Assert.False(shot.findMesh);
        Assert.Equal(board, scene.Builder.CreatedBalls);
        Assert.Equal(score, Poplar.Game.Play.mainscript.score);
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 11; c++)
                Assert.Same(scene.Bubble(r, c), scene.Builder.matrixGrid[r, c].busy!.GetComponent<ball>());
    }
}
