using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;

namespace Poplar.Game.Board;

// The occupancy scan of a new board: which bubble sits in which cell.
public sealed partial class creatorBall
{
    /// <summary>
    /// Every cell, in scene order, records each bubble not yet placed whose shape touches the cell's
    /// scan circle. A board is mostly empty cells, so a cell with no such bubble anywhere near it is
    /// passed over without asking the physics world: <see cref="UnplacedBubbleShapes"/> knows roughly
    /// where each one could be touched, and only the cells it cannot rule out are queried. Those are
    /// queried as before, so each bubble lands in the same cell.
    /// </summary>
    private void ScanCells()
    {
        int mask = Layers.Mask(Layers.Ball);
        // One list for every cell's query: nothing in the loop queries again before it is read.
        var hits = new List<Collider2D>(Bubble.ball.MaxNeighbours);
        var near = UnplacedBubbleShapes.Of(Runtime);
        foreach (var cell in SceneWalk.ActiveWithTag(Runtime, CellTag, new List<SceneObject>()))
        {
            var at = cell.Transform.Position;
            var centre = new Vector2(at.X, at.Y);
            if (near != null && !near.MayTouch(centre, ScanRadius)) continue;
            var g = cell.GetComponent<Grid>();
            if (g == null) continue;
            Runtime.Physics.OverlapCircle(centre, ScanRadius, hits, mask);
            foreach (var hit in hits)
            {
                var b = hit.GetComponent<ball>();
                if (b == null || b.grid != null) continue;
                g.busy = b.SceneObject;
                b.grid = g;
            }
        }
    }
}

/// <summary>
/// Where the scan could meet a bubble it has to place: a circle around each live shape of every bubble
/// on the bubble layer that has no cell yet. A circle holds the whole shape, however it is turned, so
/// a scan circle that misses every one of them touches none of those shapes.
/// </summary>
internal sealed class UnplacedBubbleShapes
{
    // Widens every circle a little, so that rounding never rules out a shape the physics would find.
    private const float Margin = 0.01f;

    // The circles in order of height, so that a test looks only at those level with the cell.
    private readonly List<(Vector2 Centre, float Radius)> _shapes = new();
    private float _largest;

    /// <summary>The circles of the runtime's unplaced bubbles; none when a shape is of a kind whose extent is not known here (every cell is then queried).</summary>
    public static UnplacedBubbleShapes? Of(Poplar.Engine.Runtime.GameRuntime runtime)
    {
        var found = new UnplacedBubbleShapes();
        var colliders = new List<Collider2D>(4);
        foreach (var component in runtime.Objects.AllOfExactType<ball>())
        {
            var b = (ball)component;
            var o = b.SceneObject;
            if (b.grid != null || o.Layer != Layers.Ball) continue;
            colliders.Clear();
            o.GetComponents(colliders);
            foreach (var c in colliders)
            {
                // A shape that is switched off is not in the physics world, so no query finds it.
                if (!c.IsActiveAndEnabled) continue;
                float reach = c switch
                {
                    CircleCollider2D circle => circle.WorldRadius,
                    BoxCollider2D box => box.WorldHalfExtents.Length(),
                    _ => float.NaN,
                };
                if (float.IsNaN(reach)) return null;
                found._shapes.Add((c.WorldCenter, reach));
                found._largest = MathF.Max(found._largest, reach);
            }
        }
        found._shapes.Sort(static (a, b) => a.Centre.Y.CompareTo(b.Centre.Y));
        return found;
    }

    /// <summary>Whether a circle at <paramref name="centre"/> of <paramref name="radius"/> may touch one of the shapes.</summary>
    public bool MayTouch(Vector2 centre, float radius)
    {
        // Only a shape whose centre is within this height of the circle's centre can reach it.
        float band = _largest + radius + Margin;
        for (int i = FirstAtOrAbove(centre.Y - band); i < _shapes.Count; i++)
        {
            var (at, r) = _shapes[i];
            if (at.Y > centre.Y + band) break;
            float reach = r + radius + Margin;
            if (Vector2.DistanceSquared(at, centre) <= reach * reach) return true;
        }
        return false;
    }

    /// <summary>The index of the first circle whose centre is at <paramref name="y"/> or higher.</summary>
    private int FirstAtOrAbove(float y)
    {
        int lo = 0, hi = _shapes.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_shapes[mid].Centre.Y < y) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
