using Poplar.Engine.Diagnostics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Raylib;
using Poplar.Engine.Runtime;
using Poplar.Engine.Storage;
using Poplar.Engine.Timing;
using Poplar.Game.Art;
using Poplar.Game.Board;
using Poplar.Engine.Hosting;
using Poplar.Engine.Input;
using Poplar.Game.Level;
using Poplar.Game.Play.Driver;
using Poplar.Game.Scenes;
using Poplar.Game.Sound;

namespace Poplar;

/// <summary>
/// The game as the window plays it: its art, font and sound for the host, and a runtime built with
/// the window's input and sound, the settings read, the sprites pointed at the shared atlas and the
/// game (or the demo) started on the level asked for.
/// </summary>
public sealed class DesktopGame(DesktopOptions options, Log log) : IDesktopGame
{
    private volatile bool _quitRequested;
    private float _paintScale = 1f;
    private DateTime? _recordStart;

    /// <summary>Plays the game in a window; the exit code of the process.</summary>
    public static int Run(DesktopOptions options, Log log, TextWriter output, TextWriter error)
    {
        // A recording names the seed it was played with, so that "play" replays it.
        if (options.RecordFile is not null) options.Seed ??= (ulong)DateTime.Now.Ticks;
        var host = new RaylibHost(new RaylibHostOptions
        {
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            FitToMonitor = !options.WindowSizeGiven,
            VSync = options.VSync,
            EveryFrame = options.EveryFrame,
            RedrawAll = options.RedrawAll,
            RenderTexture = options.RenderTexture,
            AmbientInterval = options.AmbientFps > 0 ? 1.0 / options.AmbientFps : Poplar.Engine.Drawing.DrawPacer.DefaultAmbientInterval,
            FixedStep = options.FixedStep,
            Frames = options.Frames,
            Seconds = options.Seconds,
            TimingsAfter = options.TimingsAfter,
            Screenshot = options.Screenshot,
            Dev = options.Dev,
            Timings = options.Timings,
            Report = error,
            Notices = output,
            PicturesFolder = UserFolders.Pictures() ?? Directory.GetCurrentDirectory(),
            CaptureFolder = UserFolders.State() is { } state ? Path.Combine(state, "raylib-capture") : null,
            LocalNow = () => DateTime.Now,
        }, log);
        return host.Run(new DesktopGame(options, log));
    }

    public Task<Atlas> StartPreparing(Letterbox viewport)
    {
        // The sprites are painted at the size the window shows them (see GameArt.ScaleForView): those
        // the first frame shows now, the rest once it is on screen. The demo draws from all of them.
        _paintScale = GameArt.ScaleForView(viewport.Height);
        // The sound effects too wait for the first frame: the scene takes them unmade.
        GameSounds.Shared.HoldWorkers();
        var first = options.Demo ? null
            : options.Level is null && options.LevelFile is null ? FirstScreens.Title
            : FirstScreens.Level;
        return _packing = GameSprites.StartLoadingFor(_paintScale, first);
    }

    private Task<Atlas>? _packing;
    private volatile bool _soundDevice;

    public void FirstFrameShown()
    {
        // The music first, on a worker of its own: a level on screen already waits to play it.
        if (_soundDevice) GameSounds.Shared.StartMakingMusic(evenIfHeld: true);
        // The rest of the art, then the sound effects (each is made when first played if it comes to that
        // sooner), on one worker beside the window's thread: the software rasteriser wants the other cores.
        var atlas = _packing!.Result;
        var worker = new Thread(() =>
        {
            try
            {
                atlas.PaintLater();
                GameSounds.Shared.All();
                // The painting and the synthesis leave megabytes of garbage behind (canvases, float
                // samples) that the collector would keep for a long while: given back, as after start-up.
                StartupMemory.Release();
            }
            catch (Exception ex)
            {
                // What failed here fails again, with the same message, where the picture or the sound is needed.
                log.Warning($"painting the art after the first frame: {ex.GetBaseException().Message}");
            }
        })
        {
            IsBackground = true,
            Name = "art after the first frame",
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
    }

    public IReadOnlyList<RgbaImage> RepaintPages() => GameSprites.PackForWindow(_paintScale).Pages;

    public byte[]? ReadFont() => GameFonts.ReadAll();

    public void SoundDeviceOpened(RaylibAudioBackend audio)
    {
        // The music is made once the first frame is on screen (see FirstFrameShown).
        _soundDevice = audio.Available;
        // Nothing will be heard: the clips are kept as their lengths only.
        if (!audio.Available) GameSounds.Shared.KeepLengthsOnly();
    }

    public bool QuitRequested => _quitRequested;

    public string? StartupNote => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"painting took {GameArt.LastPaintMilliseconds:F1} ms, sprites painted at {_paintScale:0.###}, {LaterNote()}");

    private string LaterNote() => _packing is { IsCompletedSuccessfully: true } p && p.Result.LaterSprites.Count() is int later and > 0
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{later} of {GameArt.SharedNames.Count} left for after the first frame")
        : "all before the first frame";

    public GameRuntime Build(DesktopBuild build)
    {
        var settings = new SettingsStore(options.SettingsFile, log);
        var audio = build.Audio.GetAwaiter().GetResult();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Random = new SeededRandom(options.Seed ?? (ulong)DateTime.Now.Ticks),
            Settings = settings,
            Audio = audio,
            Input = build.Input,
            Log = log,
        });
        audio.Now = () => runtime.Clock.TimeAsDouble;
        if (options.RecordFile is not null)
        {
            // A recorded session reads its clock from game time, as "play" does, so that its waits
            // replay to the same clock; the recording names the time it started at.
            var begin = options.Now ?? DateTime.Now;
            double t0 = runtime.Clock.TimeAsDouble;
            _recordStart = begin;
            runtime.Clock.LocalNow = () => begin + TimeSpan.FromSeconds(runtime.Clock.TimeAsDouble - t0);
        }
        else if (options.Now is DateTime start)
        {
            // The game's local clock starts where --now says and runs on in real time.
            var opened = DateTime.Now;
            runtime.Clock.LocalNow = () => start + (DateTime.Now - opened);
        }
        else runtime.Clock.LocalNow = () => DateTime.Now;
        runtime.Screen.Platform = "desktop";
        runtime.Screen.Width = build.Viewport.Width;
        runtime.Screen.Height = build.Viewport.Height;
        build.Input.ViewportOffset = new System.Numerics.Vector2(build.Viewport.X, build.Viewport.Y);
        build.Phases.Mark("audio, runtime");

        var atlas = build.Atlas.GetAwaiter().GetResult();
        DrawingWorld.Of(runtime).WhiteSprite = atlas.White;
        GameSprites.Use(runtime, atlas);
        if (options.Demo) DemoScene.Build(runtime, atlas, options.DemoSprites);
        else StartGame(runtime);
        build.Phases.Mark("scene built on the worker");
        return runtime;
    }

    // The dropped build's game goes with its runtime: the new runtime starts a fresh one.
    public void Drop(GameRuntime runtime) => runtime.Settings.Dispose();

    public int Closed(GameRuntime runtime)
    {
        var settings = runtime.Settings;
        settings.Dispose();
        if (!settings.ProgressNotSaved) return 0;
        // The failure was reported when it happened; the last line says what it cost.
        log.Error($"progress was not saved to {SafeText.Escape(settings.FilePath, 200)}: {settings.SaveFailureReason}");
        return Poplar.Game.Play.Bot.CommandResult.ProgressNotSaved;
    }

    // The advert configuration, read for the first build.
    private Poplar.Game.Ads.LevelEditorBase? _adverts;

    /// <summary>
    /// Opens the title, or with --level or --level-file starts the scene "game" straight on that level.
    /// A level file is played under the number given with --level, or else under the number after the
    /// last shipped level, so that leaving it leads to a real level.
    /// </summary>
    private void StartGame(GameRuntime runtime)
    {
        // Read once: a window that comes out at another size builds its game again, and the file's
        // problem is told once.
        _adverts ??= Poplar.Game.Ads.AdvertSetup.Load(options.ConfigFile, options.Feed, line => runtime.Log.Warning(line));
        Poplar.Game.GameContext.For(runtime).AdConfig = _adverts;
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

    /// <summary>Length of a frame while a script plays or a session is recorded.</summary>
    private const float ScriptFrameTime = 1f / 60f;

    /// <summary>
    /// Plays the window: the script first if there is one (the player takes over once it is done),
    /// recording what is played if asked, with frames of a fixed length while a script plays or a
    /// session is recorded, as "play" has them, so the two agree.
    /// </summary>
    public void Play(GameRuntime runtime, DesktopFrames frames)
    {
        if (options.AimSweep) runtime.Input.Source = new AimSweep(runtime.Screen, options.FireAt);
        float? length = options.Script.Count > 0 || options.RecordFile is not null ? ScriptFrameTime : null;
        var overridable = new OverridableInput(runtime.Input.Source ?? throw new InvalidOperationException("the window's runtime has no input"));
        runtime.Input.Source = overridable;
        Action? endRecording = null;
        if (options.RecordFile is not null)
        {
            var recorder = new SessionRecorder(runtime);
            overridable.DeviceRead += recorder.Observe;
            // Written as it goes, so a session that ends badly still leaves what was played.
            endRecording = StartRecording(recorder);
        }
        if (options.Script.Count > 0) PlayScript(runtime, overridable, () => frames.Next(length));
        frames.ScriptDone();
        while (frames.Next(length)) { }
        endRecording?.Invoke();
    }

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

    private void PlayScript(GameRuntime runtime, OverridableInput input, Func<bool> frame)
    {
        input.Scripted = true;
        try
        {
            var driver = new PlayDriver(new WindowFrames(runtime, input.Script, log, frame), runtime.Clock.LocalNow());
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
    private Action StartRecording(SessionRecorder recorder)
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
        Write(SessionRecorder.NowHeader(_recordStart ?? DateTime.Now), append: true);
        // A script played first is part of the session: the recording starts with its steps.
        foreach (var step in options.Script) Write(step.Text, append: true);
        recorder.Recorded += step => Write(step, append: true);
        return () =>
        {
            recorder.Finish();
            Write("quit", append: true);
            if (!failed) log.Info($"session recorded to {path}");
        };
    }
}
