using System.Diagnostics;
using System.Numerics;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Input;
using Poplar.Engine.Raylib;
using Poplar.Engine.Runtime;
using Poplar.Engine.Storage;
using Poplar.Engine.Timing;
using Poplar.Game.Art;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Play.Driver;
using Poplar.Engine.Hosting;
using Poplar.Game.Scenes;
using Poplar.Game.Sound;
using Raylib_cs;

namespace Poplar;

/// <summary>
/// Runs the game in a window: opens it, builds the runtime with the window's input, sound and
/// clock, ticks it with the real frame time, draws its render list into the letterboxed viewport,
/// and saves the settings when the window closes.
/// </summary>
public static class DesktopHost
{
    public static int Run(DesktopOptions options)
    {
        var log = new Log { MinimumLevel = options.Dev ? LogLevel.Debug : LogLevel.Info };
        log.Sink = (level, line) => Console.Error.WriteLine(level >= LogLevel.Warning ? $"{level.ToString().ToLowerInvariant()}: {line}" : line);

        // A recording names the seed it was played with, so that "play" replays it.
        if (options.RecordFile is not null) options.Seed ??= (ulong)DateTime.Now.Ticks;
        var phases = new StartupPhases(options.Timings);
        phases.Mark("main");
        // Painting the sprites overlaps with opening the window. They are painted at the size the
        // asked-for window shows them (see GameArt.ScaleForView), so they are drawn near their painted
        // size and the atlas needs no mipmaps.
        var assumed = Letterbox.Fit(options.WindowWidth, options.WindowHeight);
        float paintScale = GameArt.ScaleForView(assumed.Height);
        var packing = GameSprites.StartLoadingFor(paintScale);
        var painting = packing.ContinueWith(t =>
        {
            var atlas = t.Result;
            phases.Mark("sprites painted and packed");
            var pages = RaylibRenderer.PreparePages(atlas, mipmaps: false);
            phases.Mark("atlas pages prepared");
            // The prepared copies go to the card; the atlas lets go of its own, and painting the same
            // art again brings them back if they are ever read.
            atlas.ReleasePages(() => GameSprites.PackForWindow(paintScale).Pages);
            // Painting leaves tens of megabytes of garbage: collected here, while the window opens.
            StartupMemory.CollectGarbage();
            phases.Mark("start-up garbage collected");
            return (Atlas: atlas, Pages: pages);
        }, TaskContinuationOptions.ExecuteSynchronously);
        var glyphs = Task.Run(() => RaylibFont.Prepare(GameFonts.ReadAll()));

        // Opening the sound device takes a while (and may fail); it needs no window, so it overlaps too.
        var audioOpening = Task.Run(() => new RaylibAudioBackend(log));
        // The sound effects are synthesised on worker threads meanwhile, and the music once a device is there.
        _ = GameSounds.Shared.StartMaking();
        _ = audioOpening.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result.Available) _ = GameSounds.Shared.Music;
        }, TaskScheduler.Default);

        // The game scene is plain managed code: it is built on a worker of its own while the window
        // opens, for the viewport the asked-for window size gives. Nothing of it is touched here
        // until that build is over.
        var building = GameSetup.StartBuilding(() => GameSetup.Build(options, log, audioOpening, packing, assumed, phases));

        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(options.Dev ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Poplar");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("poplar: could not open a window (is a display available?)");
            return 1;
        }
        phases.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib.GetCurrentMonitor();
        if (!options.WindowSizeGiven) FitToMonitor(options, monitor);
        int refresh = Raylib.GetMonitorRefreshRate(monitor);
        Raylib.SetTargetFPS(options.VSync ? (refresh > 0 ? refresh : 60) : 0);

        var font = LoadFont(glyphs, log);
        phases.Mark("font");
        var renderer = new RaylibRenderer { Font = font };
        var viewport = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var pages = painting.Result.Pages;
        renderer.UploadAtlas(pages);
        phases.Mark("atlas uploaded");

        var game = building.GetAwaiter().GetResult();
        if (game.Viewport != viewport)
        {
            // The window did not come out at the size asked for: the board's scale depends on it, so the
            // scene is built again here for the real viewport (the first one is dropped unplayed).
            log.Info($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} instead of {options.WindowWidth}x{options.WindowHeight}; building the scene for it");
            // The dropped build's game goes with its runtime: the new runtime starts a fresh one.
            game = GameSetup.Build(options, log, audioOpening, packing, viewport, phases);
        }
        phases.Mark("scene built");
        var (runtime, input, settings, audio) = (game.Runtime, game.Input, game.Settings, game.Audio);
        // The game was built on the worker; from here on this thread runs it.
        using var onThisThread = runtime.Enter();
        // Read only on handheld platforms, so it could wait for the window.
        runtime.Screen.Dpi = MonitorDpi(monitor);
        var world = DrawingWorld.Of(runtime);
        world.Fonts = font;
        if (options.AimSweep) runtime.Input.Source = new AimSweep(runtime.Screen);

        var atlas = painting.Result.Atlas;
        runtime.Render = () =>
        {
            // Pictures a scene asked for after start-up (a level's backdrop) go to the card first.
            renderer.UploadAddedPages(atlas);
            world.RenderList.Build();
            renderer.DrawFrame(world.RenderList, viewport.X, viewport.Y, viewport.Width, viewport.Height);
        };

        try
        {
            var frameTimes = new List<double>(Math.Max(16, options.Frames));
            var frameClock = Stopwatch.StartNew();
            Stopwatch? running = null;
            int frame = 0;
            bool firstPresented = false, finished = false, scriptDone = false;

            // One frame of the window: input, the game's frame (of the given length, or the real one),
            // drawing, and the frame counting of --frames and --screenshot. False once the window is to close.
            bool Frame(float? length)
            {
                if (finished || Raylib.WindowShouldClose() || _quitRequested) return false;
                if (Raylib.IsWindowResized())
                {
                    viewport = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                }
                ApplyViewport(runtime, input, viewport);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                runtime.Tick(frame == 0 ? 0f : length ?? Raylib.GetFrameTime());
                frame++;

                bool last = (options.Frames > 0 && frame >= options.Frames)
                    || (scriptDone && options.Frames == 0 && options.Screenshot is not null);
                if (last && options.Screenshot is not null) SaveScreenshot(options.Screenshot, log);
                else if (runtime.Input.WasKeyPressed(Key.F12)) SaveScreenshot(ScreenshotPath(runtime.Clock.LocalNow()), log);
                Raylib.EndDrawing();

                double t = frameClock.Elapsed.TotalMilliseconds;
                frameClock.Restart();
                if (!firstPresented)
                {
                    firstPresented = true;
                    if (options.Timings)
                    {
                        phases.Mark("first frame presented");
                        Console.Error.WriteLine(BareWindow.FirstFrameLine(StartupPhases.SinceProcessStart(),
                            Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds));
                        Console.Error.WriteLine($"timings: start-up {phases} (painting took {GameArt.LastPaintMilliseconds:F0} ms)");
                        Console.Error.WriteLine($"timings: sprites painted at {paintScale:0.###}, atlas {string.Join(", ", renderer.PageSizes.Select(p => $"{p.Width}x{p.Height}"))}");
                    }
                    StartupMemory.Release();
                    running = Stopwatch.StartNew();
                }
                else frameTimes.Add(t);
                if (last) finished = true;
                if (options.Seconds > 0 && running!.Elapsed.TotalSeconds >= options.Seconds) finished = true;
                return !finished;
            }

            // A script or a recording plays frames of a fixed length, as "play" does, so the two agree.
            float? length = options.Script.Count > 0 || options.RecordFile is not null ? ScriptFrameTime : null;
            var overridable = new OverridableInput(runtime.Input.Source ?? input);
            runtime.Input.Source = overridable;
            Action? endRecording = null;
            if (options.RecordFile is not null)
            {
                var recorder = new SessionRecorder(runtime);
                overridable.DeviceRead += recorder.Observe;
                // Written as it goes, so a session that ends badly still leaves what was played.
                endRecording = StartRecording(recorder, options, log);
            }
            if (options.Script.Count > 0) PlayScript(runtime, overridable, log, options, () => Frame(length));
            scriptDone = true;

            while (Frame(length)) { }

            endRecording?.Invoke();
            if (options.Timings && frameTimes.Count > 0) ReportFrameTimes(frameTimes, world.RenderList, renderer);
            if (options.Timings) ReportManagedMemory();
        }
        finally
        {
            // GPU resources go before the window (and its GL context); the settings are flushed last.
            renderer.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            audio.Dispose();
            settings.Dispose();
        }
        if (settings.ProgressNotSaved)
        {
            // The failure was reported when it happened; the last line says what it cost.
            Console.Error.WriteLine($"poplar: progress was not saved to {SafeText.Escape(settings.FilePath, 200)}: {settings.SaveFailureReason}");
            return Game.Play.Bot.CommandResult.ProgressNotSaved;
        }
        return 0;
    }

    /// <summary>Length of a frame while a script plays or a session is recorded.</summary>
    private const float ScriptFrameTime = 1f / 60f;

    /// <summary>The window's frames as a script's frame host: each step shows its frame.</summary>
    private sealed class WindowFrames(GameRuntime runtime, ScriptedInput pointer, Log log, Func<bool> frame) : IFrameHost
    {
        public GameRuntime Runtime => runtime;
        public ScriptedInput Input => pointer;
        public Log Log => log;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
                if (!frame()) throw new WindowClosedException();
        }
    }

    private sealed class WindowClosedException : Exception;

    /// <summary>Plays the script in the window; the player takes over once it is done.</summary>
    private static void PlayScript(GameRuntime runtime, OverridableInput input, Log log, DesktopOptions options, Func<bool> frame)
    {
        input.Scripted = true;
        try
        {
            var driver = new PlayDriver(new WindowFrames(runtime, input.Script, log, frame), options.Now ?? DateTime.Now);
            var failure = driver.Run(options.Script);
            if (failure is not null) log.Warning($"script {options.ScriptFile}: {failure}");
            if (driver.Quit) _quitRequested = true;
        }
        catch (WindowClosedException) { }
        finally
        {
            input.Scripted = false;
            // The host's quit hooks again, in place of the driver's.
            Poplar.Game.GameContext.For(runtime).QuitRequested = () => _quitRequested = true;
        }
    }

    /// <summary>Writes the recording's header now and each step as it comes; the action returned ends it with the quit.</summary>
    private static Action StartRecording(SessionRecorder recorder, DesktopOptions options, Log log)
    {
        string path = options.RecordFile!;
        bool failed = false;
        void Write(string line, bool append)
        {
            if (failed) return;
            try
            {
                if (append) File.AppendAllText(path, line + "\n");
                else File.WriteAllText(path, line + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failed = true;
                log.Warning($"could not write the recording to {path}: {ex.Message}");
            }
        }
        Write(SessionRecorder.Header(options.Seed ?? 0), append: false);
        // A script played first is part of the session: the recording starts with its steps.
        foreach (var step in options.Script) Write(step.Text, append: true);
        recorder.Recorded += step => Write(step, append: true);
        return () =>
        {
            Write("quit", append: true);
            if (!failed) log.Info($"session recorded to {path}");
        };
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

    private static void FitToMonitor(DesktopOptions options, int monitor)
    {
        var (w, h) = DefaultWindowSize(options.WindowWidth, options.WindowHeight, Raylib.GetMonitorHeight(monitor));
        if ((w, h) == (options.WindowWidth, options.WindowHeight)) return;
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (Raylib.GetMonitorWidth(monitor) - w) / 2, (int)at.Y + (Raylib.GetMonitorHeight(monitor) - h) / 2);
    }

    private static void ApplyViewport(GameRuntime runtime, RaylibInput input, Letterbox v)
    {
        runtime.Screen.Width = v.Width;
        runtime.Screen.Height = v.Height;
        input.ViewportOffset = new Vector2(v.X, v.Y);
    }

    private static float MonitorDpi(int monitor)
    {
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib.GetMonitorWidth(monitor);
        if (mm <= 0 || px <= 0) return 96f;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 50f and <= 800f ? dpi : 96f;
    }

    private static RaylibFont LoadFont(Task<RaylibFont.Prepared> glyphs, Log log)
    {
        try
        {
            return new RaylibFont(glyphs.Result);
        }
        catch (Exception ex)
        {
            log.Warning($"font: {ex.GetBaseException().Message}; using the built-in font");
            return new RaylibFont();
        }
    }

    /// <summary>
    /// Opens the title, or with --level or --level-file starts the scene "game" straight on that level.
    /// A level file is played under the number given with --level, or else under the number after the
    /// last shipped level, so that leaving it leads to a real level.
    /// </summary>
    internal static void StartGame(GameRuntime runtime, DesktopOptions options)
    {
        Poplar.Game.Ads.AdvertSetup.Configure(runtime, options.ConfigFile, options.Feed, line => runtime.Log.Warning(line));
        Poplar.Game.GameContext.For(runtime).OpenLink = link => Poplar.Game.Ads.AdvertSetup.OpenWithDesktop(link, runtime.Log.Warning);
        GameBoot.Prepare(runtime);
        Poplar.Game.Play.GamePlay.DevMode = options.Dev;
        // "Quit" on the title and the map closes the window, as the close button does.
        Poplar.Game.GameContext.For(runtime).QuitRequested = () => _quitRequested = true;
        if (options.Level is null && options.LevelFile is null)
        {
            GameBoot.StartTitle(runtime);
            return;
        }
        int level = options.Level ?? creatorBall.OpenLevel(runtime.Settings);
        if (options.LevelFile is not null)
        {
            level = options.Level ?? EmbeddedLevelSource.ShippedCount + 1;
            string text;
            try { text = new FileLevelSource(options.LevelFile).LoadText(level); }
            catch (LevelLoadException e)
            {
                runtime.Log.Error(e.Message);
                text = "";
            }
            runtime.Resources.SetText(creatorBall.LevelPath(level), text);
        }
        GameBoot.StartLevel(runtime, level);
    }

    private static bool _quitRequested;

    private static string ScreenshotPath(DateTime when)
    {
        string dir = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) dir = Directory.GetCurrentDirectory();
        return Path.Combine(dir, $"poplar-{when:yyyyMMdd-HHmmss}.png");
    }

    private static void SaveScreenshot(string path, Log log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path)) log.Info($"screenshot saved to {path}");
            else log.Warning($"could not save the screenshot to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"could not save the screenshot to {path}: {ex.Message}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The managed heap as the last collection left it, and what the collector holds from the system.</summary>
    private static void ReportManagedMemory()
    {
        var info = GC.GetGCMemoryInfo();
        const double mb = 1024.0 * 1024.0;
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"timings: managed heap {info.HeapSizeBytes / mb:F1} MB, committed {info.TotalCommittedBytes / mb:F1} MB, " +
            $"{GC.CollectionCount(0)} collections, {System.Diagnostics.Process.GetCurrentProcess().Threads.Count} threads"));
    }

    private static void ReportFrameTimes(List<double> times, RenderList list, RaylibRenderer renderer) =>
        Console.Error.WriteLine(BareWindow.FrameTimesLine(times, $"; {list.Count} items in {renderer.LastBatches} batches"));
}
