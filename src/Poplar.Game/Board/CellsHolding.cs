using System.Runtime.CompilerServices;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// Which cells record an object as their bubble (<see cref="Grid.busy"/>), kept up to date as cells are
/// written, so that freeing the cells of a popped bubble looks at the one or two cells that hold it
/// instead of every cell of the board. Kept beside the object, for as long as the object lives.
/// </summary>
internal static class CellsHolding
{
    private sealed class Holders
    {
        public Grid? First;
        public List<Grid>? More;
    }

    private static readonly ConditionalWeakTable<SceneObject, Holders> Table = new();

    public static void Hold(SceneObject o, Grid cell)
    {
        var h = Table.GetOrCreateValue(o);
        if (h.First is null) h.First = cell;
        else (h.More ??= new List<Grid>(2)).Add(cell);
    }

    public static void Release(SceneObject o, Grid cell)
    {
        if (!Table.TryGetValue(o, out var h)) return;
        var more = h.More;
        if (ReferenceEquals(h.First, cell))
        {
            h.First = null;
            if (more is { Count: > 0 })
            {
                h.First = more[^1];
                more.RemoveAt(more.Count - 1);
            }
            return;
        }
        if (more is null) return;
        for (int i = 0; i < more.Count; i++)
        {
            if (!ReferenceEquals(more[i], cell)) continue;
            more.RemoveAt(i);
            return;
        }
    }

    /// <summary>Adds to <paramref name="into"/> the cells recording <paramref name="o"/> now.</summary>
    public static void Of(SceneObject o, List<Grid> into)
    {
        if (!Table.TryGetValue(o, out var h)) return;
        if (h.First is not null) into.Add(h.First);
        if (h.More is not null) into.AddRange(h.More);
    }
}
