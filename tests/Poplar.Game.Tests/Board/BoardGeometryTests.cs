/*
 * Checks where the board builder places its cells. Each test starts an empty level on a headless
 * fixture, which lays out the grid, and then reads sizes, positions, names and parents from the
 * builder. Expected values are in cell widths or follow from the 600 x 1000 screen.
 */
using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;

namespace Poplar.Game.Tests.Board;

public sealed class BoardGeometryTests
{
    // A 600 × 1000 screen with the scene's camera (orthographic size 5) puts the top-right corner at x = 3.
    private const int Width = 600, Height = 1000;

    /// <summary>
    /// The screen's diagonal is sqrt(600² + 1000²) = 1166.19 pixels, so dividing by 10.5 gives the
    /// density of a 10.5-inch device.
    /// </summary>
    public static TheoryData<string, float, float> Devices => new()
    {
        // platform, dots per inch, expected cell width
        { "headless", 96f, 0.5f },
        { "android", 300f, 0.5f },                                   // a phone: 4.5-inch diagonal
        { "android", 1166.19f / 10.5f, 0.4f },                       // a tablet with a 10.5-inch diagonal
        { "ios", 1166.19f / 10.5f, 0.4f },
        { "desktop", 1166.19f / 10.5f, 0.5f },                       // a large screen off the phone platforms keeps the phone width
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Cell_spacing_follows_the_visible_width_and_the_tablet_factor(string platform, float dpi, float expectedWidth)
    {
        using var f = new BoardFixture(Width, Height, platform: platform, dpi: dpi);
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;

        Assert.Equal(expectedWidth, b.box_width, 4);
        // With this row height, touching cells in neighbouring rows are also one width apart:
        // (w/2)² + (√3w/2)² = w². A width of 0.5 gives about 0.433.
        Assert.Equal(expectedWidth * MathF.Sqrt(3f) / 2f, b.box_height, 4);
        Assert.Equal(expectedWidth * 11f, b.map_width, 4);
        Assert.Equal(b.box_width, b.collider_size);
    }

    /// <summary>
    /// The expected x is col - 5.25, plus 0.5 in odd rows: (70, 3) gives -2.25 and (69, 3) gives
    /// -1.75.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5.25f)]
    [InlineData(1, 0, -4.75f)]
    [InlineData(0, 10, 4.75f)]
    [InlineData(1, 10, 5.25f)]
    [InlineData(70, 3, -2.25f)]
    [InlineData(69, 3, -1.75f)]
    public void Cells_sit_on_a_hexagonal_grid_with_odd_rows_half_a_cell_right(int row, int col, float xInCells)
    {
        using var f = new BoardFixture(Width, Height);
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;
        var cell = b.matrixGrid[row, col].Transform;

        Assert.Equal(xInCells * b.box_width, cell.LocalPosition.X, 4);
        float rowZeroY = b.Transform.Position.Y;
        // Row 0 lies at the builder's own height, and y falls as the row number grows.
        Assert.Equal(rowZeroY - b.box_height * row, cell.LocalPosition.Y, 3);
        Assert.Same(cell.SceneObject, b.GetSquare(row, col));
        // On a cell, x holds the row and y the column, the reverse of screen axes.
        Assert.Equal(row, b.matrixGrid[row, col].x);
        Assert.Equal(col, b.matrixGrid[row, col].y);
    }

    [Fact]
    public void Cells_are_named_in_layout_order_and_the_last_one_is_row_70_column_10()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var b = f.Builder;

        // 71 rows of 11 cells. Cell (row, col) has index row * 11 + col and a name one higher, so
        // (1, 0) is index 11 and "Box_12".
        Assert.Equal(781, b.squares.Count);
        Assert.Equal("Box_1", b.squares[0].Name);
        Assert.Equal("Box_12", b.GetSquare(1, 0).Name);
        Assert.Same(b.squares[780], b.GetSquare(70, 10));
        Assert.Equal("Box_781", b.GetSquare(70, 10).Name);
        Assert.Equal(70, b.lastRow);
        var meshes = f.Host.Runtime.Find("-Meshes")!;
        Assert.All(b.squares, c => Assert.Same(meshes.Transform, c.Transform.Parent));
        Assert.All(b.squares, c => Assert.Equal(Layers.Mesh, c.Layer));
    }
}
