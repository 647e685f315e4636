using System.Runtime.InteropServices;
using Poplar.Engine.Drawing;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Puts rectangles of the window's back buffer on screen without swapping buffers (GLX's copy of a
/// sub-buffer). The back buffer then always holds the picture on screen, so a frame need draw only the
/// rectangles that changed into it and copy just those out: under a software rasteriser that is the
/// whole saving, since every pixel drawn and every pixel sent to the X server costs CPU.
/// Only offered where it is known to pay and to be sound: a GLX context on a software rasteriser
/// (llvmpipe, softpipe), whose back buffer is a plain image the driver never exchanges. A GPU driver
/// draws a full frame for next to nothing, and its swap may hand back any buffer.
/// </summary>
public sealed unsafe class SubBufferCopy
{
    private const string LibGl = "libGL.so.1", LibX11 = "libX11.so.6";
    private const uint GlRenderer = 0x1F01;

    private readonly nint _display, _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private SubBufferCopy(nint display, nint drawable, nint copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The GL renderer's name this was opened on (for the log).</summary>
    public string Renderer { get; private init; } = "";

    /// <summary>
    /// The copy for the window whose GL context is current on this thread, or null where it is not
    /// offered (not GLX, a GPU driver, no sub-buffer copy) or the libraries cannot be reached.
    /// </summary>
    public static SubBufferCopy? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (glXGetCurrentContext() == 0) return null;
            nint display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            string renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "";
            if (!IsSoftwareRasteriser(renderer)) return null;
            string extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer")) return null;
            nint copy;
            fixed (byte* name = "glXCopySubBufferMESA"u8) copy = glXGetProcAddressARB(name);
            return copy == 0 ? null : new SubBufferCopy(display, drawable, copy) { Renderer = renderer };
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Whether a GL renderer's name is one of Mesa's software rasterisers.</summary>
    public static bool IsSoftwareRasteriser(string renderer) =>
        renderer.StartsWith("llvmpipe", StringComparison.Ordinal)
        || renderer.StartsWith("softpipe", StringComparison.Ordinal)
        || renderer.Contains("Software Rasterizer", StringComparison.Ordinal);

    /// <summary>Whether a space-separated extension list names the extension (whole names only).</summary>
    public static bool HasExtension(string extensions, string name)
    {
        foreach (var range in extensions.AsSpan().Split(' '))
            if (extensions.AsSpan()[range].SequenceEqual(name)) return true;
        return false;
    }

    /// <summary>
    /// Copies a rectangle of the back buffer to the window: the rectangle in the window's pixels from
    /// its top-left corner, the window <paramref name="windowHeight"/> pixels tall. Waits for what was
    /// drawn into it first.
    /// </summary>
    public void Copy(in PixelRect rect, int windowHeight)
    {
        if (rect.IsEmpty) return;
        // GL counts rows from the bottom.
        _copy(_display, _drawable, rect.X0, windowHeight - rect.Y1, rect.Width, rect.Height);
    }

    [DllImport(LibGl)] private static extern nint glXGetCurrentContext();
    [DllImport(LibGl)] private static extern nint glXGetCurrentDisplay();
    [DllImport(LibGl)] private static extern nint glXGetCurrentDrawable();
    [DllImport(LibGl)] private static extern nint glXQueryExtensionsString(nint display, int screen);
    [DllImport(LibGl)] private static extern nint glXGetProcAddressARB(byte* name);
    [DllImport(LibGl)] private static extern nint glGetString(uint name);
    [DllImport(LibX11)] private static extern int XDefaultScreen(nint display);
}
