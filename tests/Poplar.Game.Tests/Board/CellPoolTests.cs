/*
 * Checks the life of the pooled grid cells: handed out while a board is laid, parked by Reset,
 * then handed out again for the next board. The pool is the static MeshRegister.instance; the
 * builder keeps the cells it received in squares and matrixGrid. A board takes all 781 cells, so a
 * reset has to come between two boards.
 */
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Board;

public sealed class CellPoolTests
{
    [Fact]
    public void A_new_level_reuses_the_same_pooled_cells_after_the_pool_reset()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        // A copy, so that the comparison below does not depend on what the builder does with its
        // own list.
        var firstBoard = f.Builder.squares.ToList();
        var pool = MeshRegister.instance!;
        f.Host.Step(3);

        f.Start(2, BoardFixture.EmptyLevel());

        Assert.Same(pool, MeshRegister.instance);
        Assert.Equal(781, pool.squares.Count);
        // The count of cells handed out is 781 again and not twice that, which shows that it was
        // set back between the boards.
        Assert.Equal(781, pool.countMesh);
        Assert.Equal(firstBoard, f.Builder.squares);
        Assert.All(f.Builder.squares, c => Assert.True(c.IsAlive));
        Assert.Equal("Box_1", f.Builder.squares[0].Name);
    }

    [Theory]
    [InlineData(1)] // cells fresh from a new pool
    [InlineData(2)] // cells taken back and handed out again
    public void Every_laid_out_cell_is_switched_on_and_its_shape_is_found_where_it_stands(int boards)
    {
        using var f = new BoardFixture();
        for (int i = 1; i <= boards; i++) f.Start(i, BoardFixture.EmptyLevel());
        var physics = f.Host.Runtime.Physics;
        int mask = Layers.Mask(Layers.Mesh);

        Assert.Equal(781, f.Builder.squares.Count);
        // Nothing is found at the parking spot, so no cell was left behind there with its shape
        // still active.
        Assert.Empty(physics.OverlapCircleAll(MeshRegister.ParkedPosition, 0.01f, mask));
        Assert.All(f.Builder.squares, c =>
        {
            Assert.True(c.ActiveInHierarchy);
            var found = physics.OverlapCircleAll(c.Transform.Position, 0.01f, mask);
            Assert.Contains(found, shape => ReferenceEquals(shape.SceneObject, c));
        });
    }

    [Fact]
    public void Reset_parks_every_cell_frees_it_and_starts_counting_again()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var pool = MeshRegister.instance!;
        var someBubbleLike = f.Host.Runtime.CreateObject("ball_x");
        // One cell is marked as occupied so that the reset has a reference to clear.
        f.Builder.matrixGrid[3, 4].busy = someBubbleLike;

        pool.Reset();

        Assert.Equal(0, pool.countMesh);
        Assert.All(pool.squares, c =>
        {
            Assert.False(c.ActiveSelf);
            // Parked cells become children of the pool again, which takes them out of the board's
            // hierarchy.
            Assert.Same(pool.Transform, c.Transform.Parent);
            Assert.Equal(MeshRegister.ParkedPosition, c.Transform.Position);
            Assert.True(c.GetComponent<Grid>()!.busy == null);
        });
    }

    [Fact]
    public void Laying_out_a_second_board_without_a_reset_fails_instead_of_sharing_cells()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());

        // The board already holds all 781 cells, so one more request has nothing to give and
        // throws, with a message that points to the missing reset.
        var e = Assert.Throws<InvalidOperationException>(() => MeshRegister.instance!.GetMesh());
        Assert.Contains("reset", e.Message);
    }

    [Fact]
    public void Loading_a_scene_directly_still_gives_back_the_cells_of_the_old_board()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        f.Host.Runtime.Scenes.LoadScene(GameScene.Name); // no explicit reset: the scene change does it

        Assert.Equal(781, f.Builder.squares.Count);
        Assert.All(f.Builder.squares, c => Assert.True(c.IsAlive));
    }
}
