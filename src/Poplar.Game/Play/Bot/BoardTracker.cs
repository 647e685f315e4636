using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    /// <summary>The board's cells as last looked at, and per cell (row by row): what stood there, its bubble part, and what was counted there.</summary>
    private Grid?[,]? _grid;
    private SceneObject?[] _busy = [];
    private ball?[] _balls = [];
    private SceneObject?[] _counted = [];

    /// <summary>The bubbles counted on the board, each with the number of cells it is counted in.</summary>
    private readonly Dictionary<SceneObject, int> _onBoard = new();

    /// <summary>Bubbles whose last cell stopped counting them during a look.</summary>
    private readonly List<SceneObject> _left = new();

    private SceneObject? _shot;

    public (int Row, int Col)? Landed { get; private set; }
    public int Popped { get; private set; }
    public int Fell { get; private set; }

    /// <summary>A resting bubble of the board: alive, not popping, not falling, on the board's layer.</summary>
    public static bool OnBoard(SceneObject? o) => o != null && OnBoard(o, o.Layer == Layers.Ball ? o.GetComponent<ball>() : null);

    private static bool OnBoard(SceneObject o, ball? b) => o.Layer == Layers.Ball && b != null && !b.falling && !b.destroyed;

    private static bool Resting(SceneObject o, ball? b) =>
        o.IsAlive && b != null && !b.falling && !b.destroyed && o.Layer != Layers.Default;

    public void Reset(GameSession session)
    {
        var builder = session.Builder;
        if (builder == null) Forget();
        else Look(builder, null);
        _seenStamp = session.Runtime.ChangeStamp;
        _left.Clear();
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
        _following = true;
    }

    /// <summary>
    /// Stops following the board once the action's counts are read: frames until the next
    /// <see cref="Begin"/> (such as the level's opening glide) count for no action, and Begin looks at the board afresh.
    /// </summary>
    public void End() => _following = false;

    private bool _following;

    // The scene's change stamp when the cells were last looked at.
    private ulong _seenStamp;

    /// <summary>
    /// Follows the board one frame on, between <see cref="Begin"/> and <see cref="End"/>: every cell's
    /// bubble is compared with the one seen there last time, and only a cell whose counted bubble
    /// changed is looked at further. A bubble counted in no cell any more has left the board.
    /// What a cell counts depends only on what the scene's change stamp follows (the cells' bubbles,
    /// the bubbles' layers, their falling and popped flags, what is destroyed), so a frame in which
    /// the stamp did not move (a shot in flight, bubbles on their way down) is passed over.
    /// </summary>
    public void Observe(GameSession session)
    {
        if (!_following || session.Decided) return;
        var builder = session.Builder;
        if (builder == null) return;
        ulong stamp = session.Runtime.ChangeStamp;
        if (stamp == _seenStamp && ReferenceEquals(builder.matrixGrid, _grid)) return;
        _seenStamp = stamp;
        Look(builder, _shot);
        foreach (var o in _left)
        {
            if (_onBoard.ContainsKey(o)) continue;
            var b = o.GetComponent<ball>();
            if (o.IsAlive && b != null && b.falling) Fell++;
            else Popped++;
        }
        _left.Clear();
    }

    private void Forget()
    {
        _grid = null;
        _busy = _counted = [];
        _balls = [];
        _onBoard.Clear();
    }

    /// <summary>Brings the counted bubbles up to date with the cells; bubbles that stop being counted go to <see cref="_left"/>.</summary>
    private void Look(creatorBall builder, SceneObject? shot)
    {
        var grid = builder.matrixGrid;
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        if (!ReferenceEquals(grid, _grid) || _counted.Length != rows * cols)
        {
            // Another board: everything counted so far is looked at again from nothing.
            _left.AddRange(_onBoard.Keys);
            _onBoard.Clear();
            _grid = grid;
            _busy = new SceneObject?[rows * cols];
            _balls = new ball?[rows * cols];
            _counted = new SceneObject?[rows * cols];
        }
        // The cells row by row, as the array stores them.
        var cells = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, Grid?>(ref MemoryMarshal.GetArrayDataReference(grid)), rows * cols);
        var counts = _counted;
        for (int k = 0; k < cells.Length; k++)
        {
            var cell = cells[k];
            var o = cell is not null && cell.IsAlive ? cell.busy : null;
            SceneObject? counted = null;
            if (o is not null && o.IsAlive)
            {
                var b = BallOf(k, o);
                bool isShot = shot != null && ReferenceEquals(o, shot);
                if (isShot && Landed is null) Landed = (k / cols, k % cols);
                // The fired bubble counts from the frame it takes its cell, before it joins the board's layer.
                if (OnBoard(o, b) || (isShot && Resting(o, b))) counted = o;
            }
            var before = counts[k];
            if (ReferenceEquals(before, counted)) continue;
            counts[k] = counted;
            // By reference: a bubble destroyed since reads as none with ==, and still has to be let go.
            if (before is not null) Uncount(before);
            if (counted is not null) CollectionsMarshal.GetValueRefOrAddDefault(_onBoard, counted, out _)++;
        }
    }

    private void Uncount(SceneObject o)
    {
        ref int cells = ref CollectionsMarshal.GetValueRefOrNullRef(_onBoard, o);
        if (Unsafe.IsNullRef(ref cells)) return;
        if (--cells > 0) return;
        _onBoard.Remove(o);
        _left.Add(o);
    }

    /// <summary>The bubble part of the object standing in cell <paramref name="k"/>, looked up once while it stays there.</summary>
    private ball? BallOf(int k, SceneObject o)
    {
        var b = _balls[k];
        if (ReferenceEquals(_busy[k], o) && b != null && b.IsAlive && ReferenceEquals(b.SceneObject, o)) return b;
        b = o.GetComponent<ball>();
        _busy[k] = o;
        _balls[k] = b;
        return b;
    }
}
