using System.Collections;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// The swap switch ("Change"): pressing it swaps the launcher bubble with the next one; while it
/// is pressed, and for a moment after release, no release fires a bubble.
/// </summary>
public sealed class Button : Component
{
    /// <summary>True from the press of the switch until shortly after its release.</summary>
    public static bool OverSwitch;

    /// <summary>Whether one of the level's menu windows is showing.</summary>
    public bool IsAnyWindowOpen() => throw NotBuilt.Yet(nameof(IsAnyWindowOpen));

    /// <summary>Ends the switch press a moment after the release.</summary>
    public IEnumerator Wait() => throw NotBuilt.Yet(nameof(Wait));
}
