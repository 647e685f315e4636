namespace Poplar.Game;

/// <summary>The target kind shown for a level; its number equals the level's mode.</summary>
public enum Target
{
    Top = 0,
    Cherry = 1,
    Animal = 2,
    Key = 3,
}
