using Poplar.Engine.Runtime;

namespace Poplar.Game.Aim;

/// <summary>The pointer-over-interface test that every aiming component shares.</summary>
public static class InputWrapper
{
    /// <summary>
    /// The runtime whose interface is tested; set by the aim components when they wake.
    /// </summary>
    public static GameRuntime? runtime;

    /// <summary>True when the pointer is over an element of the on-screen interface, or while the swap switch is pressed.</summary>
    public static bool isCursorOverUI => throw NotBuilt.Yet(nameof(isCursorOverUI));
}
