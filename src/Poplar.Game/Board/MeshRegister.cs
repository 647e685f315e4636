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
    /// <summary>Where idle cells wait, out of sight.</summary>
    public static readonly Vector3 ParkedPosition = new(-999f, -999f, 0f);

    /// <summary>The pool of the running game.</summary>
    public static MeshRegister? instance;

    /// <summary>The pooled cell objects, in the order they are handed out.</summary>
    public List<SceneObject> squares = new();

    /// <summary>The cell template.</summary>
    public Template? theTemplate;

    /// <summary>Index of the next cell to hand out.</summary>
    public int countMesh;

    public void Initialize(SceneObject pool) => throw NotBuilt.Yet(nameof(Initialize));

    public SceneObject GetMesh() => throw NotBuilt.Yet(nameof(GetMesh));

    public string GetName() => throw NotBuilt.Yet(nameof(GetName));

    public void Reset() => throw NotBuilt.Yet(nameof(Reset));

    public void SetTemplate(Template template) => theTemplate = template;
}
