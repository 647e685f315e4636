using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Board;

namespace Poplar.Game.Aim;

/// <summary>
/// The free board cells around the points where a look-ahead's dots touch, found square by square
/// around the launcher: the first look in a square asks the physics once for every free cell that a
/// cell probe from anywhere in the square could report, and later looks there only test those cells,
/// each as the circle query tests it. The aims of one shot touch near each other, so most looks need
/// no query. Good while nothing moves and no cell is taken: <see cref="Reset"/> it for each still board.
/// </summary>
internal sealed class FreeCellMap
{
    /// <summary>Side of one square, in world units.</summary>
    public const float Square = 0.5f;

    private const float PerSquare = 1f / Square;

    /// <summary>The map reaches this far from its centre on every side; a look beyond it is left to the probe.</summary>
    public const float HalfSpan = ProbeField.HalfSpan;

    private const int Side = (int)(2 * HalfSpan / Square) + 1;

    /// <summary>Slack added to the reach of a square's query, far above the rounding of the shapes' own tests.</summary>
    public const float Margin = 1e-3f;

    /// <summary>Per square: the look it was filled in (older ones do not count), where its free cells start and how many there are.</summary>
    private readonly int[] _lookOf = new int[Side * Side];
    private readonly int[] _start = new int[Side * Side], _count = new int[Side * Side];
    private int _look;

    /// <summary>
    /// The free cells of the squares filled: a cell shape, its centre and how far from it (squared) a
    /// probe's centre may be to touch it at all, its cell, and where the cell stands.
    /// </summary>
    private readonly List<(Collider2D Shape, Vector2 Centre, float ReachSquared, Grid Cell, Vector3 At)> _cells = new(256);

    private readonly List<Collider2D> _found = new(32);
    private Vector2 _min;

    /// <summary>Forgets every square and centres the map on <paramref name="centre"/>: the board may have changed.</summary>
    public void Reset(Vector2 centre)
    {
        if (++_look == int.MaxValue)
        {
            Array.Clear(_lookOf);
            _look = 1;
        }
        _cells.Clear();
        _min = centre - new Vector2(HalfSpan);
    }

    /// <summary>
    /// What <see cref="LinePoint.FreeCellNear"/> answers at <paramref name="here"/>: the free cell nearest
    /// to it among those its cell probe reports. False when this cannot tell: a point off the map, or two
    /// free cells at the very same distance (they come in the probe's order, which only the query knows).
    /// </summary>
    public bool TryFind(GameRuntime runtime, Vector3 here, out Grid? best)
    {
        best = null;
        var at = here.XY();
        float fx = (at.X - _min.X) * PerSquare, fy = (at.Y - _min.Y) * PerSquare;
        if (!(fx >= 0f && fx < Side && fy >= 0f && fy < Side)) return false;
        int sx = (int)fx, sy = (int)fy, square = sy * Side + sx;
        if (_lookOf[square] != _look) Fill(runtime, square, sx, sy);
        var physics = runtime.Physics;
        var choice = new BoardCells.Nearest<Grid>();
        for (int i = _start[square], end = i + _count[square]; i < end; i++)
        {
            var (shape, centre, reachSquared, cell, cellAt) = _cells[i];
            // Too far to touch (a cheap test first), else tested as the circle query tests it.
            if (Vector2.DistanceSquared(at, centre) > reachSquared) continue;
            if (!physics.OverlapsCircle(shape, at, LinePoint.CellProbeRadius, LinePoint.CellMask)) continue;
            choice.Offer(cell, Vector3.Distance(cellAt, here));
        }
        best = choice.Best;
        return !choice.Tie;
    }

    /// <summary>Every free cell whose shape a cell probe from somewhere in the square could report.</summary>
    private void Fill(GameRuntime runtime, int square, int sx, int sy)
    {
        var centre = _min + new Vector2((sx + 0.5f) * Square, (sy + 0.5f) * Square);
        // A probe from anywhere in the square lies within half its diagonal of the centre.
        float reach = Square * 0.7072f + LinePoint.CellProbeRadius + Margin;
        runtime.Physics.OverlapCircle(centre, reach, _found, LinePoint.CellMask);
        _lookOf[square] = _look;
        _start[square] = _cells.Count;
        foreach (var shape in _found)
        {
            var cell = shape.SceneObject.GetComponent<Grid>();
            if (cell == null || cell.busy != null) continue;
            _cells.Add((shape, shape.WorldCenter, ReachSquared(shape), cell, cell.Transform.Position));
        }
        _count[square] = _cells.Count - _start[square];
        _found.Clear();
    }

    /// <summary>The squared distance from a shape's centre beyond which no cell probe touches it: its farthest point, the probe and a margin.</summary>
    private static float ReachSquared(Collider2D shape)
    {
        float reach;
        if (shape is CircleCollider2D circle) reach = circle.WorldRadius;
        else if (shape is BoxCollider2D box) reach = box.WorldHalfExtents.Length();
        else return float.PositiveInfinity;
        reach += LinePoint.CellProbeRadius + Margin;
        return float.IsFinite(reach) ? reach * reach : float.PositiveInfinity;
    }
}
