using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// The bubble's own small animations as the board and the launcher cells drive them: the default
/// (idle) animation of a launcher bubble and the slide-in "move_from_left" of a new next bubble.
/// </summary>
public static class BubbleMotion
{
    public const string MoveFromLeft = "move_from_left";

    /// <summary>Plays the bubble's default animation.</summary>
    public static void PlayDefault(SceneObject bubble)
    {
    }

    /// <summary>Stops the bubble's default animation.</summary>
    public static void StopDefault(SceneObject bubble)
    {
    }

    /// <summary>Plays a named animation of the bubble.</summary>
    public static void Play(SceneObject bubble, string clip)
    {
    }
}
