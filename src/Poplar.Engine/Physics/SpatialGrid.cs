using System.Numerics;
using System.Runtime.CompilerServices;

namespace Poplar.Engine.Physics;

/// <summary>
/// Uniform grid broadphase hashed into a fixed table of buckets. A shape is filed in every cell its
/// bounding box covers; shapes covering very many cells go to a short list that every query visits.
/// Bucket order carries no meaning: callers sort what they find by creation order or distance.
/// <para>Solid shapes and triggers are filed apart (tables side by side), so that a body pushed out
/// of what it ended in looks at solid shapes only; the other queries look at both. Shapes on layers
/// that meet no layer (<see cref="InertLayers"/>: the cells of a board, found by queries only) have
/// tables of their own again: a contact search never looks at those tables, and a query only when
/// its mask names such a layer, so neither walks past shapes it could not take.</para>
/// <para>Each bucket is a chain of small nodes in shared arrays, reused as shapes come and go, so filing
/// allocates nothing once the arrays have grown to the board.</para>
/// <para>A filed shape has a number of its own here (its slot), and the buckets hold these numbers: the
/// shape, its bounding box and the last query that met it are kept in dense arrays under it. A query
/// tests the boxes of a bucket one after the other without a branch per shape, noting the slots that
/// meet it, and only then looks at the few shapes found, instead of reading every shape object met
/// (the shapes of a board lie all over memory, and whether a box meets is a coin toss for a branch).</para>
/// <para>Every search names the layers it looks for, and a slot keeps its shape's layer beside its box:
/// a contact search looks for the layers its shape meets only, a query for the layers of its mask, so
/// shapes no search could take (the cells of a board, for a falling bubble) are dropped in the box test.</para>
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

    private struct Box
    {
        public Vector2 Min, Max;
        public int LayerBit; // 1 << the shape's layer, for searches that look at some layers only
    }

    // A bucket is a chain of nodes of a few shapes each; only the first node of a chain may have room
    // left. Node n holds the slots _entries[n * Slots ..] up to _fill[n]; _next[n] is the next node or -1.
    // Table k (see KindOf) uses the heads from k * BucketCount.
    private const int Tables = 4;
    private const byte TriggerKind = 1, InertKind = 2;
    private readonly int[] _heads = new int[Tables * BucketCount];
    // Sized for a level's board (about a thousand shapes, some four hundred nodes), so that filing it
    // does not grow the arrays; a full board grows them twice (to about two and a half thousand shapes).
    private const int FirstNodes = 512;
    private const int FirstSlots = 1024;
    private int[] _entries = new int[FirstNodes * Slots];
    private int[] _fill = new int[FirstNodes];
    private int[] _next = new int[FirstNodes];
    // By node: the layer bits of its shapes together, so that a search passes over a node holding none
    // of the layers it looks for without testing its boxes (the bubbles falling after a win crowd the
    // cells around one another, and none of them looks for the others).
    private int[] _nodeLayers = new int[FirstNodes];
    private int _used;       // nodes ever handed out
    private int _free = -1;  // first reusable node
    private readonly ShapeList[] _large = { new(8), new(8), new(8), new(8) };

    /// <summary>
    /// The layers that meet no layer, whose shapes take part in queries only. The physics sets it as its
    /// layer matrix changes and then files the shapes of the layers that changed again.
    /// </summary>
    public int InertLayers { get; set; }

    // By slot (Collider2D.gridSlot): the shape, its bounding box as last filed, the last query that met it.
    private ShapeSlot[] _owners = new ShapeSlot[FirstSlots];
    private Box[] _boxes = new Box[FirstSlots];
    private int[] _seen = new int[FirstSlots];
    private int[] _freeSlots = new int[64];
    private int _freeSlotCount;
    private int _slotsUsed;
    private int _stamp;

    // The slots a query met so far, in the order met, a shape filed in two of the cells once per cell.
    private int[] _hits = new int[256];
    private int _hitCount;

    public SpatialGrid() => Array.Fill(_heads, -1);

    private int NewSlot(Collider2D c)
    {
        int slot;
        if (_freeSlotCount > 0) slot = _freeSlots[--_freeSlotCount];
        else
        {
            if (_slotsUsed == _boxes.Length)
            {
                Array.Resize(ref _owners, _owners.Length * 2);
                Array.Resize(ref _boxes, _boxes.Length * 2);
                Array.Resize(ref _seen, _seen.Length * 2);
            }
            slot = _slotsUsed++;
        }
        _owners[slot].Shape = c;
        return slot;
    }

    private void FreeSlot(int slot)
    {
        if (_freeSlotCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeSlotCount++] = slot;
        _owners[slot].Shape = null;
    }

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
            Array.Resize(ref _nodeLayers, _nodeLayers.Length * 2);
            Array.Resize(ref _entries, _entries.Length * 2);
        }
        return _used++;
    }

    private void Add(int bucket, int slot)
    {
        int head = _heads[bucket];
        for (int n = head; n >= 0; n = _next[n])
        {
            int from = n * Slots, to = from + _fill[n];
            for (int i = from; i < to; i++)
                if (_entries[i] == slot) return;
        }
        if (head < 0 || _fill[head] == Slots)
        {
            int n = NewNode();
            _fill[n] = 0;
            _nodeLayers[n] = 0;
            _next[n] = head;
            _heads[bucket] = head = n;
        }
        _entries[head * Slots + _fill[head]++] = slot;
        _nodeLayers[head] |= _boxes[slot].LayerBit;
    }

    /// <summary>Works out the layer bits of node <paramref name="n"/> again from its shapes.</summary>
    private void NoteLayers(int n)
    {
        int bits = 0;
        for (int i = n * Slots, to = i + _fill[n]; i < to; i++) bits |= _boxes[_entries[i]].LayerBit;
        _nodeLayers[n] = bits;
    }

    private void Remove(int bucket, int slot)
    {
        int head = _heads[bucket];
        for (int n = head; n >= 0; n = _next[n])
        {
            int from = n * Slots, to = from + _fill[n];
            for (int i = from; i < to; i++)
            {
                if (_entries[i] != slot) continue;
                // The first node's last shape fills the hole; an emptied first node is let go.
                int last = head * Slots + _fill[head] - 1;
                _entries[i] = _entries[last];
                if (--_fill[head] == 0)
                {
                    _heads[bucket] = _next[head];
                    _next[head] = _free;
                    _free = head;
                }
                else NoteLayers(head);
                if (n != head) NoteLayers(n);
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

    /// <summary>The table a shape is filed in: 0 for solid shapes, 1 for triggers, each plus 2 on an inert layer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private byte KindOf(Collider2D c) =>
        (byte)((c.IsTrigger ? TriggerKind : 0) | (((InertLayers >> c.layer) & 1) != 0 ? InertKind : 0));

    private ShapeList LargeOf(byte kind) => _large[kind];

    /// <summary>Files the shape again after its bounding box changed or it became or stopped being a trigger.</summary>
    // Inlined where the physics refreshes shapes: a shape moving within the cells it covers (a gliding
    // board, most of the time) stays filed, and only its box is kept, without a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Update(Collider2D c)
    {
        if (c.gridState == 1 && c.gridKind == KindOf(c) && InCell(c.aabbMin.X, c.gx0) && InCell(c.aabbMin.Y, c.gy0)
            && InCell(c.aabbMax.X, c.gx1) && InCell(c.aabbMax.Y, c.gy1))
            _boxes[c.gridSlot] = new Box { Min = c.aabbMin, Max = c.aabbMax, LayerBit = 1 << c.layer };
        else Refile(c);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Refile(Collider2D c)
    {
        if (c.gridState == 0) c.gridSlot = NewSlot(c);
        _boxes[c.gridSlot] = new Box { Min = c.aabbMin, Max = c.aabbMax, LayerBit = 1 << c.layer };
        byte kind = KindOf(c);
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
        Unfile(c);
        c.gridState = state;
        c.gridKind = kind;
        c.gx0 = x0; c.gy0 = y0; c.gx1 = x1; c.gy1 = y1;
        if (state == 2) { LargeOf(kind).Add(c); return; }
        int table = kind * BucketCount;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) Add(table + Bucket(x, y), c.gridSlot);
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
                if (!BucketOfRange(bucket, x0, y0, x1, y1)) Remove(table + bucket, c.gridSlot);
            }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (x < c.gx0 || x > c.gx1 || y < c.gy0 || y > c.gy1) Add(table + Bucket(x, y), c.gridSlot);
        c.gx0 = x0; c.gy0 = y0; c.gx1 = x1; c.gy1 = y1;
    }

    private static bool BucketOfRange(int bucket, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Bucket(x, y) == bucket) return true;
        return false;
    }

    /// <summary>The shape's object moved to another layer (or its layer's meetings changed): searches take it by its layer from now on.</summary>
    public void UpdateLayer(Collider2D c)
    {
        if (c.gridState == 0) return;
        if (c.gridKind != KindOf(c)) Refile(c);
        else
        {
            _boxes[c.gridSlot].LayerBit = 1 << c.layer;
            if (c.gridState == 1)
            {
                int table = c.gridKind * BucketCount;
                for (int y = c.gy0; y <= c.gy1; y++)
                    for (int x = c.gx0; x <= c.gx1; x++) NoteLayersOf(table + Bucket(x, y), c.gridSlot);
            }
        }
    }

    /// <summary>Works out again the layer bits of the node of the bucket holding the slot.</summary>
    private void NoteLayersOf(int bucket, int slot)
    {
        for (int n = _heads[bucket]; n >= 0; n = _next[n])
        {
            for (int i = n * Slots, to = i + _fill[n]; i < to; i++)
            {
                if (_entries[i] != slot) continue;
                NoteLayers(n);
                return;
            }
        }
    }

    /// <summary>Takes the shape out of the grid; its slot is free again.</summary>
    public void Remove(Collider2D c)
    {
        if (c.gridState == 0) return;
        Unfile(c);
        c.gridState = 0;
        FreeSlot(c.gridSlot);
        c.gridSlot = -1;
    }

    /// <summary>Takes the shape out of the cells or the large list it is filed in; it keeps its slot.</summary>
    private void Unfile(Collider2D c)
    {
        if (c.gridState == 2) LargeOf(c.gridKind).SwapRemove(c);
        else if (c.gridState == 1)
        {
            int table = c.gridKind * BucketCount;
            for (int y = c.gy0; y <= c.gy1; y++)
                for (int x = c.gx0; x <= c.gx1; x++) Remove(table + Bucket(x, y), c.gridSlot);
        }
    }

    /// <summary>Adds to <paramref name="into"/> every shape on a layer of <paramref name="layers"/> whose bounding box meets the box, each once.</summary>
    public void Query(Vector2 min, Vector2 max, int layers, ShapeList into)
    {
        Query(min, max, layers, triggers: true);
        Deliver(into);
    }

    /// <summary>
    /// Like <see cref="Query(Vector2, Vector2, int, ShapeList)"/>, leaving out the shapes of <paramref name="left"/>
    /// (a body's own shapes, which never pair with each other nor stop each other).
    /// </summary>
    public void QueryLeavingOut(Vector2 min, Vector2 max, int layers, List<Collider2D> left, ShapeList into)
    {
        Query(min, max, layers, triggers: true);
        Deliver(into, left);
    }

    /// <summary>Like <see cref="QuerySolids"/>, leaving out the shapes of <paramref name="left"/> (see <see cref="QueryLeavingOut"/>).</summary>
    public void QuerySolidsLeavingOut(Vector2 min, Vector2 max, int layers, List<Collider2D> left, ShapeList into)
    {
        Query(min, max, layers, triggers: false);
        Deliver(into, left);
    }

    /// <summary>Like <see cref="Query(Vector2, Vector2, int, ShapeList)"/>, for solid shapes only (no triggers).</summary>
    public void QuerySolids(Vector2 min, Vector2 max, int layers, ShapeList into)
    {
        Query(min, max, layers, triggers: false);
        Deliver(into);
    }

    /// <summary>
    /// The tables a search for <paramref name="layers"/> looks at, as bits by kind: the solid tables
    /// and, when asked, the trigger tables, of the inert layers only when it names one of them.
    /// </summary>
    private int TablesFor(int layers, bool triggers)
    {
        int kinds = (1 << 0) | (triggers ? 1 << TriggerKind : 0);
        int inert = InertLayers;
        int tables = (layers & ~inert) != 0 ? kinds : 0;
        if ((layers & inert) != 0) tables |= kinds << InertKind;
        return tables;
    }

    /// <summary>Notes what meets the box in the tables <see cref="TablesFor"/> names, all of them for each cell in turn.</summary>
    private void Query(Vector2 min, Vector2 max, int layers, bool triggers)
    {
        int tables = TablesFor(layers, triggers);
        if (tables == 0) return;
        int x0 = Cell(min.X), y0 = Cell(min.Y), x1 = Cell(max.X), y1 = Cell(max.Y);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (cells > BucketCount)
        {
            // A query wider than the table: every bucket once.
            for (int i = 0; i < BucketCount; i++) CollectTables(i, tables, min, max, layers);
        }
        else
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) CollectTables(Bucket(x, y), tables, min, max, layers);
        }
        for (int k = 0; k < Tables; k++)
            if ((tables & (1 << k)) != 0) Collect(_large[k], min, max, layers);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CollectTables(int bucket, int tables, Vector2 min, Vector2 max, int layers)
    {
        for (int k = 0; k < Tables; k++)
            if ((tables & (1 << k)) != 0) Collect(k * BucketCount + bucket, min, max, layers);
    }

    /// <summary>Shapes whose bounding box meets the segment's cells, walked cell by cell along the segment.</summary>
    public void QuerySegment(Vector2 from, Vector2 to, int layers, ShapeList into)
    {
        int tables = TablesFor(layers, triggers: true);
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
            if (tables != 0) CollectTables(Bucket(x, y), tables, min, max, layers);
            if (x == xEnd && y == yEnd) break;
            if (nextX < nextY) { nextX += tDeltaX; x += stepX; }
            else { nextY += tDeltaY; y += stepY; }
        }
        for (int k = 0; k < Tables; k++)
            if ((tables & (1 << k)) != 0) Collect(_large[k], min, max, layers);
        Deliver(into);
    }

    /// <summary>Notes the slots of the bucket on a layer of <paramref name="layers"/> whose boxes meet the query box (the count grows only for those).</summary>
    private void Collect(int bucket, Vector2 min, Vector2 max, int layers)
    {
        var entries = _entries;
        var boxes = _boxes;
        var nodeLayers = _nodeLayers;
        for (int n = _heads[bucket]; n >= 0; n = _next[n])
        {
            if ((nodeLayers[n] & layers) == 0) continue;
            int from = n * Slots, to = from + _fill[n];
            if (_hits.Length - _hitCount < Slots) Array.Resize(ref _hits, _hits.Length * 2);
            var hits = _hits;
            int count = _hitCount;
            for (int i = from; i < to; i++)
            {
                int slot = entries[i];
                ref readonly var b = ref boxes[slot];
                bool meets = (b.Min.X <= max.X) & (b.Max.X >= min.X) & (b.Min.Y <= max.Y) & (b.Max.Y >= min.Y)
                    & ((b.LayerBit & layers) != 0);
                hits[count] = slot;
                count += meets ? 1 : 0;
            }
            _hitCount = count;
        }
    }

    private void Collect(ShapeList large, Vector2 min, Vector2 max, int layers)
    {
        for (int i = 0; i < large.Count; i++)
        {
            int slot = large[i].gridSlot;
            ref readonly var b = ref _boxes[slot];
            if (!(b.Min.X <= max.X && b.Max.X >= min.X && b.Min.Y <= max.Y && b.Max.Y >= min.Y) || (b.LayerBit & layers) == 0) continue;
            if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
            _hits[_hitCount++] = slot;
        }
    }

    /// <summary>
    /// <see cref="Deliver(ShapeList)"/> without the shapes of <paramref name="left"/>: their slots count
    /// as already met, so they are dropped without a look at them.
    /// </summary>
    private void Deliver(ShapeList into, List<Collider2D> left)
    {
        int stamp = _stamp + 1;
        for (int i = 0; i < left.Count; i++)
        {
            var c = left[i];
            if (c.gridState != 0) _seen[c.gridSlot] = stamp;
        }
        Deliver(into);
    }

    /// <summary>Hands out the shapes met, in the order met, each once.</summary>
    private void Deliver(ShapeList into)
    {
        int stamp = ++_stamp;
        var seen = _seen;
        var hits = _hits;
        for (int i = 0; i < _hitCount; i++)
        {
            int slot = hits[i];
            if (seen[slot] == stamp) continue;
            seen[slot] = stamp;
            into.Add(_owners[slot].Shape!);
        }
        _hitCount = 0;
    }
}
