using System.Numerics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// The cell pool: the 781 cell objects of a board, created once per run under a persistent object
/// and handed out in layout order. The level loader takes every cell back before each scene load.
/// </summary>
public sealed class MeshRegister : Component
{
    /// <summary>Name of the persistent object that holds the pool.</summary>
    public const string PoolObjectName = "------Mesh------";

    /// <summary>Where idle cells wait, out of sight.</summary>
    public static readonly Vector3 ParkedPosition = new(-999f, -999f, 0f);

    /// <summary>The pool of the running game.</summary>
    public static MeshRegister? instance { get => GameContext.Current.CellPool; set => GameContext.Current.CellPool = value; }

    /// <summary>The pooled cell objects, in the order they are handed out.</summary>
    public List<SceneObject> squares = new();

    /// <summary>The cell template.</summary>
    public Template? theTemplate;

    /// <summary>Index of the next cell to hand out.</summary>
    public int countMesh;

    /// <summary>Number of cells in the pool: every cell of a board.</summary>
    public static int PoolSize => (creatorBall.rows + 1) * creatorBall.columns;

    /// <summary>The pool of <paramref name="runtime"/>, or none.</summary>
    public static MeshRegister? For(GameRuntime runtime) => GameContext.For(runtime).CellPool;

    /// <summary>Fills the pool: every cell spawned parked, as a switched-off child of <paramref name="pool"/>.</summary>
    public void Initialize(SceneObject pool)
    {
        instance = this;
        var template = theTemplate ?? throw new InvalidOperationException("The cell pool has no cell template.");
        squares.Clear();
        squares.EnsureCapacity(PoolSize);
        pool.Transform.EnsureChildCapacity(pool.Transform.ChildCount + PoolSize);
        countMesh = 0;
        for (int i = 0; i < PoolSize; i++)
        {
            // Made parked: the spawn places it there under the pool.
            var cell = Runtime.Instantiate(template, ParkedPosition, pool.Transform.Rotation, pool.Transform);
            // Named now for the place it is handed out to: laying out a board then renames nothing.
            cell.Name = CellName(i + 1);
            cell.SetActive(false);
            squares.Add(cell);
        }
    }

    /// <summary>Switches on and hands out the next cell. The pool never grows.</summary>
    public SceneObject GetMesh() => GetMesh(grow: false);

    /// <summary>
    /// Hands out the next cell. With <paramref name="grow"/> a used-up pool makes one more cell (only the
    /// extra rows below a board ask for that); otherwise a used-up pool is an error.
    /// </summary>
    public SceneObject GetMesh(bool grow)
    {
        var cell = TakeMesh(grow);
        cell.SetActive(true);
        return cell;
    }

    /// <summary>
    /// Hands out the next cell still switched off, for the caller to place and then switch on: a cell
    /// switched on where it will stand is put into the physics world once, instead of at the parking
    /// place first and moved from there. Grows like <see cref="GetMesh(bool)"/>.
    /// </summary>
    public SceneObject TakeMesh(bool grow)
    {
        if (countMesh >= squares.Count && grow && theTemplate != null)
        {
            var extra = Runtime.Instantiate(theTemplate!, ParkedPosition, SceneObject.Transform.Rotation, SceneObject.Transform);
            extra.Transform.Position = ParkedPosition;
            extra.SetActive(false);
            squares.Add(extra);
        }
        if (countMesh >= squares.Count)
            throw new InvalidOperationException(
                $"The cell pool is used up ({squares.Count} cells); it must be reset before a board is laid out again.");
        var cell = squares[countMesh];
        countMesh++;
        return cell;
    }

    /// <summary>"Box_" followed by the number of cells handed out so far.</summary>
    public string GetName() => CellName(countMesh);

    // The names of a board's cells, made once.
    private static readonly string[] CellNames = MakeCellNames(PoolSize);

    private static string[] MakeCellNames(int count)
    {
        var names = new string[count + 1];
        for (int i = 0; i <= count; i++) names[i] = "Box_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>"Box_" followed by <paramref name="n"/>.</summary>
    public static string CellName(int n) =>
        (uint)n < (uint)CellNames.Length ? CellNames[n] : "Box_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Takes every cell back: under the pool object, switched off, parked and free.</summary>
    public void Reset()
    {
        foreach (var cell in squares)
        {
            if (cell == null) continue;
            cell.Transform.SetParent(SceneObject.Transform, keepWorld: false);
            cell.SetActive(false);
            cell.Transform.Position = ParkedPosition;
            cell.Transform.LocalRotation = Quaternion.Identity;
            var grid = cell.GetComponent<Grid>();
            if (grid != null) grid.busy = null;
        }
        countMesh = 0;
    }

    public void SetTemplate(Template template) => theTemplate = template;
}
