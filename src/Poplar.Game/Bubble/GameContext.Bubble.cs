using Poplar.Engine.Drawing;
using Poplar.Game.Bubble;

namespace Poplar.Game;

// The bubble side of a game: the launch event and the fall check's working memory.
public sealed partial class GameContext
{
    /// <summary>Raised once per shot, when the bubble leaves the launcher (<see cref="ball.onBallLaunched"/>).</summary>
    public Action? BallLaunched { get; set; }

    /// <summary>The top-anchor flood's path, query results and marks, kept so a fall check makes no garbage.</summary>
    internal ball.FloodWork Flood { get; } = new();

    /// <summary>The four booster looks of the game's bubbles, once the first bubble is decorated (<see cref="BallTemplate.BoosterLooks"/>).</summary>
    internal Sprite?[]? BoosterLooks { get; set; }
}
