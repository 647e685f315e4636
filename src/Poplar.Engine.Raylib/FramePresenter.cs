using System.Diagnostics;
using Poplar.Engine.Drawing;
using Raylib_cs;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Puts the window's frames on screen on demand. The game runs every frame at the display rate; after
/// each, the frame is drawn only when the pacer says so (what changed since the picture on screen),
/// else only the input is read; then it waits for the next frame's time. The frames drawn are the
/// frames an every-frame window draws at those times, since the game ran the same in between.
/// </summary>
public sealed class FramePresenter
{
    private readonly RaylibRenderer _renderer;
    private readonly RenderList _list;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _next;

    /// <param name="period">Seconds between frames (one over the display rate); 0 runs them as fast as it can.</param>
    public FramePresenter(RaylibRenderer renderer, RenderList list, double period)
    {
        _renderer = renderer;
        _list = list;
        Period = period;
    }

    public DrawPacer Pacer { get; } = new();

    public RaylibRenderer Renderer => _renderer;

    public double Period { get; }

    /// <summary>Seconds on the presenter's clock, which the frame times are read from.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>The number of the frame the picture on screen was drawn at (frames counted by <see cref="Present"/>, from 1).</summary>
    public int ShownFrame { get; private set; }

    private int _frame;

    /// <summary>
    /// Ends a frame whose render list was built: draws it into the viewport if the pacer says so (or
    /// <paramref name="forced"/>), else reads the input only; then waits for the next frame's time. True
    /// when drawn. <paramref name="onScreen"/> is run over the picture the window shows after this frame,
    /// before it is shown (to save a screenshot): this frame's if drawn, else the last one drawn, drawn again.
    /// </summary>
    public bool Present(Letterbox viewport, bool forced = false, Action? onScreen = null)
    {
        _frame++;
        double now = Now;
        bool draw = Pacer.ShouldDraw(_list.ChangeSinceShown(), now, forced);
        if (InPlace is { } copy) PresentInPlace(copy, viewport, draw, onScreen, now);
        else if (draw)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Color.Black);
            _renderer.DrawFrame(_list, viewport.X, viewport.Y, viewport.Width, viewport.Height);
            onScreen?.Invoke();
            // Shows the frame and reads the input (with no target rate set, it waits for nothing else).
            Raylib_cs.Raylib.EndDrawing();
        }
        else if (onScreen is not null) RedrawShown(viewport, onScreen);
        else Raylib_cs.Raylib.PollInputEvents();
        if (draw)
        {
            _list.MarkShown();
            Pacer.Drew(now);
            ShownFrame = _frame;
        }
        WaitForNextFrame();
        return draw;
    }

    /// <summary>
    /// Draws into the window's back buffer in place and copies out what changed (see <see cref="SubBufferCopy"/>),
    /// or null to draw each frame in full and swap. Set it once the window's GL context is current.
    /// </summary>
    public SubBufferCopy? InPlace { get; set; }

    private (int Width, int Height) _window;

    private double _wholeShown = double.NegativeInfinity;

    private void PresentInPlace(SubBufferCopy copy, Letterbox viewport, bool draw, Action? onScreen, double now)
    {
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        if ((width, height) != _window)
        {
            // A swap has the driver take the window's new size; the buffer it gives is drawn in full.
            if (_window != default) Raylib_cs.Raylib.SwapScreenBuffer();
            _window = (width, height);
            _renderer.ForgetInPlace();
        }
        if (draw)
        {
            // The frame is begun for raylib's transform, but ended here: ending it would swap the buffers.
            Raylib_cs.Raylib.BeginDrawing();
            var rects = _renderer.DrawInPlace(_list, viewport.X, viewport.Y, viewport.Width, viewport.Height, width, height);
            onScreen?.Invoke();
            Rlgl.DrawRenderBatchActive();
            // The whole window goes out at least once per refresh interval, even while every frame changes
            // a little: a screen that lost part of the window (a window dragged over it) shows it again.
            var whole = new PixelRect(0, 0, width, height);
            if (now - _wholeShown >= Pacer.RefreshInterval || (rects.Length == 1 && rects[0] == whole))
            {
                copy.Copy(whole, height);
                _wholeShown = now;
            }
            else
                foreach (var r in rects) copy.Copy(r, height);
        }
        // Not drawn, the back buffer holds the picture on screen as it is.
        else onScreen?.Invoke();
        Raylib_cs.Raylib.PollInputEvents();
    }

    /// <summary>
    /// Draws the picture on screen again, as it is, with <paramref name="whileDrawn"/> run over it (a
    /// screenshot of what the window shows, whenever it was drawn).
    /// </summary>
    public void RedrawShown(Letterbox viewport, Action whileDrawn)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Color.Black);
        _renderer.DrawShown(_list, viewport.X, viewport.Y, viewport.Width, viewport.Height);
        whileDrawn();
        Raylib_cs.Raylib.EndDrawing();
    }

    private void WaitForNextFrame()
    {
        if (Period <= 0) return;
        double now = Now;
        _next += Period;
        // Fallen behind by more than a frame (a slow frame, a stall): start counting again from now.
        if (_next < now - Period) _next = now;
        else if (_next > now) Thread.Sleep(TimeSpan.FromSeconds(_next - now));
    }
}
