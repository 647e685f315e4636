namespace Poplar.Game;

/// <summary>State of the pending fall check.</summary>
public enum BallDestroyType
{
    None = 0,
    Wait = 1,
    Destroy = 2,
}
