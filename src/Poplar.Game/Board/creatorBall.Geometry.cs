using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

// Board geometry: the 71 x 11 hexagonal grid of cells and its spacings.
public sealed partial class creatorBall
{
    /// <summary>Columns of the board.</summary>
    public const int columns = 11;

    /// <summary>Rows of the level layout; the board has one more row of cells below them.</summary>
    public const int rows = 70;

    /// <summary>Screens with a larger diagonal than this (inches) on phones and tablets get the narrower board.</summary>
    public const float TabletDiagonalInches = 10f;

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

    /// <summary>Width factor of the board: 1.6 on a phone or tablet with a large screen, else 2.</summary>
    public static float WidthFactor(Screen screen)
    {
        bool handheld = screen.Platform is "android" or "ios";
        return handheld && DeviceDiagonalSizeInInches(screen) > TabletDiagonalInches ? 1.6f : 2f;
    }

    /// <summary>
    /// Lays out the 71 × 11 cells under "-Meshes": even rows centred at box_width × (c − 5.25),
    /// odd rows half a cell to the right, row r box_height × r below the builder's height.
    /// </summary>
    public void createMesh()
    {
        var pool = MeshRegister.For(Runtime) ?? throw new InvalidOperationException("The scene has no cell pool.");
        var meshes = BoardContainer();
        float a = WidthFactor(Runtime.Screen);
        float x = BallMeshRegister.TopRightWorldX(Runtime);
        box_width = x * a / (columns + 1);
        double bw = box_width;
        box_height = (float)Math.Sqrt(bw * bw - (bw / 2) * (bw / 2));
        map_width = box_width * 11;
        collider_size = box_width;

        var own = Transform.Position;
        squares.Clear();
        int cells = (rows + 1) * columns;
        squares.EnsureCapacity(cells);
        // The bubbles' container joins the board container after its cells.
        meshes.Transform.EnsureChildCapacity(meshes.Transform.ChildCount + cells + 1);
        for (int r = 0; r <= rows; r++)
        {
            float s = r % 2 == 1 ? 0.25f : -0.25f;
            for (int c = 0; c < columns; c++)
            {
                // Placed while still switched off, then switched on where it stands.
                var cell = pool.TakeMesh(grow: false);
                cell.Transform.SetParent(meshes.Transform, keepWorld: false);
                cell.Transform.LocalPosition = new Vector3(
                    box_width / 2 + s * box_width + box_width * c - map_width / 2,
                    own.Y - box_height * r,
                    own.Z);
                cell.Transform.LocalRotation = Quaternion.Identity;
                cell.Name = pool.GetName();
                cell.SetActive(true);
                var g = cell.GetComponent<Grid>() ?? throw new InvalidOperationException("The cell template has no Grid.");
                g.x = r;
                g.y = c;
                matrixGrid[r, c] = g;
                squares.Add(cell);
                lastRow = r;
            }
        }
        Runtime.NoteChange(); // the cell table holds other cells now
    }

    /// <summary>The cell [row, col] of this level's layout.</summary>
    public SceneObject GetSquare(int row, int col) => squares[row * 11 + col];

    // The Grid of each entry of squares, found once; looked up again when the entry's object changed
    // or its Grid was destroyed.
    private Grid?[] _squareCells = Array.Empty<Grid?>();

    // The cells found holding a bubble, kept from pop to pop.
    private readonly List<Grid> _holding = new();

    /// <summary>
    /// Frees every cell of the cell list that records <paramref name="bubble"/> (a live object): the
    /// Grid of an entry of <see cref="squares"/> whose busy is that very object.
    /// </summary>
    internal void FreeListedCellsHolding(SceneObject bubble)
    {
        _holding.Clear();
        CellsHolding.Of(bubble, _holding);
        for (int i = 0; i < _holding.Count; i++)
        {
            var cell = _holding[i];
            if (ReferenceEquals(cell.busy, bubble) && IsListedCell(cell)) cell.busy = null;
        }
        _holding.Clear();
    }

    /// <summary>Whether <paramref name="cell"/> is the Grid of an entry of the cell list.</summary>
    private bool IsListedCell(Grid cell)
    {
        // A laid-out cell sits at the entry of its row and column; others (rows added since, an entry
        // replaced, a cell of the launcher) are looked for along the list.
        int at = cell.x * 11 + cell.y;
        if ((uint)at < (uint)squares.Count && Lists(at, cell)) return true;
        for (int i = 0; i < squares.Count; i++)
            if (i != at && Lists(i, cell)) return true;
        return false;
    }

    private bool Lists(int index, Grid cell)
    {
        var square = squares[index];
        return ReferenceEquals(square, cell.SceneObject) && square != null && ReferenceEquals(SquareCell(index), cell);
    }

    /// <summary>The Grid of <c>squares[index]</c> (none when that object has no Grid).</summary>
    internal Grid? SquareCell(int index)
    {
        var square = squares[index];
        if (_squareCells.Length < squares.Count) Array.Resize(ref _squareCells, Math.Max(squares.Count, _squareCells.Length * 2));
        var cell = _squareCells[index];
        if (cell is null || !cell.IsAlive || !ReferenceEquals(cell.SceneObject, square))
        {
            cell = square.GetComponent<Grid>();
            _squareCells[index] = cell;
        }
        return cell;
    }

    /// <summary>Screen diagonal in inches of the current builder's screen.</summary>
    public static float DeviceDiagonalSizeInInches() =>
        Instance != null ? DeviceDiagonalSizeInInches(Instance!.Runtime.Screen) : 0f;

    /// <summary>Screen diagonal in inches, from the pixel size and dots per inch the platform reports.</summary>
    public static float DeviceDiagonalSizeInInches(Screen screen)
    {
        float w = screen.Width / screen.Dpi;
        float h = screen.Height / screen.Dpi;
        return MathF.Sqrt(w * w + h * h);
    }

    /// <summary>A straight row of 11 random bubbles at row <paramref name="j"/> of the template's spacing (arcade drop).</summary>
    public void createRow(int j)
    {
        var scale = TemplateScale();
        var own = Transform.Position;
        for (int i = 0; i < columns; i++)
        {
            float odd = j % 2 == 1 ? offsetStep : 0f;
            var v = new Vector3(own.X + scale.X * i + odd, own.Y - scale.Y * j, own.Z);
            createBall(v, BallColor.random, false, 1);
        }
    }

    /// <summary>
    /// Appends one more row of 11 cells below <see cref="lastRow"/>. The pool holds exactly the cells of
    /// a board, so the extra cells are added to it.
    /// </summary>
    public void AddMesh()
    {
        var pool = MeshRegister.For(Runtime) ?? throw new InvalidOperationException("The scene has no cell pool.");
        var meshes = BoardContainer();
        var scale = TemplateScale(pool.theTemplate);
        var own = Transform.Position;
        int newRow = lastRow + 1;
        for (int c = 0; c < columns; c++)
        {
            var cell = pool.GetMesh(grow: true);
            float odd = newRow % 2 == 1 ? offsetStep : 0f;
            cell.Transform.SetParent(meshes.Transform, keepWorld: false);
            cell.Transform.Position = new Vector3(own.X + scale.X * c + odd, own.Y - scale.Y * newRow, own.Z);
            int count = Runtime.Objects.FindAllWithTag(CellTag).Count;
            cell.Name = cell.Name + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var g = cell.GetComponent<Grid>();
            if (g != null)
            {
                g.x = newRow;
                g.y = c;
            }
            squares.Add(cell);
        }
        lastRow += 1;
    }

    /// <summary>The board container "-Meshes".</summary>
    private SceneObject BoardContainer() =>
        Runtime.Find(MeshesObjectName) ?? throw new InvalidOperationException("The scene has no \"-Meshes\" object.");

    private readonly Dictionary<Poplar.Engine.Runtime.Template, Vector3> _templateScales = new();

    /// <summary>The scale a template's copies are made with (the builder's own template when none is given).</summary>
    private Vector3 TemplateScale(Poplar.Engine.Runtime.Template? template = null)
    {
        template ??= theTemplate ?? ball;
        if (template == null) return new Vector3(box_width, box_height, 1f);
        if (!_templateScales.TryGetValue(template, out var scale))
        {
            var probe = Runtime.Instantiate(template);
            scale = probe.Transform.LocalScale;
            Runtime.DestroyImmediate(probe);
            _templateScales[template] = scale;
        }
        return scale;
    }
}
