using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;

namespace Poplar.Game.Aim;

/// <summary>The pointer-over-interface test that every aiming component shares.</summary>
public static class InputWrapper
{
    /// <summary>
    /// The runtime whose interface the parameterless test looks at. The aim line, the shooter, the
    /// swap switch and the catapult set it when they wake.
    /// </summary>
    public static GameRuntime? runtime;

    /// <summary>True when the pointer is over an element of the on-screen interface, or while the swap switch is pressed.</summary>
    public static bool isCursorOverUI => runtime is null ? Button.OverSwitch : IsCursorOverUI(runtime);

    /// <summary>
    /// The same test on a given runtime. There is a single pointer (the mouse, or the first touch),
    /// so the default pointer, the mouse and the first touch are one query.
    /// </summary>
    public static bool IsCursorOverUI(GameRuntime on) =>
        EventSystem.IsPointerOverInterface(on) || Button.OverSwitch;
}
