using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>Scene component that creates the cell pool on the first level and hands it the cell template.</summary>
public sealed class MeshIntialize : Component
{
    /// <summary>The cell template.</summary>
    public Template? box;

    protected override void Awake() => throw NotBuilt.Yet(nameof(Awake));
}
