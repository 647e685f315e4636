using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>A small self-removing helper, called from its object's own animation.</summary>
public sealed class Creeper : Component
{
    /// <summary>Removes the object.</summary>
    public void DestroyMe() => Destroy(SceneObject);

    /// <summary>Kept for animations that call it; does nothing.</summary>
    public void DestroyBall() { }
}
