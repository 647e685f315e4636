namespace Poplar.Game;

/// <summary>How a level is played and won.</summary>
public enum ModeGame
{
    /// <summary>Won by bringing down the bubbles that hang from the top.</summary>
    Vertical = 0,
    /// <summary>Played on a board turning around a centre bubble; won by clearing it.</summary>
    Rounded = 1,
    /// <summary>Won by freeing trapped pandas.</summary>
    Animals = 2,
    /// <summary>Won by collecting keys.</summary>
    Key = 3,
}
