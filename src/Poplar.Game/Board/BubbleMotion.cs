using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// The bubble's own small animations as the board and the launcher cells drive them: the default
/// (idle) animation of a launcher bubble and the slide-in "move_from_left" of a new next bubble.
/// They play through the bubble's animator when it has a state of that name.
/// </summary>
public static class BubbleMotion
{
    public const string Default = "default";
    public const string MoveFromLeft = "move_from_left";

    /// <summary>Plays the bubble's default animation.</summary>
    public static void PlayDefault(SceneObject bubble) => Play(bubble, Default);

    /// <summary>Stops the bubble's default animation (the animator holds its frame).</summary>
    public static void StopDefault(SceneObject bubble)
    {
        var animator = bubble.GetComponent<Animator>();
        if (animator != null && animator.IsInState(Default)) animator.Enabled = false;
    }

    /// <summary>Plays a named animation of the bubble.</summary>
    public static void Play(SceneObject bubble, string clip)
    {
        var animator = bubble.GetComponent<Animator>();
        if (animator == null || !animator.HasState(clip)) return;
        animator.Enabled = true;
        animator.Play(clip);
    }
}
