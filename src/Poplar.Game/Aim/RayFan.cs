using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// The shapes a line cast from one point may meet, filed by direction: every shape a cast of the
/// given reach could cross, found once by one circle query, is filed under the directions (in narrow
/// slices of the full turn) from which it can be seen, with a safe margin, together with the least
/// distance at which a cast could meet it. A cast in one direction then tests only the shapes of its
/// slice, nearest first, and stops once the rest lie beyond what it already met. The tests themselves
/// are the physics queries' own (<see cref="PhysicsWorld.RayDistance"/>), so the distances are theirs to
/// the bit; only which shapes are tested is decided here. Good while nothing moves.
/// </summary>
internal sealed class RayFan
{
    /// <summary>Slices of the full turn.</summary>
    public const int Slices = 2048;

    private const double SliceWidth = 2 * Math.PI / Slices;

    /// <summary>Slack added to every shape's size, far above the rounding of the casts' own tests.</summary>
    public const float Margin = 1e-3f;

    /// <summary>Shapes seen whole from the origin (or of no known size): a cast in any direction may meet them at once.</summary>
    private readonly List<Collider2D> _everywhere = new();

    /// <summary>Entries as filed: the slice, the least distance and the shape.</summary>
    private int[] _filedSlice = new int[1024];
    private float[] _filedNear = new float[1024];
    private Collider2D?[] _filedShape = new Collider2D?[1024];
    private int _filed;

    /// <summary>Entries by slice (slice s holds <c>_start[s] .. _start[s + 1]</c>), nearest first within a slice.</summary>
    private readonly int[] _start = new int[Slices + 1];
    private float[] _near = new float[1024];
    private Collider2D?[] _shape = new Collider2D?[1024];
    private int _gathered;

    private readonly List<Collider2D> _found = new(256);
    private Vector2 _origin;

    /// <summary>Where the casts start.</summary>
    public Vector2 Origin => _origin;

    /// <summary>Files the shapes of <paramref name="layerMask"/> that a cast from <paramref name="origin"/> as long as <paramref name="reach"/> could meet, as they stand now.</summary>
    public void Build(GameRuntime runtime, Vector2 origin, float reach, int layerMask)
    {
        runtime.Physics.OverlapCircle(origin, GatherRadius(reach), _found, layerMask);
        Build(origin, reach, layerMask, _found);
        _found.Clear();
    }

    /// <summary>How far from the origin shapes are looked for: a shape that a cast meets within its reach touches the circle of that reach.</summary>
    public static float GatherRadius(float reach) => reach + Margin;

    /// <summary>
    /// <see cref="Build(GameRuntime, Vector2, float, int)"/> from shapes already found: <paramref name="nearby"/>
    /// holds at least every shape of the mask within <see cref="GatherRadius"/> of the origin, as a query of the mask reports them.
    /// </summary>
    public void Build(Vector2 origin, float reach, int layerMask, List<Collider2D> nearby)
    {
        _origin = origin;
        _reach = reach;
        _everywhere.Clear();
        Array.Clear(_filedShape, 0, _filed);
        _filed = 0;
        foreach (var shape in nearby)
            if ((layerMask & (1 << shape.SceneObject.Layer)) != 0) File(shape);
        Gather();
    }

    private float _reach;

    /// <summary>Lets go of every shape filed, so that a fan kept for later holds on to no scene; it files nothing until the next build.</summary>
    public void Forget()
    {
        _everywhere.Clear();
        Array.Clear(_filedShape, 0, _filed);
        _filed = 0;
        Array.Clear(_shape, 0, _gathered);
        _gathered = 0;
        Array.Clear(_start);
    }

    /// <summary>The shapes that a cast from the origin in any direction may meet, all at distance 0 or more.</summary>
    public ReadOnlySpan<Collider2D> Everywhere => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_everywhere);

    /// <summary>
    /// The other shapes a cast from the origin along the unit <paramref name="direction"/> may meet, with
    /// the least distance at which it could, nearest first.
    /// </summary>
    public ReadOnlySpan<Collider2D?> Along(Vector2 direction, out ReadOnlySpan<float> near)
    {
        int s = SliceOf(Math.Atan2(direction.Y, direction.X));
        int from = _start[s], count = _start[s + 1] - from;
        near = _near.AsSpan(from, count);
        return _shape.AsSpan(from, count);
    }

    private static int SliceOf(double angle) => Wrap((int)Math.Floor((angle + Math.PI) / SliceWidth));

    private static int Wrap(int slice) => ((slice % Slices) + Slices) % Slices;

    private void File(Collider2D shape)
    {
        var c = shape.WorldCenter;
        double dx = c.X - _origin.X, dy = c.Y - _origin.Y;
        double d = Math.Sqrt(dx * dx + dy * dy);
        double reach;
        if (shape is CircleCollider2D circle) reach = circle.WorldRadius + Margin;
        else if (shape is BoxCollider2D box)
        {
            var half = box.WorldHalfExtents;
            reach = Math.Sqrt((double)half.X * half.X + (double)half.Y * half.Y) + Margin;
        }
        else reach = double.PositiveInfinity;
        if (!(d > reach) || !double.IsFinite(d))
        {
            _everywhere.Add(shape);
            return;
        }
        // Every point of the shape lies within its reach of its centre: it is seen under the angle
        // whose sine is reach / d on either side of its centre's direction.
        double across = Math.Asin(Math.Min(1.0, reach / d)) + 1e-6;
        double toward = Math.Atan2(dy, dx);
        int first = (int)Math.Floor((toward - across + Math.PI) / SliceWidth);
        int last = (int)Math.Floor((toward + across + Math.PI) / SliceWidth);
        float near = (float)Math.Max(0.0, d - reach - Margin);
        // Beyond every cast's reach.
        if (near > _reach) return;
        for (int s = first; s <= last; s++)
        {
            if (_filed == _filedShape.Length)
            {
                Array.Resize(ref _filedSlice, _filed * 2);
                Array.Resize(ref _filedNear, _filed * 2);
                Array.Resize(ref _filedShape, _filed * 2);
            }
            _filedSlice[_filed] = Wrap(s);
            _filedNear[_filed] = near;
            _filedShape[_filed++] = shape;
        }
    }

    /// <summary>Puts the filed entries in slice order, nearest first within each slice.</summary>
    private void Gather()
    {
        Array.Clear(_start);
        for (int i = 0; i < _filed; i++) _start[_filedSlice[i] + 1]++;
        for (int s = 0; s < Slices; s++) _start[s + 1] += _start[s];
        if (_near.Length < _filed)
        {
            _near = new float[_filedNear.Length];
            _shape = new Collider2D?[_filedShape.Length];
        }
        // Every entry up to _filed is written below; those the last build held beyond it are let go.
        else if (_gathered > _filed) Array.Clear(_shape, _filed, _gathered - _filed);
        _gathered = _filed;
        // Each slice fills from its start; _start[s] walks to the next slice's start and is put back after.
        for (int i = 0; i < _filed; i++)
        {
            int at = _start[_filedSlice[i]]++;
            _near[at] = _filedNear[i];
            _shape[at] = _filedShape[i];
        }
        for (int s = Slices; s > 0; s--) _start[s] = _start[s - 1];
        _start[0] = 0;
        for (int s = 0; s < Slices; s++) SortSlice(_start[s], _start[s + 1]);
    }

    /// <summary>Puts the entries from <paramref name="from"/> up to <paramref name="to"/> nearest first: a slice holds a few.</summary>
    private void SortSlice(int from, int to)
    {
        for (int i = from + 1; i < to; i++)
        {
            float near = _near[i];
            if (near >= _near[i - 1]) continue;
            var shape = _shape[i];
            int j = i - 1;
            while (j >= from && _near[j] > near)
            {
                _near[j + 1] = _near[j];
                _shape[j + 1] = _shape[j];
                j--;
            }
            _near[j + 1] = near;
            _shape[j + 1] = shape;
        }
    }
}
