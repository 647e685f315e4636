namespace Poplar.Game.Board;

/// <summary>
/// Rules of the board read on row and column numbers alone, with no scene behind them: which cells
/// touch, what is held by the top row or by the centre bubble, which free cell a stopped shot may
/// take, and what a pop scores. The game, the bot's picture of the board and the level checks all
/// use these, so a rule changed here changes for all of them.
/// </summary>
public static class BoardCells
{
    /// <summary>Rows of cells (row 0 on top) and cells per row.</summary>
    public const int Rows = 71, Columns = 11;

    /// <summary>A cell touches at most this many others.</summary>
    public const int MaxNeighbours = 6;

    /// <summary>The k-th bubble of a pop adds 10 × k to its award.</summary>
    public const int PopStep = 10;

    public static bool Inside(int row, int col) => (uint)row < Rows && (uint)col < Columns;

    /// <summary>
    /// The cells touching (<paramref name="row"/>, <paramref name="col"/>) inside the board, into
    /// <paramref name="into"/> (room for <see cref="MaxNeighbours"/>): left, right, the two above, the
    /// two below. Odd rows sit half a cell right of even rows, so the cells above and below an even
    /// row's cell are those of its column and the one to its left, and of an odd row's, its column and
    /// the one to its right. Gives the number of cells written.
    /// </summary>
    public static int Neighbours(int row, int col, Span<(int Row, int Col)> into)
    {
        int n = 0;
        int lo = (row & 1) == 0 ? col - 1 : col;
        if (Inside(row, col - 1)) into[n++] = (row, col - 1);
        if (Inside(row, col + 1)) into[n++] = (row, col + 1);
        if (Inside(row - 1, lo)) into[n++] = (row - 1, lo);
        if (Inside(row - 1, lo + 1)) into[n++] = (row - 1, lo + 1);
        if (Inside(row + 1, lo)) into[n++] = (row + 1, lo);
        if (Inside(row + 1, lo + 1)) into[n++] = (row + 1, lo + 1);
        return n;
    }

    /// <summary>
    /// What a walk over the cells steps on. <see cref="Enter"/> answers whether the walk may step on a
    /// cell and, when it may, takes note of it, so that it answers no for that cell from then on.
    /// </summary>
    public interface IWalk
    {
        bool Enter(int row, int col);
    }

    /// <summary>
    /// Walks on from the cells waiting in <paramref name="todo"/> (entered already) to every cell the
    /// walk enters through touching cells, nearest steps first; <paramref name="todo"/> is empty after.
    /// </summary>
    public static void Spread<TWalk>(ref TWalk walk, Queue<(int Row, int Col)> todo) where TWalk : struct, IWalk
    {
        Span<(int Row, int Col)> near = stackalloc (int, int)[MaxNeighbours];
        while (todo.Count > 0)
        {
            var (r, c) = todo.Dequeue();
            int n = Neighbours(r, c, near);
            for (int i = 0; i < n; i++)
            {
                var (nr, nc) = near[i];
                if (walk.Enter(nr, nc)) todo.Enqueue((nr, nc));
            }
        }
    }

    /// <summary>
    /// Walks from what holds the board to everything it holds: a turning board hangs from its centre
    /// bubble (<paramref name="centre"/>, when the board has one), any other board from its top row.
    /// The walk decides which cells carry a bubble that holds on; the cells it enters are the ones held.
    /// </summary>
    public static void Hold<TWalk>(ref TWalk walk, ModeGame mode, (int Row, int Col)? centre, Queue<(int Row, int Col)> todo)
        where TWalk : struct, IWalk
    {
        todo.Clear();
        if (mode == ModeGame.Rounded && centre is (int cr, int cc))
        {
            if (walk.Enter(cr, cc)) todo.Enqueue((cr, cc));
        }
        else
        {
            for (int c = 0; c < Columns; c++)
                if (walk.Enter(0, c)) todo.Enqueue((0, c));
        }
        Spread(ref walk, todo);
    }

    /// <summary>
    /// Whether a shot that stopped against the bubble in (<paramref name="hitRow"/>, <paramref name="hitCol"/>)
    /// may take the free cell (<paramref name="row"/>, <paramref name="col"/>) found beside it. Refused:
    /// the cells of the row above with the hit bubble's column or the one to its left, and a cell of
    /// the hit bubble's row whose mirror through the hit bubble (one row up and one column left of a
    /// cell on the right, one row down and one column right of a cell on the left) holds a bubble.
    /// </summary>
    public static bool MayTake(int row, int col, int hitRow, int hitCol, Func<int, int, bool> occupied)
    {
        if (row == hitRow - 1 && (col == hitCol || col == hitCol - 1)) return false;
        if (row != hitRow) return true;
        int mirrorRow = hitRow + (hitCol - col), mirrorCol = hitCol + (hitCol - col);
        return !(Inside(mirrorRow, mirrorCol) && occupied(mirrorRow, mirrorCol));
    }

    /// <summary>
    /// The cells a shot that stopped against (<paramref name="hitRow"/>, <paramref name="hitCol"/>) is
    /// offered when every cell beside it was refused: the row below, the hit bubble's column first,
    /// then the one to its left. None when the hit bubble is in the last row or the first column.
    /// </summary>
    public static bool Below(int hitRow, int hitCol, out (int Row, int Col) first, out (int Row, int Col) second)
    {
        first = (hitRow + 1, hitCol);
        second = (hitRow + 1, hitCol - 1);
        return hitRow + 1 < Rows && hitCol - 1 >= 0;
    }

    /// <summary>What a pop of <paramref name="pops"/> bubbles scores in its one award: 10 for the first, 10 × k more for the k-th.</summary>
    public static int PopScore(int pops) => pops <= 0 ? 0 : PopStep * pops * (pops + 1) / 2;

    /// <summary>
    /// The choice of the cell a shot takes among the free cells offered: the nearest to where it stops;
    /// of cells at the very same distance the first offered. <see cref="Tie"/> tells whether another
    /// cell stood at the chosen distance (the order of the offers decided).
    /// </summary>
    public struct Nearest<TCell>
    {
        public TCell? Best;
        public float Distance;
        public bool Found;
        public bool Tie;

        /// <summary>Nothing offered yet: every distance is nearer.</summary>
        public Nearest()
        {
            Distance = float.PositiveInfinity;
        }

        /// <summary>Offers a free cell at <paramref name="distance"/> from where the shot stops (any measure that grows with the distance).</summary>
        public void Offer(TCell cell, float distance)
        {
            if (distance < Distance)
            {
                Best = cell;
                Distance = distance;
                Found = true;
                Tie = false;
            }
            else if (distance == Distance && !EqualityComparer<TCell>.Default.Equals(cell, Best!)) Tie = true;
        }
    }
}
