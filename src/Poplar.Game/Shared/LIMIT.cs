namespace Poplar.Game;

/// <summary>How a level limits the player. Levels are limited by moves only.</summary>
public enum LIMIT
{
    MOVES = 0,
}
