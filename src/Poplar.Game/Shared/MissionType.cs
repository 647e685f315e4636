namespace Poplar.Game;

/// <summary>The kind of a (reserved) level mission.</summary>
public enum MissionType
{
    Stars = 0,
    CircleEntity = 1,
    Entity = 2,
}
