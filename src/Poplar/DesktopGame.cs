using Poplar.Engine.Diagnostics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Raylib;
using Poplar.Engine.Runtime;
using Poplar.Engine.Storage;
using Poplar.Engine.Timing;
using Poplar.Game.Art;
using Poplar.Game.Board;
using Poplar.Game.Level;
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

    /// <summary>Plays the game in a window; the exit code of the process.</summary>
    public static int Run(DesktopOptions options, Log log, TextWriter output, TextWriter error)
    {
        var host = new RaylibHost(new RaylibHostOptions
        {
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            VSync = options.VSync,
            Frames = options.Frames,
            Screenshot = options.Screenshot,
            Dev = options.Dev,
            Timings = options.Timings,
            Report = error,
            Notices = output,
            PicturesFolder = UserFolders.Pictures() ?? Directory.GetCurrentDirectory(),
            LocalNow = () => DateTime.Now,
        }, log);
        return host.Run(new DesktopGame(options, log));
    }

    public Task<Atlas> StartPreparing()
    {
        // The sound effects are synthesised on workers too, and the music once a device is there.
        _ = GameSounds.Shared.StartMaking();
        return GameSprites.StartLoading();
    }

    public IReadOnlyList<RgbaImage> RepaintPages() => GameSprites.Pack(GameArt.PaintAll()).Pages;

    public byte[]? ReadFont() => GameFonts.ReadAll();

    public void SoundDeviceOpened(RaylibAudioBackend audio)
    {
        if (audio.Available) _ = Task.Run(() => GameSounds.Shared.Music);
    }

    public bool QuitRequested => _quitRequested;

    public string? StartupNote => $"painting took {GameArt.LastPaintMilliseconds:F0} ms";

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
        runtime.Clock.LocalNow = () => DateTime.Now;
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

    public void Drop(GameRuntime runtime)
    {
        // The dropped build's managers and listeners live on in the game's statics: cleared first,
        // as for a fresh process.
        Poplar.Game.GameStatics.Reset();
        runtime.Settings.Dispose();
    }

    public void Closed(GameRuntime runtime) => runtime.Settings.Dispose();

    /// <summary>
    /// Starts the scene "game" on the level asked for, or the one stored under "OpenLevel". A level file
    /// is played under the number given with --level, or else under the number after the last shipped
    /// level, so that leaving it leads to a real level.
    /// </summary>
    private void StartGame(GameRuntime runtime)
    {
        GameBoot.Prepare(runtime);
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
        Poplar.Game.Play.GamePlay.DevMode = options.Dev;
        // "Quit" on the game-over window closes the window while there is no level map to go back to.
        Poplar.Game.Play.PlayWindows.QuitRequested = () => _quitRequested = true;
        GameBoot.StartLevel(runtime, level);
    }
}
