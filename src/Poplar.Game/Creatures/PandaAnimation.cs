using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>The small panda (or small key) inside a decorated bubble; it flies off when its bubble ends.</summary>
public sealed class PandaAnimation : Component
{
    /// <summary>Wakes the panda.</summary>
    public void Anim() => throw NotBuilt.Yet(nameof(Anim));

    /// <summary>Starts the flight off the board.</summary>
    public void Fly() => throw NotBuilt.Yet(nameof(Fly));
}
