using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;

namespace Poplar.Game.Aim;

/// <summary>The pointer-over-interface test that every aiming component shares.</summary>
public static class InputWrapper
{
    /// <summary>
    /// True when the pointer is over an element of the on-screen interface of the game running on
    /// this thread, or while its swap switch is pressed.
    /// </summary>
    public static bool isCursorOverUI => IsCursorOverUI(GameContext.Current.Runtime);

    /// <summary>
    /// The same test on a given runtime. There is a single pointer (the mouse, or the first touch),
    /// so the default pointer, the mouse and the first touch are one query.
    /// </summary>
    public static bool IsCursorOverUI(GameRuntime on) =>
        EventSystem.IsPointerOverInterface(on) || Button.OverSwitch;
}
