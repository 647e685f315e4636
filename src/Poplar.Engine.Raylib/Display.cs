using System.Runtime.InteropServices;
using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Whether a window can be opened here. Raylib's window library, asked to open a window with no
/// display to put it on, takes the whole process down; this asks the X server first.
/// </summary>
public static unsafe class Display
{
    /// <summary>One line saying why no window can be opened, or null when the display answers.</summary>
    public static string? Problem() => Problem(out _);

    /// <summary>
    /// The check, and the height in pixels of the display's default screen when it answered (0 when that
    /// is not known): a window can be laid out for the size it will come out at before it opens.
    /// </summary>
    public static string? Problem(out int screenHeight)
    {
        int height = 0;
        var problem = Problem(Environment.GetEnvironmentVariable, display => OpenX11(display, out height));
        screenHeight = problem is null ? height : 0;
        return problem;
    }

    /// <summary>
    /// The check with the environment and the X connection given: <paramref name="connect"/> answers
    /// whether the display named opens, or null when the X library is missing.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool?> connect)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display to open the window on (DISPLAY is not set; start it from a desktop session, or under xvfb-run)"
                : "no X display to open the window on (DISPLAY is not set; the window needs X11 or XWayland)";
        }
        return connect(display) switch
        {
            null => "cannot open the window: the X11 library (libX11.so.6) is not installed",
            false => $"cannot open the display {SafeText.Quote(display)} for the window (is its X server running?)",
            true => null,
        };
    }

    /// <summary>
    /// Opens and closes a connection to the X server named, reading its default screen's height on the
    /// way; null when libX11 cannot be loaded.
    /// </summary>
    private static bool? OpenX11(string display, out int screenHeight)
    {
        screenHeight = 0;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return null;
        var open = (delegate* unmanaged<byte*, IntPtr>)openExport;
        var close = (delegate* unmanaged<IntPtr, int>)closeExport;
        // Null asks for the display named by DISPLAY, as the window library will.
        IntPtr connection = open(null);
        if (connection == IntPtr.Zero) return false;
        if (NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var screenExport)
            && NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var heightExport))
        {
            int screen = ((delegate* unmanaged<IntPtr, int>)screenExport)(connection);
            screenHeight = Math.Max(0, ((delegate* unmanaged<IntPtr, int, int>)heightExport)(connection, screen));
        }
        close(connection);
        return true;
    }
}
