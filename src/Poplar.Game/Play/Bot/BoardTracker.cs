using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;

namespace Poplar.Game.Play.Bot;

/// <summary>
/// Follows the board from frame to frame during one action: which cell the fired bubble took, and
/// how many bubbles left the board by popping and by falling. A bubble leaves the board when it is
/// no longer a resting board bubble in a cell; it fell when it left as a loose falling bubble.
/// Counting stops once the level is decided, so the win's own drop is not put on the last shot.
/// </summary>
internal sealed class BoardTracker
{
    private HashSet<SceneObject> _onBoard = new();
    private HashSet<SceneObject> _current = new();
    private SceneObject? _shot;

    public (int Row, int Col)? Landed { get; private set; }
    public int Popped { get; private set; }
    public int Fell { get; private set; }

    /// <summary>A resting bubble of the board: alive, not popping, not falling, on the board's layer.</summary>
    public static bool OnBoard(SceneObject? o)
    {
        if (o == null || o!.Layer != Layers.Ball) return false;
        var b = o.GetComponent<ball>();
        return b != null && !b.falling && !b.destroyed;
    }

    private static bool Resting(SceneObject o)
    {
        var b = o.GetComponent<ball>();
        return o.IsAlive && b != null && !b.falling && !b.destroyed && o.Layer != Layers.Default;
    }

    public void Reset(GameSession session)
    {
        _onBoard.Clear();
        Collect(session, _onBoard);
        _shot = null;
        Landed = null;
        Popped = 0;
        Fell = 0;
    }

    /// <summary>Starts counting for a new action; <paramref name="shot"/> is the bubble about to be fired.</summary>
    public void Begin(GameSession session, SceneObject? shot)
    {
        Reset(session);
        _shot = shot;
    }

    public void Observe(GameSession session)
    {
        if (session.Decided) return;
        _current.Clear();
        var builder = session.Builder;
        if (builder == null) return;
        var grid = builder.matrixGrid;
        for (int r = 0; r < grid.GetLength(0); r++)
            for (int c = 0; c < grid.GetLength(1); c++)
            {
                var cell = grid[r, c];
                if (cell == null) continue;
                var o = cell.busy;
                if (o == null) continue;
                bool isShot = _shot != null && ReferenceEquals(o, _shot);
                if (isShot && Landed is null) Landed = (r, c);
                // The fired bubble counts from the frame it takes its cell, before it joins the board's layer.
                if (OnBoard(o) || (isShot && Resting(o!))) _current.Add(o!);
            }
        foreach (var o in _onBoard)
        {
            if (_current.Contains(o)) continue;
            var b = o.GetComponent<ball>();
            if (o.IsAlive && b != null && b.falling) Fell++;
            else Popped++;
        }
        (_onBoard, _current) = (_current, _onBoard);
    }

    private static void Collect(GameSession session, HashSet<SceneObject> into)
    {
        foreach (var bubble in session.Board()) into.Add(bubble.Object);
    }
}
