using Poplar.Engine.Drawing;
using Poplar.Game.Art;

namespace Poplar.Game;

// The art side of a game.
public sealed partial class GameContext
{
    /// <summary>The atlas the game draws from instead of the shared one (<see cref="GameSprites.Use"/>); none for the shared one.</summary>
    public Atlas? Atlas { get; set; }
}
