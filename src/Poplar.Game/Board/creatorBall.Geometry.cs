using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

// Board geometry: the 71 x 11 hexagonal grid of cells and its spacings.
public sealed partial class creatorBall
{
    public static int columns = 11;
    public static int rows = 70;

    /// <summary>Reserved.</summary>
    public static List<Vector2> grid = new();

    /// <summary>Horizontal distance between neighbouring cell centres of one row.</summary>
    public float box_width;

    /// <summary>Vertical distance between rows.</summary>
    public float box_height;

    /// <summary><see cref="box_width"/> × 11.</summary>
    public float map_width;

    /// <summary>Extra x offset of odd rows for the straight-row builders; always 0.</summary>
    public float offsetStep;

    public float collider_size { get; set; }

    /// <summary>The cells of this level, [row, column].</summary>
    public Grid[,] matrixGrid = new Grid[71, 11];

    /// <summary>The cells in layout order.</summary>
    public List<SceneObject> squares = new();

    /// <summary>Index of the last row laid out.</summary>
    public int lastRow;

    public void createMesh() => throw NotBuilt.Yet(nameof(createMesh));

    public SceneObject GetSquare(int row, int col) => throw NotBuilt.Yet(nameof(GetSquare));

    /// <summary>Screen diagonal in inches of the current builder's screen.</summary>
    public static float DeviceDiagonalSizeInInches() => throw NotBuilt.Yet(nameof(DeviceDiagonalSizeInInches));

    /// <summary>Screen diagonal in inches, from the pixel size and dots per inch the platform reports.</summary>
    public static float DeviceDiagonalSizeInInches(Poplar.Engine.Drawing.Screen screen) =>
        throw NotBuilt.Yet(nameof(DeviceDiagonalSizeInInches));

    public void createRow(int j) => throw NotBuilt.Yet(nameof(createRow));

    public void AddMesh() => throw NotBuilt.Yet(nameof(AddMesh));
}
