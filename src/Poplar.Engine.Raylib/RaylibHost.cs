using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Raylib_cs;

namespace Poplar.Engine.Raylib;

/// <summary>How the desktop window runs.</summary>
public sealed class RaylibHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Poplar";
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Draw every frame, as a window that does not look at what changed (for measurements of the
    /// drawing and for comparisons). By default the window draws on demand (see <see cref="DrawPacer"/>).
    /// </summary>
    public bool EveryFrame { get; init; }

    /// <summary>
    /// Draw each frame drawn in full rather than keeping a picture of the last one and drawing again
    /// only what changed (see <see cref="RaylibRenderer.Retain"/>); the window looks the same either way.
    /// </summary>
    public bool RedrawAll { get; init; }

    /// <summary>
    /// Keep the picture of the last frame in a render texture, as on a graphics card, even on a software
    /// rasteriser, whose back buffer keeps it for less (see <see cref="SubBufferCopy"/>): for comparisons.
    /// </summary>
    public bool RenderTexture { get; init; }

    /// <summary>Seconds between frames drawn while only ambient loops change.</summary>
    public double AmbientInterval { get; init; } = DrawPacer.DefaultAmbientInterval;

    /// <summary>Every frame runs the game 1/60 s, whatever time passed: two runs then reach the same game time at the same frame.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Run this many frames and close (0 = until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Run this many seconds after the first frame and close (0 = until the window closes).</summary>
    public double Seconds { get; init; }

    /// <summary>Frame times are counted from this many seconds after the first frame on (0: all of them).</summary>
    public double TimingsAfter { get; init; }

    /// <summary>The window size was not asked for: on a screen it does not fit it is made smaller, keeping its shape.</summary>
    public bool FitToMonitor { get; init; }

    /// <summary>Where the last of <see cref="Frames"/> is saved as a PNG, or null.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Raylib's own information lines go into the log too.</summary>
    public bool Dev { get; init; }

    /// <summary>Start-up and frame-time figures are written to <see cref="Report"/>.</summary>
    public bool Timings { get; init; }

    /// <summary>Where the timings go (standard error in the executable).</summary>
    public TextWriter? Report { get; init; }

    /// <summary>Where the saved screenshots are announced, one line each (standard output in the executable).</summary>
    public TextWriter? Notices { get; init; }

    /// <summary>A folder of the game's own for raylib's F12 copies, which are dropped (null: a temporary one).</summary>
    public string? CaptureFolder { get; init; }

    /// <summary>The folder F12 saves screenshots into (made when missing).</summary>
    public string PicturesFolder { get; init; } = ".";

    /// <summary>The local time that names a screenshot.</summary>
    public Func<DateTime> LocalNow { get; init; } = () => default;
}

/// <summary>
/// Runs a game in a window: checks for a display, opens the window, the sound device and the input,
/// has the game build its runtime on a worker while the window opens, ticks it with the real frame
/// time, draws its render list into the letterboxed viewport, saves screenshots, and closes down in
/// order. Returns the process's exit code: 0 when the window closed, 2 with no display to open it on,
/// 1 when the game could not be built.
/// </summary>
public sealed class RaylibHost(RaylibHostOptions options, Log log)
{
    private RaylibHostOptions Options => options;

    public const int ExitClosed = 0, ExitGameFailed = 1, ExitNoDisplay = 2;

    // Seconds between frames when the window keeps its own frame times (drawing on demand with vsync).
    private double _framePeriod;
    private int _displayRate = 60;

    public int Run(IDesktopGame game)
    {
        StartupMemory.KeepLargeBlocksApart();
        var phases = new StartupPhases(options.Timings);
        phases.Mark("main");
        // Without a display the window library crashes the process: nothing is started before this.
        if (Display.Problem(out int screenHeight) is { } noDisplay)
        {
            log.Error(noDisplay);
            return ExitNoDisplay;
        }

        // Painting the sprites overlaps with opening the window. The art is painted for the viewport
        // the window will have, near the size it is drawn, so the atlas needs no mipmaps; the scene is
        // built for it too. The window is made smaller on a screen it does not fit (see FitToMonitor):
        // the default screen's height says so beforehand, and a window that still comes out at another
        // size (on a smaller monitor of several) has its scene built again below.
        var (expectedWidth, expectedHeight) = options.FitToMonitor
            ? DefaultWindowSize(options.WindowWidth, options.WindowHeight, screenHeight)
            : (options.WindowWidth, options.WindowHeight);
        var assumed = Letterbox.Fit(expectedWidth, expectedHeight);
        var packing = game.StartPreparing(assumed);
        var painting = packing.ContinueWith(t =>
        {
            var atlas = t.Result;
            phases.Mark("sprites painted and packed");
            var pages = RaylibRenderer.PreparePages(atlas, mipmaps: false);
            phases.Mark("atlas pages prepared");
            // The prepared copies go to the card; the atlas lets go of its own (16 MB for a 2048 page),
            // and painting the same art again brings them back if they are ever read.
            atlas.ReleasePages(game.RepaintPages);
            // Painting leaves tens of megabytes of garbage: collected here, while the window opens.
            StartupMemory.CollectGarbage();
            phases.Mark("start-up garbage collected");
            return pages;
        }, TaskContinuationOptions.ExecuteSynchronously);
        var glyphs = Task.Run(() => game.ReadFont() is { } ttf ? RaylibFont.Prepare(ttf) : null);

        // Opening the sound device takes a while (and may fail); it needs no window, so it overlaps too.
        var audioOpening = Task.Run(() =>
        {
            // Raylib's lines go into the log, and ALSA's nowhere, from before the device is looked for;
            // done here, loading both libraries off the main thread's way to the window.
            RaylibTrace.Into(log, everything: options.Dev);
            SoundLibrary.Quieten();
            var audio = new RaylibAudioBackend(log);
            game.SoundDeviceOpened(audio);
            return audio;
        });

        // The game is plain managed code: it is built on a worker of its own while the window opens,
        // for the viewport the asked-for window size gives. Nothing of it is touched here until that
        // build is over.
        var input = new RaylibInput();
        var building = StartBuilding(() => game.Build(new DesktopBuild(input, audioOpening, packing, assumed, phases)));

        // The window's own lines go into the log too (whichever thread gets here first loads raylib).
        RaylibTrace.Into(log, everything: options.Dev);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            log.Error("could not open a window on this display");
            return ExitNoDisplay;
        }
        phases.Mark("window");
        using var capture = RaylibCapture.Redirect(log, options.CaptureFolder);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        if (options.FitToMonitor) FitToMonitor(monitor);
        int refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(monitor);
        // Drawing on demand, the window keeps its own frame times (raylib's wait would only be for frames
        // it draws); drawing every frame, raylib waits for the display rate.
        int rate = refresh > 0 ? refresh : 60;
        Raylib_cs.Raylib.SetTargetFPS(options.VSync && options.EveryFrame ? rate : 0);
        _framePeriod = options.VSync && !options.EveryFrame ? 1.0 / rate : 0;
        _displayRate = rate;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"window: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, monitor at {refresh} Hz, vsync {(options.VSync ? "on" : "off")}"));

        var font = LoadFont(glyphs);
        phases.Mark("font");
        var renderer = new RaylibRenderer { Font = font, Retain = !options.RedrawAll };
        GameRuntime? runtime = null;
        try
        {
            renderer.UploadAtlas(painting.GetAwaiter().GetResult());
            phases.Mark("atlas uploaded");

            var viewport = Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            runtime = BuiltOrNull(building, log, "the game could not be started");
            if (runtime is null) return ExitGameFailed;
            if (runtime.Screen.Width != viewport.Width || runtime.Screen.Height != viewport.Height)
            {
                // The window did not come out at the size asked for: the board's scale depends on it, so
                // the game is built again here for the real viewport (the first one is dropped unplayed).
                log.Info($"window: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()} instead of {options.WindowWidth}x{options.WindowHeight}; building the scene for it");
                game.Drop(runtime);
                runtime = null;
                runtime = BuiltOrNull(StartBuilding(() => game.Build(new DesktopBuild(input, audioOpening, packing, viewport, phases))),
                    log, "the game could not be started");
                if (runtime is null) return ExitGameFailed;
            }
            phases.Mark("scene built");
            // The game was built on the worker; from here on this thread runs it.
            using (runtime.Enter())
                Play(game, runtime, input, renderer, font, capture, packing.Result, monitor, viewport, phases);
        }
        finally
        {
            // GPU resources go before the window (and its GL context).
            renderer.Dispose();
            font.Dispose();
            Raylib_cs.Raylib.CloseWindow();
            if (audioOpening.IsCompletedSuccessfully) audioOpening.Result.Dispose();
        }
        // The game saves last, and says how the session ended.
        int closed = game.Closed(runtime);
        return closed != 0 ? closed : ExitClosed;
    }

    /// <summary>
    /// The runtime of a finished build, or null (with one line in the log naming what went wrong)
    /// when the build threw. The full exception goes to the log as a debug line.
    /// </summary>
    public static T? BuiltOrNull<T>(Task<T> building, Log log, string what) where T : class
    {
        try
        {
            return building.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            log.Error(BuildFailure(what, ex));
            log.Debug(ex.ToString());
            return null;
        }
    }

    /// <summary>One line for a failed build: what failed and the innermost cause.</summary>
    public static string BuildFailure(string what, Exception ex)
    {
        var cause = ex is AggregateException or TypeInitializationException or System.Reflection.TargetInvocationException
            ? ex.GetBaseException()
            : ex;
        if (cause is TypeInitializationException { InnerException: { } inner }) cause = inner;
        return $"{what}: {cause.GetType().Name}: {cause.Message}";
    }

    private void Play(IDesktopGame game, GameRuntime runtime, RaylibInput input, RaylibRenderer renderer, RaylibFont font,
        RaylibCapture capture, Atlas atlas, int monitor, Letterbox viewport, StartupPhases phases)
    {
        // Read only on handheld platforms, so it could wait for the window.
        runtime.Screen.Dpi = MonitorDpi(monitor);
        var world = DrawingWorld.Of(runtime);
        world.Fonts = font;
        var inPlace = renderer.Retain && !options.RenderTexture ? SubBufferCopy.TryOpen() : null;
        double period = _framePeriod;
        if (inPlace is not null)
        {
            log.Info($"window: drawing what changed in place ({inPlace.Renderer})");
            // No frame ends in a swap, so raylib's wait for the display rate never runs: the window keeps the rate itself.
            if (options.VSync && options.EveryFrame)
            {
                Raylib_cs.Raylib.SetTargetFPS(0);
                period = 1.0 / _displayRate;
            }
        }
        var presenter = new FramePresenter(renderer, world.RenderList, period) { InPlace = inPlace };
        presenter.Pacer.OnDemand = !options.EveryFrame;
        presenter.Pacer.AmbientInterval = options.AmbientInterval;
        var frames = new WindowFrames(this, game, runtime, input, presenter, capture, viewport, phases);
        // The game's frame builds the list; the window draws it afterwards, when the presenter says so.
        runtime.Render = () =>
        {
            // Pictures a scene asked for after start-up (a level's backdrop) go to the card first.
            renderer.UploadAddedPages(atlas);
            world.RenderList.Build();
            // The art the first frame did not need is painted on a worker and put in place as it comes;
            // a picture this frame draws before its turn is painted now, never drawn blank.
            if (atlas.PicturesToCome)
            {
                atlas.PaintDrawn(world.RenderList.Items);
                renderer.UploadPainted(atlas);
            }
        };
        // Each new scene gives back what the scenes before it and the collector's warm-up left held, so
        // a long session stays near the memory of its first minute.
        var sceneMemory = new SceneMemory();
        runtime.Scenes.SceneLoaded += sceneMemory.SceneLoaded;
        game.Play(runtime, frames);
        runtime.Scenes.SceneLoaded -= sceneMemory.SceneLoaded;
        if (options.Timings && sceneMemory.Count > 0) options.Report?.WriteLine(sceneMemory.Line());
        var frameTimes = frames.Times;
        if (options.Timings && frameTimes.Count > 0) ReportFrameTimes(frameTimes, world.RenderList, renderer);
        if (options.Timings)
            options.Report?.WriteLine(DrawnLine(presenter.Pacer.Drawn, presenter.Pacer.Drawn + presenter.Pacer.Skipped, options.EveryFrame, options.AmbientInterval,
                KeptPicture(renderer, presenter)));
        if (options.Timings) ReportManagedMemory();
    }

    /// <summary>The report of how many frames were drawn.</summary>
    public static string DrawnLine(long drawn, long frames, bool everyFrame, double ambientInterval, string? kept = null) =>
        string.Create(CultureInfo.InvariantCulture,
            $"timings: {drawn} of {frames} frames drawn ({(everyFrame ? "every frame" : $"on demand, ambient loops every {ambientInterval * 1000:F0} ms")}{(kept is null ? "" : ", " + kept)})");

    /// <summary>Where the window kept its last picture, for the timings: "kept in place", "kept in a render texture", or null (drawn in full).</summary>
    private static string? KeptPicture(RaylibRenderer renderer, FramePresenter presenter) =>
        presenter.InPlace is not null ? "kept in place" : renderer.Retain ? "kept in a render texture" : null;

    /// <summary>The report of a screenshot of what the window showed: the frame it was drawn at, and the frames drawn so far.</summary>
    public static string ScreenshotLine(int shownFrame, long drawn, int frames) =>
        string.Create(CultureInfo.InvariantCulture, $"timings: screenshot shows frame {shownFrame}, {drawn} of {frames} frames drawn");

    /// <summary>The window's frames: what <see cref="IDesktopGame.Play"/> shows its game with.</summary>
    private sealed class WindowFrames(RaylibHost host, IDesktopGame game, GameRuntime runtime, RaylibInput input,
        FramePresenter presenter, RaylibCapture capture, Letterbox viewport, StartupPhases phases) : DesktopFrames
    {
        private readonly RaylibHostOptions _options = host.Options;
        private readonly Stopwatch _frameClock = Stopwatch.StartNew();
        private double _lastTick;
        private Stopwatch? _running;
        private int _frame, _memoryMinute;
        private bool _finished, _scriptDone;
        private readonly SettledMemory _settled = new();

        public List<double> Times { get; } = new(Math.Max(16, host.Options.Frames));

        /// <summary>Where the game is drawn in the window: the letterbox of its current size.</summary>
        public Letterbox Viewport => viewport;

        public override void ScriptDone() => _scriptDone = true;

        // Start-up is over: what it left is given back, and the C heap takes large blocks again.
        private static void ReleaseSettled()
        {
            StartupMemory.Release();
            StartupMemory.LetLargeBlocksShare();
        }

        public override bool Next(float? length = null)
        {
            if (_finished || Raylib_cs.Raylib.WindowShouldClose() || game.QuitRequested) return false;
            bool resized = Raylib_cs.Raylib.IsWindowResized();
            if (resized)
                viewport = Letterbox.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            runtime.Screen.Width = viewport.Width;
            runtime.Screen.Height = viewport.Height;
            input.ViewportOffset = new Vector2(viewport.X, viewport.Y);

            // The frame's length: the time since the last frame began, on the window's own clock.
            double now = presenter.Now;
            float passed = (float)(now - _lastTick);
            _lastTick = now;
            float step = _options.FixedStep ? 1f / 60f : passed;
            runtime.Tick(_frame == 0 ? 0f : length ?? step);
            _frame++;

            bool last = (_options.Frames > 0 && _frame >= _options.Frames)
                || (_scriptDone && _options.Frames == 0 && _options.Screenshot is not null);
            bool f12 = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F12);
            if (last && _options.Screenshot is { } shot)
            {
                // What the window shows at the last frame: this frame if it is drawn, else the last one drawn.
                presenter.Present(viewport, forced: _frame == 1, onScreen: () => host.SaveScreenshot(shot));
                if (_options.Timings) _options.Report?.WriteLine(ScreenshotLine(presenter.ShownFrame, presenter.Pacer.Drawn, _frame));
            }
            // F12 saves the game as it is now; a resized window and the first frame are drawn whatever changed.
            else if (f12) presenter.Present(viewport, forced: true, onScreen: () => host.SaveScreenshot(host.ScreenshotPath()));
            else presenter.Present(viewport, forced: resized || _frame == 1);
            capture.Discard(f12);

            double t = _frameClock.Elapsed.TotalMilliseconds;
            _frameClock.Restart();
            if (_running is null)
            {
                if (_options.Timings)
                {
                    phases.Mark("first frame presented");
                    _options.Report?.WriteLine(BareWindow.FirstFrameLine(StartupPhases.SinceProcessStart(),
                        Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds));
                    string note = game.StartupNote is { } n ? $" ({n})" : "";
                    _options.Report?.WriteLine($"timings: start-up {phases}{note}");
                    _options.Report?.WriteLine($"timings: atlas {string.Join(", ", presenter.Renderer.PageSizes.Select(p => $"{p.Width}x{p.Height}"))}");
                }
                StartupMemory.Release();
                game.FirstFrameShown();
                _running = Stopwatch.StartNew();
            }
            else if (_running.Elapsed.TotalSeconds >= _options.TimingsAfter) Times.Add(t);
            if (_settled.Frame(_running.Elapsed.TotalSeconds, ReleaseSettled) && _options.Timings)
                _options.Report?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"timings: memory given back {_running.Elapsed.TotalSeconds:F1} s after the first frame ({_settled.Released} of 2, once start-up settled; a {_settled.LastPauseMs:F1} ms pause)"));
            // A long session's managed memory, once a minute: what a soak reads beside the resident memory.
            if (_options.Timings && _running.Elapsed.TotalMinutes >= _memoryMinute + 1)
                _options.Report?.WriteLine(ManagedMemoryLine(string.Create(CultureInfo.InvariantCulture, $"at {++_memoryMinute} min, ")));
            if (last) _finished = true;
            if (_options.Seconds > 0 && _running.Elapsed.TotalSeconds >= _options.Seconds) _finished = true;
            return !_finished;
        }
    }

    /// <summary>The share of the monitor's height the window may take when no size is asked for.</summary>
    public const float MonitorHeightShare = 0.9f;

    /// <summary>The default window size on a monitor of the given height: at most 90 % of it, same aspect.</summary>
    public static (int Width, int Height) DefaultWindowSize(int width, int height, int monitorHeight)
    {
        if (monitorHeight <= 0 || height <= monitorHeight * MonitorHeightShare) return (width, height);
        int h = (int)(monitorHeight * MonitorHeightShare);
        return ((int)MathF.Round(h * (float)width / height), h);
    }

    private void FitToMonitor(int monitor)
    {
        var (w, h) = DefaultWindowSize(options.WindowWidth, options.WindowHeight, Raylib_cs.Raylib.GetMonitorHeight(monitor));
        if ((w, h) == (options.WindowWidth, options.WindowHeight)) return;
        Raylib_cs.Raylib.SetWindowSize(w, h);
        var at = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        Raylib_cs.Raylib.SetWindowPosition((int)at.X + (Raylib_cs.Raylib.GetMonitorWidth(monitor) - w) / 2,
            (int)at.Y + (Raylib_cs.Raylib.GetMonitorHeight(monitor) - h) / 2);
    }

    /// <summary>
    /// A new file in the pictures folder named by the local time, "poplar-20270103-221500.png", with
    /// "-2", "-3"… added when that name is taken (two presses in one second).
    /// </summary>
    internal string ScreenshotPath() => ScreenshotPath(options.PicturesFolder, options.LocalNow(), File.Exists);

    public static string ScreenshotPath(string folder, DateTime when, Func<string, bool> exists)
    {
        string stem = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"poplar-{when:yyyyMMdd-HHmmss}"));
        string path = stem + ".png";
        for (int n = 2; exists(path); n++) path = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.png");
        return path;
    }

    internal void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (Raylib_cs.Raylib.ExportImage(image, path)) options.Notices?.WriteLine($"screenshot saved to {path}");
            else log.Warning($"could not save the screenshot to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"could not save the screenshot to {path}: {ex.Message}");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Runs <paramref name="build"/> on a thread of its own (the worker pool is busy painting and
    /// synthesising then); the task ends with its result or its exception.
    /// </summary>
    public static Task<T> StartBuilding<T>(Func<T> build)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(build()); }
            catch (Exception ex) { done.SetException(ex); }
        }, maxStackSize: 8 << 20)
        {
            IsBackground = true,
            Name = "scene build",
        };
        thread.Start();
        return done.Task;
    }

    private static float MonitorDpi(int monitor)
    {
        int mm = Raylib_cs.Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        if (mm <= 0 || px <= 0) return 96f;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 50f and <= 800f ? dpi : 96f;
    }

    private RaylibFont LoadFont(Task<RaylibFont.Prepared?> glyphs)
    {
        try
        {
            return glyphs.Result is { } prepared ? new RaylibFont(prepared) : new RaylibFont();
        }
        catch (Exception ex)
        {
            log.Warning($"font: {ex.GetBaseException().Message}; using the built-in font");
            return new RaylibFont();
        }
    }

    /// <summary>The managed heap as the last collection left it, and what the collector holds from the system.</summary>
    private void ReportManagedMemory() => options.Report?.WriteLine(ManagedMemoryLine(""));

    /// <summary>
    /// The managed heap line of --timings: the heap the last collection left, what the collector holds
    /// from the system, the collections of each generation and the bytes allocated so far; <paramref name="at"/>
    /// says when.
    /// </summary>
    public static string ManagedMemoryLine(string at)
    {
        var info = GC.GetGCMemoryInfo();
        const double mb = 1024.0 * 1024.0;
        return string.Create(CultureInfo.InvariantCulture,
            $"timings: {at}managed heap {info.HeapSizeBytes / mb:F1} MB, committed {info.TotalCommittedBytes / mb:F1} MB, " +
            $"{GC.CollectionCount(0)} collections ({GC.CollectionCount(1)} of gen 1, {GC.CollectionCount(2)} of gen 2), " +
            $"{GC.GetTotalAllocatedBytes() / mb:F0} MB allocated in all, " +
            $"{Process.GetCurrentProcess().Threads.Count} threads");
    }

    private void ReportFrameTimes(List<double> times, RenderList list, RaylibRenderer renderer) =>
        options.Report?.WriteLine(BareWindow.FrameTimesLine(times, $"; {list.Count} items in {renderer.LastBatches} batches{(renderer.Redrawn.Frames > 0 ? "; " + renderer.Redrawn : "")}"));
}
