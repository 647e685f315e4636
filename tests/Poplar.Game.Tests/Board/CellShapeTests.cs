/*
 * Checks that EnableGridColliders switches on the box each entry of squares holds at that moment,
 * even if it was swapped after an earlier call. Each case calls it once, lets Change alter one
 * entry and switch its box off, then calls it again. A reference to a box remembered from the
 * first call would miss the replaced ones.
 */
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;

namespace Poplar.Game.Tests.Board;

public sealed class CellShapeTests
{
    /// <summary>
    /// Entry + 1 is used as the untouched neighbour, so this index must stay below the last cell.
    /// </summary>
    private const int Entry = 40;

    /// <summary>
    /// Ways the box shape of a cell entry changes after the cells were switched on once; the box
    /// the entry holds now is returned, switched off.
    /// </summary>
    public static TheoryData<string> Changes => new() { "switched off", "entry replaced", "box replaced", "second box, first destroyed" };

    private static BoxCollider2D Change(BoardFixture f, string change)
    {
        var squares = f.Builder.squares;
        var cell = squares[Entry];
        var box = cell.GetComponent<BoxCollider2D>()!;
        switch (change)
        {
            case "switched off":
                break;
            case "entry replaced":
                var other = f.Host.Runtime.CreateObject("Box_other");
                // Only the list entry changes; the former cell stays in the scene with its own
                // box.
                squares[Entry] = other;
                box = other.AddComponent(new BoxCollider2D { IsTrigger = true });
                break;
            case "box replaced":
                f.Host.Runtime.DestroyImmediate(box);
                box = cell.AddComponent(new BoxCollider2D { IsTrigger = true });
                break;
            case "second box, first destroyed":
                // The cell holds two boxes for a moment; once the first is destroyed, GetComponent
                // has to find the second.
                var second = cell.AddComponent(new BoxCollider2D { IsTrigger = true });
                second.Enabled = false;
                f.Host.Runtime.DestroyImmediate(box);
                box = second;
                break;
        }
        box.Enabled = false;
        return box;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Switching_the_cells_on_again_reaches_the_box_each_entry_holds_now(string change)
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        f.Builder.EnableGridColliders();
        var box = Change(f, change);
        var untouched = f.Builder.squares[Entry + 1].GetComponent<BoxCollider2D>()!;
        // The neighbour's box is kept but switched off, so the second call must also reach boxes
        // that did not change.
        untouched.Enabled = false;

        f.Builder.EnableGridColliders();

        Assert.True(box.Enabled, "the entry's present box is switched on");
        Assert.True(untouched.Enabled, "a kept box is switched on");
        Assert.Same(box, f.Builder.squares[Entry].GetComponent<BoxCollider2D>());
    }
}
