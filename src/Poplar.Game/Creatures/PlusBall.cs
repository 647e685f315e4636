using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>The extra-move token: flies from a burst plus-three bubble into the launcher and adds a move.</summary>
public sealed class PlusBall : Component
{
    /// <summary>Starts the token's flight (message "PlayAnim").</summary>
    public void PlayAnim() => throw NotBuilt.Yet(nameof(PlayAnim));
}
