using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// A coarse map, around the launcher, of what an aim-line dot's probe could touch that counts for it:
/// a bubble's search shape or the top border. Each shape, grown by the probe radius and a small
/// margin, is filed in the squares of the map it reaches. A dot that no filed shape reaches cannot
/// touch anything that counts, so its probe would answer no: a look-ahead over a still board skips
/// it. Points outside the map always may touch.
/// </summary>
internal sealed class ProbeField
{
    /// <summary>Side of one square of the map, in world units.</summary>
    public const float Square = 0.25f;

    private const float PerSquare = 1f / Square;

    /// <summary>
    /// The map answers for points this near its centre: the first part ends within the cast's length,
    /// and the dots of the bent part soon meet the board or the top, so the dots a look-ahead probes
    /// stand within it. A dot beyond it is left to its probe, and only shapes that reach into it are
    /// filed, which keeps the one query for them small.
    /// </summary>
    public const float Reach = 1.1f * DrawLine.ProbeLength;

    /// <summary>The squares of the map span this far from its centre on every side, holding the circle it answers for.</summary>
    public const float HalfSpan = Reach;

    /// <summary>Slack added to every reach, far above the rounding of the shapes' own tests and of a dot's placement.</summary>
    public const float Margin = 1e-3f;

    private const int Side = (int)(2 * HalfSpan / Square) + 1;

    /// <summary>Per square: the first entry filed there in the current build (entries of older builds do not count).</summary>
    private readonly int[] _head = new int[Side * Side];

    /// <summary>
    /// Per square: twice the build its entries were filed in, plus one when a filed shape reaches all
    /// of it (any probe there may touch). One number, so a lookup reads one place.
    /// </summary>
    private readonly int[] _state = new int[Side * Side];
    private int _build;

    private bool Filed(int square) => _state[square] >> 1 == _build;

    /// <summary>Entries: the shape and the next entry of the same square.</summary>
    private int[] _entryShape = new int[1024], _entryNext = new int[1024];
    private int _entries;

    /// <summary>Shapes, grown by the probe: the bounds along the world axes, and for circles the reach from the centre.</summary>
    private Vector2[] _lo = new Vector2[256], _hi = new Vector2[256], _centre = new Vector2[256];
    private float[] _reachSquared = new float[256];
    private int _count;

    /// <summary>Per shape: the shape, whether its own centre is filed (its bounds were known), and what it tells the probes (see <see cref="TouchesAt"/>).</summary>
    private Collider2D?[] _shape = new Collider2D?[256];
    private bool[] _bounded = new bool[256];
    private ProbeAnswer?[] _answer = new ProbeAnswer?[256];
    private SceneObject? _answersForNextCell;

    private readonly List<Collider2D> _shapes = new(256);
    private GameRuntime? _runtime;
    private Vector2 _min, _centreOfMap;
    private float _probeRadius;

    /// <summary>Whether a shape the aim line's cast passes through holds the launcher's point (see <see cref="DrawLine"/>).</summary>
    public bool StartInside { get; set; }

    /// <summary>The point the map is centred on, the launcher.</summary>
    public Vector2 Centre => _centreOfMap;

    /// <summary>The probe radius the map was built for; larger probes get no promise.</summary>
    public float ProbeRadius => _probeRadius;

    /// <summary>How far from its centre a map for probes up to <paramref name="probeRadius"/> looks for shapes: a probe within <see cref="Reach"/> touches only shapes that reach into this circle.</summary>
    public static float GatherRadius(float probeRadius) => Reach + probeRadius + Margin;

    /// <summary>Maps the shapes as they stand now around <paramref name="centre"/> for probes up to <paramref name="probeRadius"/>.</summary>
    public void Build(GameRuntime runtime, Vector2 centre, float probeRadius)
    {
        runtime.Physics.OverlapCircle(centre, GatherRadius(probeRadius), _gathered, 1 << Layers.BallSearch);
        Build(runtime, centre, probeRadius, _gathered);
        _gathered.Clear();
    }

    /// <summary>
    /// <see cref="Build(GameRuntime, Vector2, float)"/> from shapes already found: <paramref name="nearby"/>
    /// holds at least every search shape within <see cref="GatherRadius"/> of the centre (its other shapes are passed over).
    /// </summary>
    /// <para>Only points at least <paramref name="clearFrom"/> from the centre are asked about along a
    /// direction (<see cref="ClearAlong"/>), so shapes wholly nearer than that do not count there.</para>
    public void Build(GameRuntime runtime, Vector2 centre, float probeRadius, List<Collider2D> nearby, float clearFrom = 0f)
    {
        if (++_build == int.MaxValue >> 1)
        {
            Array.Clear(_state);
            _build = 1;
        }
        _entries = 0;
        Array.Clear(_shape, 0, _count);
        _count = 0;
        _runtime = runtime;
        _answersForNextCell = null;
        _min = centre - new Vector2(HalfSpan);
        _centreOfMap = centre;
        _probeRadius = probeRadius;
        int searchLayer = Layers.BallSearch;
        foreach (var shape in nearby)
            if (shape.SceneObject.Layer == searchLayer) File(shape);
        var tops = runtime.Objects.FindAllNamed(LinePoint.TopBorderName);
        for (int i = 0; i < tops.Count; i++)
        {
            _shapes.Clear();
            tops[i].GetComponents(_shapes);
            foreach (var shape in _shapes) File(shape);
        }
        _shapes.Clear();
        MapClearDistances(clearFrom);
    }

    private readonly List<Collider2D> _gathered = new(256);

    /// <summary>Lets go of every shape filed and of the runtime, so that a map kept for later holds on to no scene; it answers nothing until the next build.</summary>
    public void Forget()
    {
        Array.Clear(_shape, 0, _count);
        Array.Clear(_answer, 0, _count);
        _count = 0;
        _entries = 0;
        _runtime = null;
        _answersForNextCell = null;
    }

    private void File(Collider2D shape)
    {
        var c = shape.WorldCenter;
        Vector2 extent;
        float reachSquared = float.PositiveInfinity;
        float grow = _probeRadius + Margin;
        if (shape is CircleCollider2D circle)
        {
            float reach = circle.WorldRadius + grow;
            extent = new Vector2(reach);
            reachSquared = reach * reach;
        }
        else if (shape is BoxCollider2D box)
        {
            // The box's bounds along the world axes, turned as its object is turned.
            var half = box.WorldHalfExtents;
            var ax = Vector3.Transform(Vector3.UnitX, shape.Transform.Rotation);
            var a = new Vector2(ax.X, ax.Y);
            a = a.LengthSquared() > 1e-24f ? Vector2.Normalize(a) : Vector2.UnitX;
            extent = new Vector2(MathF.Abs(a.X) * half.X + MathF.Abs(a.Y) * half.Y + grow, MathF.Abs(a.Y) * half.X + MathF.Abs(a.X) * half.Y + grow);
        }
        else extent = new Vector2(float.PositiveInfinity);
        bool bounded = float.IsFinite(extent.X) && float.IsFinite(extent.Y) && float.IsFinite(c.X) && float.IsFinite(c.Y);
        if (!bounded)
        {
            // No bounds to file: it may be touched anywhere.
            c = _min + new Vector2(HalfSpan);
            extent = new Vector2(2 * HalfSpan);
            reachSquared = float.PositiveInfinity;
        }
        int index = _count++;
        if (index == _lo.Length)
        {
            Array.Resize(ref _lo, index * 2);
            Array.Resize(ref _hi, index * 2);
            Array.Resize(ref _centre, index * 2);
            Array.Resize(ref _reachSquared, index * 2);
            Array.Resize(ref _shape, index * 2);
            Array.Resize(ref _bounded, index * 2);
            Array.Resize(ref _answer, index * 2);
        }
        _shape[index] = shape;
        _bounded[index] = bounded;
        _answer[index] = null;
        _lo[index] = c - extent;
        _hi[index] = c + extent;
        _centre[index] = c;
        _reachSquared[index] = reachSquared;

        int x0 = Clamp((int)MathF.Floor((c.X - extent.X - _min.X) * PerSquare));
        int x1 = Clamp((int)MathF.Floor((c.X + extent.X - _min.X) * PerSquare));
        int y0 = Clamp((int)MathF.Floor((c.Y - extent.Y - _min.Y) * PerSquare));
        int y1 = Clamp((int)MathF.Floor((c.Y + extent.Y - _min.Y) * PerSquare));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int square = y * Side + x;
                if (_entries == _entryShape.Length)
                {
                    Array.Resize(ref _entryShape, _entries * 2);
                    Array.Resize(ref _entryNext, _entries * 2);
                }
                _entryShape[_entries] = index;
                bool filed = Filed(square);
                _entryNext[_entries] = filed ? _head[square] : -1;
                _head[square] = _entries++;
                int covered = filed ? _state[square] & 1 : 0;
                if (covered == 0 && Covers(index, x, y)) covered = 1;
                _state[square] = _build << 1 | covered;
            }
    }

    /// <summary>Whether every point of square (<paramref name="x"/>, <paramref name="y"/>) lies within the reach of filed shape <paramref name="s"/>.</summary>
    private bool Covers(int s, int x, int y)
    {
        var lo = _min + new Vector2(x * Square, y * Square);
        var hi = lo + new Vector2(Square);
        if (float.IsPositiveInfinity(_reachSquared[s]))
            return lo.X >= _lo[s].X && hi.X <= _hi[s].X && lo.Y >= _lo[s].Y && hi.Y <= _hi[s].Y;
        var c = _centre[s];
        // The square's corner farthest from the centre.
        float dx = MathF.Max(MathF.Abs(lo.X - c.X), MathF.Abs(hi.X - c.X));
        float dy = MathF.Max(MathF.Abs(lo.Y - c.Y), MathF.Abs(hi.Y - c.Y));
        return dx * dx + dy * dy < _reachSquared[s];
    }

    /// <summary>
    /// What <see cref="LinePoint.Touches"/> answers for <paramref name="probe"/> at <paramref name="here"/>,
    /// worked out over the filed shapes instead of a query over every shape there: each filed shape is
    /// tested as the query tests it, and the nearest centre among those that answer decides, as in the
    /// query's order. None when this cannot tell: a point off the map, a probe larger than the map was
    /// made for, a shape of unknown bounds, or two answering shapes with different answers at the very
    /// same distance (the query orders those by creation, which only it knows).
    /// </summary>
    public bool? TouchesAt(Vector2 here, LinePoint probe)
    {
        if (_runtime is null || !(probe.radius <= _probeRadius)) return null;
        if (!OnMap(here, out int square)) return null;
        if (!Filed(square)) return false;
        if (!ReferenceEquals(_answersForNextCell, probe.boxSecond))
        {
            // The answers depend on which bubble the probe passes over as the next one.
            Array.Clear(_answer, 0, _count);
            _answersForNextCell = probe.boxSecond;
        }
        var physics = _runtime.Physics;
        float radius = probe.radius;
        float nearest = float.PositiveInfinity;
        ProbeAnswer decided = ProbeAnswer.Passes;
        bool tie = false;
        for (int e = _head[square]; e >= 0; e = _entryNext[e])
        {
            int s = _entryShape[e];
            var shape = _shape[s]!;
            if (!_bounded[s]) return null;
            if (!physics.OverlapsCircle(shape, here, radius)) continue;
            var answer = _answer[s] ??= probe.AnswerOf(shape);
            if (answer == ProbeAnswer.Passes) continue;
            // The circle query's own order: the squared distance between the centres.
            float key = Vector2.DistanceSquared(here, _centre[s]);
            if (key < nearest)
            {
                nearest = key;
                decided = answer;
                tie = false;
            }
            else if (key == nearest && answer != decided) tie = true;
        }
        if (tie) return null;
        return decided == ProbeAnswer.Touches;
    }

    /// <summary>Directions from the map's centre, each a sector of this many.</summary>
    private const int Sectors = 360;

    private const float SectorsPerRadian = Sectors / (2 * MathF.PI);

    /// <summary>Slack added to the angle a shape spans from the centre, far above the rounding of a dot's direction.</summary>
    private const float AngleMargin = 1e-2f;

    /// <summary>Per sector: how far from the centre every point of the sector is one that <see cref="MayTouch"/> turns down.</summary>
    private readonly float[] _clear = new float[Sectors];

    /// <summary>
    /// How far from the map's centre along <paramref name="direction"/> every point is one that
    /// <see cref="MayTouch"/> turns down: a probe there may touch a filed shape only within the shape's
    /// bounds (a circle's, within its reach), and each of those lies in a few directions only, beyond a
    /// distance. Never more than the map's reach; only for points at least as far as the build was told.
    /// </summary>
    public float ClearAlong(Vector2 direction)
    {
        float a = MathF.Atan2(direction.Y, direction.X);
        if (!float.IsFinite(a)) return 0f;
        return _clear[SectorOf(a)];
    }

    private static int SectorOf(float radians)
    {
        int sector = (int)MathF.Floor((radians + MathF.PI) * SectorsPerRadian) % Sectors;
        return sector < 0 ? sector + Sectors : sector;
    }

    /// <summary>Works out <see cref="ClearAlong"/> for every sector from the shapes filed in this build that reach <paramref name="from"/> from the centre or farther.</summary>
    private void MapClearDistances(float from)
    {
        Array.Fill(_clear, Reach);
        var centre = _centreOfMap;
        for (int s = 0; s < _count; s++)
        {
            if (!_bounded[s])
            {
                Array.Clear(_clear);
                break;
            }
            float near, low, high;
            if (float.IsPositiveInfinity(_reachSquared[s]))
            {
                // A box: from its nearest point out to its farthest corner, between the directions of its corners.
                var lo = _lo[s] - centre;
                var hi = _hi[s] - centre;
                near = Vector2.Max(Vector2.Zero, Vector2.Max(lo, -hi)).Length();
                if (Vector2.Max(Vector2.Abs(lo), Vector2.Abs(hi)).Length() < from) continue;
                if (!(near > 0f))
                {
                    ClearEverySector(0f);
                    continue;
                }
                float mid = MathF.Atan2(lo.Y + hi.Y, lo.X + hi.X);
                low = high = 0f;
                foreach (var corner in (ReadOnlySpan<Vector2>)[lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y)])
                {
                    float turn = MathF.IEEERemainder(MathF.Atan2(corner.Y, corner.X) - mid, 2 * MathF.PI);
                    low = MathF.Min(low, turn);
                    high = MathF.Max(high, turn);
                }
                low += mid - AngleMargin;
                high += mid + AngleMargin;
            }
            else
            {
                // A circle: within its reach of its centre.
                var d = _centre[s] - centre;
                float distance = d.Length(), r = MathF.Sqrt(_reachSquared[s]);
                if (distance + r < from) continue;
                near = MathF.Max(0f, distance - r);
                if (!(distance > r))
                {
                    ClearEverySector(near);
                    continue;
                }
                float mid = MathF.Atan2(d.Y, d.X), half = MathF.Asin(r / distance) + AngleMargin;
                low = mid - half;
                high = mid + half;
            }
            int first = (int)MathF.Floor((low + MathF.PI) * SectorsPerRadian);
            int last = (int)MathF.Floor((high + MathF.PI) * SectorsPerRadian);
            if (last - first >= Sectors - 1) last = first + Sectors - 1;
            for (int k = first; k <= last; k++)
            {
                int sector = ((k % Sectors) + Sectors) % Sectors;
                _clear[sector] = MathF.Min(_clear[sector], near);
            }
        }
        for (int k = 0; k < Sectors; k++) _clear[k] = MathF.Max(0f, _clear[k] - Margin);
    }

    private void ClearEverySector(float upTo)
    {
        for (int k = 0; k < Sectors; k++) _clear[k] = MathF.Min(_clear[k], upTo);
    }

    /// <summary>Whether the map answers for <paramref name="at"/>, and its square there.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool OnMap(Vector2 at, out int square)
    {
        square = -1;
        float fx = (at.X - _min.X) * PerSquare, fy = (at.Y - _min.Y) * PerSquare;
        // Off the squares (or not a number), or beyond the circle the map answers for: no promise.
        if (!(fx >= 0f && fx < Side && fy >= 0f && fy < Side)) return false;
        square = (int)fy * Side + (int)fx;
        return WhollyInReach[square] || Vector2.DistanceSquared(at, _centreOfMap) <= Reach * Reach;
    }

    /// <summary>Per square: whether all of it lies within <see cref="Reach"/> of the map's centre, with a margin.</summary>
    private static readonly bool[] WhollyInReach = MakeReachTable();

    private static bool[] MakeReachTable()
    {
        var inside = new bool[Side * Side];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                // The square's corner farthest from the centre.
                float dx = MathF.Max(MathF.Abs(x * Square - HalfSpan), MathF.Abs((x + 1) * Square - HalfSpan));
                float dy = MathF.Max(MathF.Abs(y * Square - HalfSpan), MathF.Abs((y + 1) * Square - HalfSpan));
                inside[y * Side + x] = dx * dx + dy * dy <= (Reach - Margin) * (Reach - Margin);
            }
        return inside;
    }

    private static int Clamp(int i) => i < 0 ? 0 : i >= Side ? Side - 1 : i;

    /// <summary>False only when a probe no larger than <see cref="ProbeRadius"/> at <paramref name="at"/> cannot touch anything that counts.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool MayTouch(Vector2 at)
    {
        if (!OnMap(at, out int square)) return true;
        int state = _state[square];
        if (state >> 1 != _build) return false;
        if ((state & 1) != 0) return true;
        for (int e = _head[square]; e >= 0; e = _entryNext[e])
        {
            int s = _entryShape[e];
            var lo = _lo[s];
            var hi = _hi[s];
            if (at.X < lo.X || at.X > hi.X || at.Y < lo.Y || at.Y > hi.Y) continue;
            if (Vector2.DistanceSquared(at, _centre[s]) <= _reachSquared[s]) return true;
        }
        return false;
    }
}
