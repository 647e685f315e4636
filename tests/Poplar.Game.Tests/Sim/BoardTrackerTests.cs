using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Sim;

/// <summary>
/// Following the board from frame to frame: a bubble leaves the board when no cell holds it as a
/// resting board bubble any more, by falling when it left as a loose falling bubble and by popping
/// otherwise; a bubble that changes cells, or stays in one of two, has not left. The tracker only
/// looks further at cells whose bubble changed, so each way a cell can change is tried here.
/// </summary>
public sealed class BoardTrackerTests
{
    public enum Change
    {
        Nothing,
        Popped,
        Falling,
        CellEmptied,
        Destroyed,
        DestroyedInItsCell,
        MovedToAFreeCell,
        HeldByTwoCellsOneEmptied,
        HeldByTwoCellsBothEmptied,
        OffTheBoardLayer,
        BubblePartRemoved,
    }

    public static TheoryData<Change, int, int> Cases => new()
    {
        { Change.Nothing, 0, 0 },
        { Change.Popped, 1, 0 },
        { Change.Falling, 0, 1 },
        { Change.CellEmptied, 1, 0 },
        { Change.Destroyed, 1, 0 },
        { Change.DestroyedInItsCell, 1, 0 },
        { Change.MovedToAFreeCell, 0, 0 },
        { Change.HeldByTwoCellsOneEmptied, 0, 0 },
        { Change.HeldByTwoCellsBothEmptied, 1, 0 },
        { Change.OffTheBoardLayer, 1, 0 },
        { Change.BubblePartRemoved, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bubble_leaves_the_board_once_no_cell_holds_it_resting(Change change, int popped, int fell)
    {
        using var session = GameSession.Start(1, null, 1, null);
        var grid = session.Builder!.matrixGrid;
        var board = session.Board();
        var (row, col) = (board[4].Row, board[4].Col);
        var cell = grid[row, col];
        var bubble = board[4].Object;
        var free = FreeCell(grid);
        var tracker = new BoardTracker();
        tracker.Begin(session, null);
        // A frame with nothing changed counts nothing, whatever was looked up along the way.
        tracker.Observe(session);

        if (change is Change.HeldByTwoCellsOneEmptied or Change.HeldByTwoCellsBothEmptied)
        {
            free.busy = bubble;
            tracker.Observe(session);
        }
        switch (change)
        {
            case Change.Popped: bubble.GetComponent<ball>()!.destroyed = true; break;
            case Change.Falling: bubble.GetComponent<ball>()!.falling = true; break;
            case Change.CellEmptied: cell.busy = null; break;
            case Change.Destroyed:
                cell.busy = null;
                session.Runtime.Destroy(bubble);
                session.Host.Step();
                break;
            case Change.DestroyedInItsCell:
                session.Runtime.Destroy(bubble);
                session.Host.Step();
                break;
            case Change.MovedToAFreeCell:
                cell.busy = null;
                free.busy = bubble;
                break;
            case Change.HeldByTwoCellsOneEmptied: cell.busy = null; break;
            case Change.HeldByTwoCellsBothEmptied:
                cell.busy = null;
                free.busy = null;
                break;
            case Change.OffTheBoardLayer: bubble.Layer = Poplar.Engine.Scene.Layers.Default; break;
            case Change.BubblePartRemoved: session.Runtime.DestroyImmediate(bubble.GetComponent<ball>()); break;
        }
        tracker.Observe(session);
        Assert.Equal((popped, fell), (tracker.Popped, tracker.Fell));
        // Gone once is counted once.
        tracker.Observe(session);
        Assert.Equal((popped, fell), (tracker.Popped, tracker.Fell));
        Assert.Null(tracker.Landed);
    }

    [Fact]
    public void The_fired_bubble_counts_from_the_frame_it_takes_a_cell_and_its_cell_is_the_landing()
    {
        using var session = GameSession.Start(1, null, 1, null);
        var grid = session.Builder!.matrixGrid;
        var shot = session.LauncherBubble!;
        var free = FreeCell(grid);
        var tracker = new BoardTracker();
        tracker.Begin(session, shot);
        tracker.Observe(session);
        Assert.Null(tracker.Landed);

        // In its cell before it joins the board's layer: counted as the shot, so popping it counts.
        shot.Layer = Poplar.Engine.Scene.Layers.FallingBall;
        free.busy = shot;
        tracker.Observe(session);
        Assert.Equal((free.x, free.y), tracker.Landed);
        shot.GetComponent<ball>()!.destroyed = true;
        tracker.Observe(session);
        Assert.Equal((1, 0), (tracker.Popped, tracker.Fell));
        Assert.Equal((free.x, free.y), tracker.Landed);
    }

    [Fact]
    public void Changes_outside_an_action_count_for_none()
    {
        using var session = GameSession.Start(1, null, 1, null);
        var board = session.Board();
        var tracker = new BoardTracker();
        // Before the first action and after one has ended, what leaves the board counts for no action.
        board[0].Object.GetComponent<ball>()!.destroyed = true;
        tracker.Observe(session);
        Assert.Equal((0, 0), (tracker.Popped, tracker.Fell));
        tracker.Begin(session, null);
        board[1].Object.GetComponent<ball>()!.destroyed = true;
        tracker.Observe(session);
        Assert.Equal((1, 0), (tracker.Popped, tracker.Fell));
        tracker.End();
        board[2].Object.GetComponent<ball>()!.falling = true;
        tracker.Observe(session);
        Assert.Equal((1, 0), (tracker.Popped, tracker.Fell));
        // The next action starts from the board as it then stands.
        tracker.Begin(session, null);
        tracker.Observe(session);
        Assert.Equal((0, 0), (tracker.Popped, tracker.Fell));
        board[3].Object.GetComponent<ball>()!.falling = true;
        tracker.Observe(session);
        Assert.Equal((0, 1), (tracker.Popped, tracker.Fell));
    }

    /// <summary>The first free board cell, row by row.</summary>
    private static Grid FreeCell(Grid?[,] grid)
    {
        for (int r = 0; r < grid.GetLength(0); r++)
            for (int c = 0; c < grid.GetLength(1); c++)
                if (grid[r, c] is { } g && g.busy == null) return g;
        throw new InvalidOperationException("no free cell");
    }
}
