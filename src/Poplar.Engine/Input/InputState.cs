using System.Numerics;

namespace Poplar.Engine.Input;

/// <summary>Keys the game reads (development keys and keyboard play).</summary>
public enum Key
{
    None, Left, Right, Up, Down, Space, Tab, Enter, Escape, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>One frame's raw reading of the input devices, filled by the host before the frame runs.</summary>
public struct InputSample
{
    /// <summary>Pointer position in screen pixels, origin at the top-left of the window.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;
    /// <summary>Keys held this frame, one bit per <see cref="Key"/>.</summary>
    public ulong KeysDown;
    /// <summary>Mouse-wheel movement this frame, in notches (positive away from the player).</summary>
    public float Wheel;

    /// <summary>
    /// Keys pressed since the last reading, one bit per <see cref="Key"/>, whether or not they are
    /// still held: a tap shorter than a frame is pressed and released between two readings and
    /// shows only here.
    /// </summary>
    public ulong KeysPressed;

    public void SetKey(Key k, bool down)
    {
        if (down) KeysDown |= 1UL << (int)k; else KeysDown &= ~(1UL << (int)k);
    }

    /// <summary>Whether <paramref name="k"/> went down since the reading before, <paramref name="before"/>: held now and not then, or tapped in between.</summary>
    public readonly bool WasPressedSince(in InputSample before, Key k)
    {
        ulong bit = 1UL << (int)k;
        return (KeysPressed & bit) != 0 || ((KeysDown & bit) != 0 && (before.KeysDown & bit) == 0);
    }
}

/// <summary>Where input comes from: the window, or a script in tests and headless runs.</summary>
public interface IInputSource
{
    InputSample Read();
}

/// <summary>
/// The input as the game sees it for the current frame: the primary pointer (held, pressed this frame,
/// released this frame, position) and keys. Snapshotted once at the start of each frame.
/// </summary>
public sealed class InputState
{
    private InputSample _now, _before;

    public IInputSource? Source { get; set; }

    internal void Snapshot()
    {
        _before = _now;
        if (Source is not null) _now = Source.Read();
    }

    /// <summary>Pointer position in screen pixels (top-left origin).</summary>
    public Vector2 PointerPosition => _now.PointerPosition;

    public bool PointerHeld => _now.PointerDown;

    public bool PointerPressed => _now.PointerDown && !_before.PointerDown;

    public bool PointerReleased => !_now.PointerDown && _before.PointerDown;

    /// <summary>Mouse-wheel movement this frame, in notches (positive away from the player).</summary>
    public float Wheel => _now.Wheel;

    public bool IsKeyDown(Key k) => (_now.KeysDown & (1UL << (int)k)) != 0;

    /// <summary>Whether the key went down this frame, counting a tap that was over before the frame began.</summary>
    public bool WasKeyPressed(Key k) => _now.WasPressedSince(_before, k);

    public bool WasKeyReleased(Key k) => !IsKeyDown(k) && (_before.KeysDown & (1UL << (int)k)) != 0;
}

/// <summary>Input driven by code: tests and headless play press, move and release the pointer.</summary>
public sealed class ScriptedInput : IInputSource
{
    private InputSample _sample;

    /// <summary>The sample for one frame: wheel movement and key taps count for that frame only.</summary>
    public InputSample Read()
    {
        var s = _sample;
        _sample.Wheel = 0;
        _sample.KeysPressed = 0;
        return s;
    }

    public Vector2 Position
    {
        get => _sample.PointerPosition;
        set => _sample.PointerPosition = value;
    }

    public bool Down
    {
        get => _sample.PointerDown;
        set => _sample.PointerDown = value;
    }

    /// <summary>Wheel notches read by the next frame only (the wheel reports a movement, not a state).</summary>
    public float Wheel
    {
        get => _sample.Wheel;
        set => _sample.Wheel = value;
    }

    public void SetKey(Key k, bool down) => _sample.SetKey(k, down);

    /// <summary>A key pressed and released before the next reading: it counts as pressed once, then is gone.</summary>
    public void TapKey(Key k) => _sample.KeysPressed |= 1UL << (int)k;
}

/// <summary>
/// The device's input, which a script can take over: while <see cref="Scripted"/> is set the frame
/// reads <see cref="Script"/> instead of the device. Every device reading passes <see cref="DeviceRead"/>
/// first (a recorder listens there).
/// </summary>
public sealed class OverridableInput(IInputSource device) : IInputSource
{
    public IInputSource Device { get; } = device;

    public ScriptedInput Script { get; } = new();

    public bool Scripted { get; set; }

    public event Action<InputSample>? DeviceRead;

    public InputSample Read()
    {
        if (Scripted) return Script.Read();
        var s = Device.Read();
        DeviceRead?.Invoke(s);
        return s;
    }
}
