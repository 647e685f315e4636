using Poplar.Game.Board;

namespace Poplar.Game.Tests.Board;

public sealed class BoardCellsTests
{
    private static (int, int)[] NeighboursOf(int row, int col)
    {
        Span<(int Row, int Col)> near = stackalloc (int, int)[BoardCells.MaxNeighbours];
        int n = BoardCells.Neighbours(row, col, near);
        return near[..n].ToArray().Select(p => (p.Row, p.Col)).ToArray();
    }

    public static TheoryData<int, int, (int, int)[]> Corners => new()
    {
        // An even row's cells above and below are its column and the one to the left; an odd row's, its column and the one to the right.
        { 2, 5, new[] { (2, 4), (2, 6), (1, 4), (1, 5), (3, 4), (3, 5) } },
        { 3, 5, new[] { (3, 4), (3, 6), (2, 5), (2, 6), (4, 5), (4, 6) } },
        // Corners and edges keep only the cells inside the board.
        { 0, 0, new[] { (0, 1), (1, 0) } },
        { 0, 10, new[] { (0, 9), (1, 9), (1, 10) } },
        { 1, 0, new[] { (1, 1), (0, 0), (0, 1), (2, 0), (2, 1) } },
        { 1, 10, new[] { (1, 9), (0, 10), (2, 10) } },
        { 70, 0, new[] { (70, 1), (69, 0) } },
        { 70, 10, new[] { (70, 9), (69, 9), (69, 10) } },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void A_cell_touches_the_cells_beside_above_and_below_it_inside_the_board(int row, int col, (int, int)[] expected) =>
        Assert.Equal(expected, NeighboursOf(row, col));

    [Fact]
    public void The_cells_that_touch_are_the_cells_one_cell_width_apart_on_the_laid_out_board()
    {
        using var f = new BoardFixture(600, 1000);
        f.Start(1, BoardFixture.EmptyLevel());
        var grid = f.Builder.matrixGrid;
        float w = f.Builder.box_width;
        Assert.Equal((BoardCells.Rows, BoardCells.Columns), (grid.GetLength(0), grid.GetLength(1)));
        for (int r = 0; r < BoardCells.Rows; r++)
            for (int c = 0; c < BoardCells.Columns; c++)
            {
                var at = grid[r, c].Transform.Position;
                var touching = new List<(int, int)>();
                for (int r2 = Math.Max(0, r - 2); r2 <= Math.Min(BoardCells.Rows - 1, r + 2); r2++)
                    for (int c2 = 0; c2 < BoardCells.Columns; c2++)
                    {
                        float d = (grid[r2, c2].Transform.Position - at).Length();
                        if ((r2, c2) != (r, c) && d < w * 1.05f) touching.Add((r2, c2));
                    }
                Assert.Equal(touching.Order(), NeighboursOf(r, c).Order());
            }
    }

    /// <summary>A board drawn as rows of text: '.' a free cell, 'o' a bubble, 'C' the centre bubble.</summary>
    private sealed class Drawn
    {
        public readonly HashSet<(int, int)> Bubbles = new();
        public (int, int)? Centre;

        public Drawn(params string[] rows)
        {
            for (int r = 0; r < rows.Length; r++)
                for (int c = 0; c < rows[r].Length; c++)
                {
                    if (rows[r][c] == '.') continue;
                    Bubbles.Add((r, c));
                    if (rows[r][c] == 'C') Centre = (r, c);
                }
        }

        public HashSet<(int, int)> Held(ModeGame mode)
        {
            var walk = new Walk(this, new HashSet<(int, int)>());
            BoardCells.Hold(ref walk, mode, Centre, new Queue<(int Row, int Col)>());
            return walk.Seen;
        }

        private readonly struct Walk(Drawn board, HashSet<(int, int)> seen) : BoardCells.IWalk
        {
            public HashSet<(int, int)> Seen => seen;

            public bool Enter(int row, int col) => board.Bubbles.Contains((row, col)) && seen.Add((row, col));
        }
    }

    [Fact]
    public void A_board_hangs_from_its_top_row_through_touching_bubbles()
    {
        var board = new Drawn(
            "..o........",
            "..o........",  // odd row: (1, 2) touches (0, 2) and (0, 3)
            "...o.......",  // even row: (2, 3) touches (1, 2) and (1, 3)
            "...........",
            "o.o........",  // loose: nothing above them
            "o..........");

        var held = board.Held(ModeGame.Vertical);

        Assert.Equal(new[] { (0, 2), (1, 2), (2, 3) }, held.Order());
    }

    [Fact]
    public void A_turning_board_hangs_from_its_centre_bubble_alone_and_from_its_top_row_without_one()
    {
        var board = new Drawn(
            "o..........",
            "...........",
            "...oo......",
            "...oC......",
            "....o......",
            "........o..");

        Assert.Equal(new[] { (2, 3), (2, 4), (3, 3), (3, 4), (4, 4) }, board.Held(ModeGame.Rounded).Order());
        // The top row holds a board that is not turning, even with a centre bubble on it.
        Assert.Equal(new[] { (0, 0) }, board.Held(ModeGame.Vertical).Order());
        board.Centre = null;
        Assert.Equal(new[] { (0, 0) }, board.Held(ModeGame.Rounded).Order());
    }

    [Theory]
    // Hit bubble at (4, 5). The row above, its column and the one to the left: refused whatever stands around.
    [InlineData(3, 5, false, false)]
    [InlineData(3, 4, false, false)]
    [InlineData(3, 6, true, true)]
    // Beside it: refused only when the mirror through the hit bubble holds a bubble ((3, 4) for (4, 6); (5, 6) for (4, 4)).
    [InlineData(4, 6, false, true)]
    [InlineData(4, 6, true, false)]
    [InlineData(4, 4, false, true)]
    [InlineData(4, 4, true, false)]
    // Below it: always offered.
    [InlineData(5, 5, true, true)]
    [InlineData(5, 4, true, true)]
    public void A_shot_stopped_against_a_bubble_may_take_a_free_cell_beside_it_unless_the_rule_refuses_it(int row, int col, bool mirrorOccupied, bool expected)
    {
        (int, int) mirror = (4 + (5 - col), 5 + (5 - col));
        Assert.Equal(expected, BoardCells.MayTake(row, col, 4, 5, (r, c) => mirrorOccupied && (r, c) == mirror));
    }

    [Theory]
    [InlineData(0, 9, 0, 10)]   // the mirror of the cell left of (0, 10) would be (1, 11)
    [InlineData(70, 1, 70, 0)]  // the mirror of the cell right of (70, 0) would be (69, -1)
    public void A_mirror_off_the_board_refuses_nothing(int row, int col, int hitRow, int hitCol) =>
        Assert.True(BoardCells.MayTake(row, col, hitRow, hitCol, (_, _) => true));

    [Theory]
    [InlineData(3, 4, true)]
    [InlineData(69, 10, true)]
    [InlineData(70, 5, false)]  // the last row has nothing below
    [InlineData(3, 0, false)]   // the first column has no column to the left
    public void Every_cell_refused_offers_the_row_below_the_hit_bubble_its_column_first(int row, int col, bool offered)
    {
        Assert.Equal(offered, BoardCells.Below(row, col, out var first, out var second));
        Assert.Equal(((row + 1, col), (row + 1, col - 1)), (first, second));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 60)]
    [InlineData(4, 100)]
    [InlineData(5, 150)]
    [InlineData(11, 660)]
    public void A_pop_scores_ten_for_its_first_bubble_and_ten_times_k_more_for_its_kth(int pops, int score) =>
        Assert.Equal(score, BoardCells.PopScore(pops));

    [Fact]
    public void The_nearest_free_cell_is_taken_and_of_two_at_one_distance_the_first_offered()
    {
        var none = new BoardCells.Nearest<(int, int)>();
        Assert.False(none.Found);
        none.Offer((9, 9), float.NaN);
        none.Offer((9, 8), float.PositiveInfinity);
        Assert.False(none.Found);

        var choice = new BoardCells.Nearest<(int, int)>();
        choice.Offer((1, 1), 2f);
        choice.Offer((1, 2), 1f);
        choice.Offer((1, 3), 1f);
        Assert.Equal(((1, 2), true), (choice.Best, choice.Tie));
        // The same cell offered again is no tie; a nearer one ends the tie.
        choice.Offer((1, 4), 0.5f);
        choice.Offer((1, 4), 0.5f);
        Assert.Equal(((1, 4), false, 0.5f), (choice.Best, choice.Tie, choice.Distance));
    }
}
