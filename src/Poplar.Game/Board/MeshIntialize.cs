using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>Scene component that creates the cell pool on the first level and hands it the cell template.</summary>
public sealed class MeshIntialize : Component
{
    /// <summary>The cell template.</summary>
    public Template? box;

    protected override void Awake()
    {
        creatorBall.StartupStep?.Invoke(nameof(MeshIntialize));
        var pool = MeshRegister.For(Runtime);
        if (pool == null)
        {
            var holder = Runtime.CreateObject(MeshRegister.PoolObjectName);
            Runtime.DontDestroyOnLoad(holder);
            pool = holder.AddComponent<MeshRegister>();
            MeshRegister.instance = pool;
            if (box != null) pool.SetTemplate(box);
            pool.Initialize(holder);
        }
        if (box != null) pool!.SetTemplate(box);
        // A cell destroyed with an earlier scene (a load that skipped the pool reset) is replaced.
        if (pool!.squares.Count < MeshRegister.PoolSize || HasLostCell(pool.squares))
        {
            foreach (var cell in pool.squares)
                if (cell != null) Runtime.DestroyImmediate(cell);
            pool.Initialize(pool.SceneObject);
        }
    }

    private static bool HasLostCell(List<SceneObject> cells)
    {
        for (int i = 0; i < cells.Count; i++)
            if (cells[i] == null) return true;
        return false;
    }
}
