using Poplar.Game.Creatures;

namespace Poplar.Game;

public sealed partial class GameContext
{
    /// <summary>The skeletal asset switcher that became active last (<see cref="Creatures.AssetAnimation.instance"/>).</summary>
    public AssetAnimation? AssetAnimation { get; set; }
}
