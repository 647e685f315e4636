using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;

namespace Poplar.Game.Play.Bot;

/// <summary>
/// A still picture of the board for the bot to think on: every cell's world position, what stands
/// in it, the walls and the top line. Nothing here touches the running game, so the bot can try any
/// number of shots without a single frame passing (a run replayed from its shots is then the same run).
/// </summary>
public sealed class BoardModel
{
    public const int Rows = BoardCells.Rows, Cols = BoardCells.Columns;

    public readonly Vector2[,] Cell = new Vector2[Rows, Cols];
    public readonly bool[,] HasCell = new bool[Rows, Cols];

    /// <summary>Where the bubble of an occupied cell stands; a flying shot touches it there.</summary>
    public readonly Vector2[,] Bubble = new Vector2[Rows, Cols];
    public readonly string?[,] Tag = new string?[Rows, Cols];
    public readonly BallColor[,] Kind = new BallColor[Rows, Cols];
    public readonly bool[,] Target = new bool[Rows, Cols];

    /// <summary>Walls, top and sizes taken when the scene has none to read.</summary>
    private const float DefaultWall = 2.7f, DefaultTopY = 5f, DefaultContactDistance = 0.42f, DefaultShotRadius = 0.21f;

    public ModeGame Mode { get; private set; }

    /// <summary>The cell of the centre bubble of a rounded board, the anchor of everything on it.</summary>
    public (int Row, int Col)? Centre { get; private set; }

    /// <summary>Inner faces of the side walls, and the height at which a shot reaches the top.</summary>
    public float LeftWall { get; private set; } = -DefaultWall;
    public float RightWall { get; private set; } = DefaultWall;
    public float TopY { get; private set; } = DefaultTopY;

    /// <summary>Distance between the centres of a flying bubble and a board bubble when they touch.</summary>
    public float ContactDistance { get; private set; } = DefaultContactDistance;

    /// <summary>Radius of the flying bubble, for its bounce off the walls.</summary>
    public float ShotRadius { get; private set; } = DefaultShotRadius;

    public Vector2 Launcher { get; private set; }

    public int Occupied { get; private set; }

    public bool IsOccupied(int r, int c) => Tag[r, c] is not null;

    /// <summary>
    /// The board as it stands now, in <paramref name="into"/> when given (its earlier picture is
    /// cleared first, so a player that thinks every shot keeps one model), otherwise in a new model.
    /// </summary>
    public static BoardModel Capture(GameSession session, BoardModel? into = null)
    {
        var m = into ?? new BoardModel();
        if (into != null) m.Clear();
        m.Mode = LevelData.mode;
        m.Launcher = session.LauncherPosition.XY();
        var builder = session.Builder;
        if (builder == null) return m;
        var grid = builder.matrixGrid;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                var g = grid[r, c];
                if (g == null || !g.SceneObject.IsAlive) continue;
                m.HasCell[r, c] = true;
                m.Cell[r, c] = g.Transform.Position.XY();
                var o = g.busy;
                if (!BoardTracker.OnBoard(o)) continue;
                m.Tag[r, c] = o!.Tag;
                m.Bubble[r, c] = o.Transform.Position.XY();
                var look = o.GetComponent<ColorBallScript>();
                m.Kind[r, c] = look != null ? look.mainColor : 0;
                var b = o.GetComponent<ball>();
                m.Target[r, c] = (b != null && b.isTarget) || IsTargetKind(m.Kind[r, c], m.Mode) || CarriesTarget(b, look, m.Mode);
                if (o.Tag == "centerball") m.Centre = (r, c);
                m.Occupied++;
                m._occupied.Add((r, c));
            }

        if (builder.box_width > 0)
        {
            m.ContactDistance = builder.box_width * 0.9f;
            m.ShotRadius = builder.box_width * 0.5f;
        }
        var left = session.Runtime.Find("LeftBorder");
        var right = session.Runtime.Find("RightBorder");
        if (left != null && right != null)
        {
            m.LeftWall = left.Transform.Position.X + HalfWidth(left);
            m.RightWall = right.Transform.Position.X - HalfWidth(right);
        }
        var top = session.Runtime.Find(creatorBall.TopBorderObjectName);
        if (m.HasCell[0, 0]) m.TopY = m.Cell[0, 0].Y;
        else if (top != null) m.TopY = top.Transform.Position.Y;
        return m;
    }

    /// <summary>Back to an empty picture with the default walls and sizes.</summary>
    private void Clear()
    {
        Array.Clear(Cell);
        Array.Clear(HasCell);
        Array.Clear(Bubble);
        Array.Clear(Tag);
        Array.Clear(Kind);
        Array.Clear(Target);
        Centre = null;
        LeftWall = -DefaultWall;
        RightWall = DefaultWall;
        TopY = DefaultTopY;
        ContactDistance = DefaultContactDistance;
        ShotRadius = DefaultShotRadius;
        Occupied = 0;
        _occupied.Clear();
    }

    /// <summary>The occupied cells as captured, row by row.</summary>
    private readonly List<(int Row, int Col)> _occupied = new();

    private static float HalfWidth(SceneObject wall)
    {
        var box = wall.GetComponent<BoxCollider2D>();
        return box != null ? box.WorldHalfExtents.X : 0.2f;
    }

    /// <summary>
    /// A small panda or small key the bubble still carries (its kind reads as the plain colour): in
    /// panda and key levels that bubble counts when it pops or falls, by the game's own rule, even
    /// before its panda has woken.
    /// </summary>
    private static bool CarriesTarget(ball? b, ColorBallScript? look, ModeGame mode) =>
        mode is ModeGame.Animals or ModeGame.Key && b != null &&
        (b.ballSpecial() || (look != null && look.SmallPandaKey));

    private static bool IsTargetKind(BallColor k, ModeGame mode) => mode switch
    {
        ModeGame.Animals => k is >= BallColor.bluepanda and <= BallColor.largepanda,
        ModeGame.Key => k is >= BallColor.bluekey and <= BallColor.largekey,
        _ => false,
    };

    // ---- the hexagonal neighbourhood ----------------------------------------------------------

    /// <summary>The cells of the board touching (<paramref name="r"/>, <paramref name="c"/>), into <paramref name="into"/>.</summary>
    public void Neighbours(int r, int c, List<(int, int)> into)
    {
        into.Clear();
        Span<(int Row, int Col)> near = stackalloc (int, int)[BoardCells.MaxNeighbours];
        int n = BoardCells.Neighbours(r, c, near);
        for (int i = 0; i < n; i++)
            if (HasCell[near[i].Row, near[i].Col]) into.Add(near[i]);
    }

    // ---- where a shot lands ------------------------------------------------------------------

    /// <summary>
    /// Follows a shot from the launcher at <paramref name="degrees"/>, bouncing off the side walls,
    /// until it touches a board bubble or reaches the top, and gives the free cell it takes: the free
    /// cell nearest to where it stopped among the cells beside what it touched.
    /// </summary>
    public (int Row, int Col)? Landing(double degrees)
    {
        double rad = degrees * Math.PI / 180.0;
        var p = Launcher;
        var d = new Vector2((float)Math.Cos(rad), (float)Math.Sin(rad));
        if (d.Y <= 0.01f) return null;
        float minX = LeftWall + ShotRadius, maxX = RightWall - ShotRadius;
        for (int bounce = 0; bounce < 8; bounce++)
        {
            // Distance to the wall ahead, to the top, and to the first bubble touched on the way.
            float tWall = d.X > 1e-6f ? (maxX - p.X) / d.X : d.X < -1e-6f ? (minX - p.X) / d.X : float.PositiveInfinity;
            if (tWall < 0) tWall = 0;
            float tTop = (TopY - p.Y) / d.Y;
            float tHit = float.PositiveInfinity;
            (int, int) hit = (-1, -1);
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Cols; c++)
                {
                    if (Tag[r, c] is null) continue;
                    float t = RayCircle(p, d, Bubble[r, c], ContactDistance);
                    if (t >= 0 && t < tHit) { tHit = t; hit = (r, c); }
                }
            float tEnd = MathF.Min(tHit, tTop);
            if (tEnd <= tWall)
            {
                var stop = p + d * tEnd;
                if (tHit > tTop) return FreeInTopRow(stop);
                // The touched bubble may stand a little off its cell (a wobble, a glide): place the stop
                // point against the cell as it stands against the bubble.
                var (hr, hc) = hit;
                return FreeBeside(hr, hc, Cell[hr, hc] + (stop - Bubble[hr, hc]));
            }
            p += d * tWall;
            d = new Vector2(-d.X, d.Y);
        }
        return null;
    }

    /// <summary>First distance along the ray at which it comes within <paramref name="radius"/> of the centre; -1 when never.</summary>
    private static float RayCircle(Vector2 p, Vector2 d, Vector2 centre, float radius)
    {
        var f = p - centre;
        float b = Vector2.Dot(f, d);
        float c = f.LengthSquared() - radius * radius;
        if (c <= 0) return 0;
        float disc = b * b - c;
        if (disc < 0 || b > 0) return -1;
        return -b - MathF.Sqrt(disc);
    }

    private readonly List<(int, int)> _around = new(BoardCells.MaxNeighbours);

    private (int, int)? FreeBeside(int r, int c, Vector2 stop)
    {
        Neighbours(r, c, _around);
        var choice = new BoardCells.Nearest<(int, int)>();
        foreach (var (nr, nc) in _around)
            if (!IsOccupied(nr, nc)) choice.Offer((nr, nc), Vector2.DistanceSquared(Cell[nr, nc], stop));
        return choice.Found ? choice.Best : NearestFree(stop);
    }

    private (int, int)? FreeInTopRow(Vector2 stop)
    {
        var choice = new BoardCells.Nearest<(int, int)>();
        for (int c = 0; c < Cols; c++)
            if (HasCell[0, c] && !IsOccupied(0, c)) choice.Offer((0, c), Vector2.DistanceSquared(Cell[0, c], stop));
        return choice.Found ? choice.Best : NearestFree(stop);
    }

    private (int, int)? NearestFree(Vector2 stop)
    {
        var choice = new BoardCells.Nearest<(int, int)>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
                if (HasCell[r, c] && !IsOccupied(r, c)) choice.Offer((r, c), Vector2.DistanceSquared(Cell[r, c], stop));
        return choice.Found ? choice.Best : null;
    }

    // ---- what a landing does -------------------------------------------------------------------

    /// <summary>What placing a bubble of <paramref name="tag"/> in a cell would do by the match rules.</summary>
    public readonly record struct Outcome(int Popped, int Dropped, int Targets, int SameNeighbours, int Group = 1);

    private readonly Queue<(int Row, int Col)> _queue = new();
    private readonly List<(int Row, int Col)> _group = new();
    private readonly List<(int, int)> _near = new(BoardCells.MaxNeighbours);

    /// <summary>Marks of one evaluation (seen in the group, gone with it, still held), by stamp so nothing is cleared between evaluations.</summary>
    private readonly int[,] _seen = new int[Rows, Cols], _gone = new int[Rows, Cols], _held = new int[Rows, Cols];
    private int _stamp;

    /// <summary>The walk of the shot's group: bubbles of its kind, each once, listed as they join.</summary>
    private struct GroupWalk(BoardModel m, string tag, int stamp) : BoardCells.IWalk
    {
        public readonly bool Enter(int r, int c)
        {
            if (m._seen[r, c] == stamp || m.Tag[r, c] != tag) return false;
            m._seen[r, c] = stamp;
            m._group.Add((r, c));
            return true;
        }
    }

    /// <summary>The walk of what stays held after a pop: the bubbles left on the board, each once.</summary>
    private struct HeldWalk(BoardModel m, int stamp) : BoardCells.IWalk
    {
        public readonly bool Enter(int r, int c)
        {
            if (m._held[r, c] == stamp || m._gone[r, c] == stamp || !m.IsOccupied(r, c)) return false;
            m._held[r, c] = stamp;
            return true;
        }
    }

    public Outcome Evaluate(int row, int col, string tag)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_gone);
            Array.Clear(_held);
            _stamp = 1;
        }
        int stamp = _stamp;
        // The group of three or more of the shot's kind, through same-tag neighbours, from the free
        // cell the shot takes.
        _group.Clear();
        _queue.Clear();
        _seen[row, col] = stamp;
        _group.Add((row, col));
        _queue.Enqueue((row, col));
        var group = new GroupWalk(this, tag, stamp);
        BoardCells.Spread(ref group, _queue);
        Neighbours(row, col, _near);
        int same = 0;
        foreach (var (nr, nc) in _near) if (Tag[nr, nc] == tag) same++;
        if (_group.Count < ball.MatchSize) return new Outcome(0, 0, 0, same, _group.Count);

        int targets = 0;
        foreach (var (r, c) in _group)
        {
            _gone[r, c] = stamp;
            if (Target[r, c]) targets++;
        }

        // What is still held: by the top row, or by the centre bubble of a rounded board.
        var held = new HeldWalk(this, stamp);
        BoardCells.Hold(ref held, Mode, Centre, _queue);
        int dropped = 0;
        foreach (var (r, c) in _occupied)
        {
            if (_gone[r, c] == stamp || _held[r, c] == stamp) continue;
            dropped++;
            if (Target[r, c]) targets++;
        }
        return new Outcome(_group.Count, dropped, targets, same, _group.Count);
    }
}
