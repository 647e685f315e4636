using System.Numerics;
using Poplar.Engine.Input;
using Raylib_cs;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Reads the mouse's left button (or the first touch, where one is reported) and the keyboard, with
/// the pointer mapped into the letterboxed viewport.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>Top-left corner of the viewport in the window, in pixels.</summary>
    public Vector2 ViewportOffset { get; set; }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Tab, KeyboardKey.Tab), (Key.Enter, KeyboardKey.Enter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    /// <summary>The raylib key for an engine key (for tests of the mapping and the host's own keys).</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in KeyMap) if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>The engine key for a raylib key, or none for a key the game does not read.</summary>
    public static Key FromRaylib(KeyboardKey key)
    {
        foreach (var (k, r) in KeyMap) if (r == key) return k;
        return Key.None;
    }

    public InputSample Read()
    {
        var s = new InputSample();
        Vector2 pos;
        bool down;
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            pos = Raylib_cs.Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            pos = Raylib_cs.Raylib.GetMousePosition();
            down = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        s.PointerPosition = pos - ViewportOffset;
        s.PointerDown = down;
        s.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        foreach (var (k, r) in KeyMap)
            if (Raylib_cs.Raylib.IsKeyDown(r)) s.SetKey(k, true);
        // Presses queued since the last frame, so a key pressed and released between two frames
        // still counts once; the queue is emptied each frame.
        for (int code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
        {
            var key = FromRaylib((KeyboardKey)code);
            if (key != Key.None) s.KeysPressed |= 1UL << (int)key;
        }
        return s;
    }
}
