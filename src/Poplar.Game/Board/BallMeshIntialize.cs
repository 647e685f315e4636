using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>Scene component that creates the bubble registry on the first level and resets it on every level.</summary>
public sealed class BallMeshIntialize : Component
{
    /// <summary>The bubble template.</summary>
    public Template? box;

    protected override void Awake() => throw NotBuilt.Yet(nameof(Awake));
}
