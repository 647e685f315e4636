using System.Numerics;
using System.Runtime.CompilerServices;

namespace Poplar.Engine.Physics;

/// <summary>
/// Uniform grid broadphase hashed into a fixed table of buckets. A shape is filed in every cell its
/// bounding box covers; shapes covering very many cells go to a short list that every query visits.
/// Bucket order carries no meaning: callers sort what they find by creation order or distance.
/// <para>Solid shapes and triggers are filed apart (two tables side by side), so that a body pushed out
/// of what it ended in looks at solid shapes only; the other queries look at both.</para>
/// <para>Each bucket is a chain of small nodes in shared arrays, reused as shapes come and go, so filing
/// allocates nothing once the arrays have grown to the board.</para>
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 1f;
    private const float InvCell = 1f / CellSize;
    private const int BucketBits = 12;
    private const int BucketMask = (1 << BucketBits) - 1;
    private const int MaxCellsPerShape = 256;

    private const int BucketCount = 1 << BucketBits;
    private const int Slots = 8; // shapes per node

    // A bucket is a chain of nodes of a few shapes each; only the first node of a chain may have room
    // left. Node n holds _shapes[n * Slots ..] up to _fill[n]; _next[n] is the next node or -1.
    // Solid shapes use the first half of the heads, triggers the second.
    private readonly int[] _heads = new int[2 * BucketCount];
    // Sized for a full board (a few hundred nodes), so that filing it does not grow the arrays.
    private const int FirstNodes = 512;
    private ShapeSlot[] _shapes = new ShapeSlot[FirstNodes * Slots];
    private int[] _fill = new int[FirstNodes];
    private int[] _next = new int[FirstNodes];
    private int _used;       // nodes ever handed out
    private int _free = -1;  // first reusable node
    private readonly ShapeList _large = new(8), _largeTriggers = new(8);
    private int _stamp;

    public SpatialGrid() => Array.Fill(_heads, -1);

    private int NewNode()
    {
        if (_free >= 0)
        {
            int f = _free;
            _free = _next[f];
            return f;
        }
        if (_used == _fill.Length)
        {
            Array.Resize(ref _fill, _fill.Length * 2);
            Array.Resize(ref _next, _next.Length * 2);
            Array.Resize(ref _shapes, _shapes.Length * 2);
        }
        return _used++;
    }

    private void Add(int bucket, Collider2D c)
    {
        int head = _heads[bucket];
        for (int n = head; n >= 0; n = _next[n])
        {
            int from = n * Slots, to = from + _fill[n];
            for (int i = from; i < to; i++)
                if (ReferenceEquals(_shapes[i].Shape, c)) return;
        }
        if (head < 0 || _fill[head] == Slots)
        {
            int n = NewNode();
            _fill[n] = 0;
            _next[n] = head;
            _heads[bucket] = head = n;
        }
        _shapes[head * Slots + _fill[head]++].Shape = c;
    }

    private void Remove(int bucket, Collider2D c)
    {
        int head = _heads[bucket];
        for (int n = head; n >= 0; n = _next[n])
        {
            int from = n * Slots, to = from + _fill[n];
            for (int i = from; i < to; i++)
            {
                if (!ReferenceEquals(_shapes[i].Shape, c)) continue;
                // The first node's last shape fills the hole; an emptied first node is let go.
                int last = head * Slots + _fill[head] - 1;
                _shapes[i] = _shapes[last];
                _shapes[last].Shape = null;
                if (--_fill[head] == 0)
                {
                    _heads[bucket] = _next[head];
                    _next[head] = _free;
                    _free = head;
                }
                return;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) * InvCell);

    /// <summary>
    /// Whether <see cref="Cell"/> of <paramref name="v"/> is <paramref name="cell"/>, by two comparisons
    /// instead of a rounding (cells are whole numbers far inside the float range, so both bounds are
    /// exact; a value past the clamp never passes, and then <see cref="Cell"/> itself is asked).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool InCell(float v, int cell)
    {
        float s = v * InvCell;
        return s >= cell && s < cell + 1;
    }

    private static int Bucket(int x, int y) => (int)(((uint)x * 73856093u) ^ ((uint)y * 19349663u)) & BucketMask;

    /// <summary>The table a shape is filed in: 0 for solid shapes, 1 for triggers.</summary>
    private static byte KindOf(Collider2D c) => c.IsTrigger ? (byte)1 : (byte)0;

    private ShapeList LargeOf(byte kind) => kind == 0 ? _large : _largeTriggers;

    /// <summary>Files the shape again after its bounding box changed or it became or stopped being a trigger.</summary>
    public void Update(Collider2D c)
    {
        byte kind = KindOf(c);
        // A shape moving within the cells it covers (a gliding board, most of the time) stays filed.
        if (c.gridState == 1 && c.gridKind == kind && InCell(c.aabbMin.X, c.gx0) && InCell(c.aabbMin.Y, c.gy0)
            && InCell(c.aabbMax.X, c.gx1) && InCell(c.aabbMax.Y, c.gy1)) return;
        int x0 = Cell(c.aabbMin.X), y0 = Cell(c.aabbMin.Y), x1 = Cell(c.aabbMax.X), y1 = Cell(c.aabbMax.Y);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        byte state = cells > MaxCellsPerShape ? (byte)2 : (byte)1;
        if (c.gridState == state && c.gridKind == kind
            && (state == 2 || (c.gx0 == x0 && c.gy0 == y0 && c.gx1 == x1 && c.gy1 == y1))) return;
        if (c.gridState == 1 && state == 1 && c.gridKind == kind && cells <= ShiftCells)
        {
            Shift(c, x0, y0, x1, y1);
            return;
        }
        Remove(c);
        c.gridState = state;
        c.gridKind = kind;
        c.gx0 = x0; c.gy0 = y0; c.gx1 = x1; c.gy1 = y1;
        if (state == 2) { LargeOf(kind).Add(c); return; }
        int table = kind * BucketCount;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) Add(table + Bucket(x, y), c);
    }

    // Most cells a shape may cover to be refiled by <see cref="Shift"/>, which compares each cell it
    // leaves with each it covers.
    private const int ShiftCells = 16;

    /// <summary>
    /// Refiles a small shape whose cells changed by taking it out of the cells it leaves and filing it
    /// in those it enters only; the cells it keeps are not touched. A cell it leaves whose bucket is also
    /// one of a cell it covers (two cells hashed alike) keeps it there.
    /// </summary>
    private void Shift(Collider2D c, int x0, int y0, int x1, int y1)
    {
        int table = c.gridKind * BucketCount;
        for (int y = c.gy0; y <= c.gy1; y++)
            for (int x = c.gx0; x <= c.gx1; x++)
            {
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1) continue;
                int bucket = Bucket(x, y);
                if (!BucketOfRange(bucket, x0, y0, x1, y1)) Remove(table + bucket, c);
            }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (x < c.gx0 || x > c.gx1 || y < c.gy0 || y > c.gy1) Add(table + Bucket(x, y), c);
        c.gx0 = x0; c.gy0 = y0; c.gx1 = x1; c.gy1 = y1;
    }

    private static bool BucketOfRange(int bucket, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Bucket(x, y) == bucket) return true;
        return false;
    }

    public void Remove(Collider2D c)
    {
        if (c.gridState == 2) LargeOf(c.gridKind).SwapRemove(c);
        else if (c.gridState == 1)
        {
            int table = c.gridKind * BucketCount;
            for (int y = c.gy0; y <= c.gy1; y++)
                for (int x = c.gx0; x <= c.gx1; x++) Remove(table + Bucket(x, y), c);
        }
        c.gridState = 0;
    }

    /// <summary>Adds to <paramref name="into"/> every shape whose bounding box meets the box, each once.</summary>
    public void Query(Vector2 min, Vector2 max, ShapeList into)
    {
        int stamp = ++_stamp;
        Query(0, min, max, stamp, into);
        Query(1, min, max, stamp, into);
    }

    /// <summary>Like <see cref="Query(Vector2, Vector2, ShapeList)"/>, for solid shapes only (no triggers).</summary>
    public void QuerySolids(Vector2 min, Vector2 max, ShapeList into) => Query(0, min, max, ++_stamp, into);

    private void Query(byte kind, Vector2 min, Vector2 max, int stamp, ShapeList into)
    {
        int table = kind * BucketCount;
        int x0 = Cell(min.X), y0 = Cell(min.Y), x1 = Cell(max.X), y1 = Cell(max.Y);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (cells > BucketCount)
        {
            // A query wider than the table: every bucket once.
            for (int i = 0; i < BucketCount; i++) Collect(table + i, min, max, stamp, into);
        }
        else
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) Collect(table + Bucket(x, y), min, max, stamp, into);
        }
        Collect(LargeOf(kind), min, max, stamp, into);
    }

    /// <summary>Shapes whose bounding box meets the segment's cells, walked cell by cell along the segment.</summary>
    public void QuerySegment(Vector2 from, Vector2 to, ShapeList into)
    {
        int stamp = ++_stamp;
        var min = Vector2.Min(from, to);
        var max = Vector2.Max(from, to);
        int x = Cell(from.X), y = Cell(from.Y);
        int xEnd = Cell(to.X), yEnd = Cell(to.Y);
        var d = to - from;
        int stepX = d.X > 0 ? 1 : -1, stepY = d.Y > 0 ? 1 : -1;
        double tDeltaX = d.X != 0 ? CellSize / Math.Abs((double)d.X) : double.PositiveInfinity;
        double tDeltaY = d.Y != 0 ? CellSize / Math.Abs((double)d.Y) : double.PositiveInfinity;
        double nextX = d.X != 0 ? ((stepX > 0 ? (x + 1) * (double)CellSize : x * (double)CellSize) - from.X) / d.X : double.PositiveInfinity;
        double nextY = d.Y != 0 ? ((stepY > 0 ? (y + 1) * (double)CellSize : y * (double)CellSize) - from.Y) / d.Y : double.PositiveInfinity;
        int guard = Math.Abs(xEnd - x) + Math.Abs(yEnd - y) + 2;
        for (int i = 0; i <= guard; i++)
        {
            int bucket = Bucket(x, y);
            Collect(bucket, min, max, stamp, into);
            Collect(BucketCount + bucket, min, max, stamp, into);
            if (x == xEnd && y == yEnd) break;
            if (nextX < nextY) { nextX += tDeltaX; x += stepX; }
            else { nextY += tDeltaY; y += stepY; }
        }
        Collect(_large, min, max, stamp, into);
        Collect(_largeTriggers, min, max, stamp, into);
    }

    private void Collect(int bucket, Vector2 min, Vector2 max, int stamp, ShapeList into)
    {
        var shapes = _shapes;
        for (int n = _heads[bucket]; n >= 0; n = _next[n])
        {
            int from = n * Slots, to = from + _fill[n];
            for (int i = from; i < to; i++)
            {
                var c = shapes[i].Shape!;
                if (c.stamp == stamp) continue;
                c.stamp = stamp;
                if (Geometry.AabbOverlap(c, min, max)) into.Add(c);
            }
        }
    }

    private static void Collect(ShapeList bucket, Vector2 min, Vector2 max, int stamp, ShapeList into)
    {
        for (int i = 0; i < bucket.Count; i++)
        {
            var c = bucket[i];
            if (c.stamp == stamp) continue;
            c.stamp = stamp;
            if (Geometry.AabbOverlap(c, min, max)) into.Add(c);
        }
    }
}
