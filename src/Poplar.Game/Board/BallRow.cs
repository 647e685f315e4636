using Poplar.Game.Bubble;

namespace Poplar.Game.Board;

/// <summary>The bubbles of one board row, filled at level start and by every landing shot.</summary>
public sealed class BallRow
{
    /// <summary>The row's bubbles; entries of bubbles that have been destroyed read as none.</summary>
    public List<ball> ballCol = new();
}
