using Poplar.Engine.Diagnostics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Raylib;
using Poplar.Engine.Runtime;
using Poplar.Engine.Storage;
using Poplar.Engine.Timing;
using Poplar.Game.Art;

namespace Poplar;

/// <summary>
/// The runtime and the scene the window plays, built without the window: settings read, runtime made
/// with the window's input and sound, the sprites pointed at the shared atlas and the game (or the
/// demo) started, for a given viewport. The host builds it on a worker while the window opens.
/// </summary>
internal sealed record GameSetup(GameRuntime Runtime, RaylibInput Input, SettingsStore Settings, RaylibAudioBackend Audio, Letterbox Viewport)
{
    /// <summary>
    /// Runs <paramref name="build"/> on a thread of its own (the worker pool is busy painting and
    /// synthesising then); the task ends with its result or its exception.
    /// </summary>
    public static Task<GameSetup> StartBuilding(Func<GameSetup> build)
    {
        var done = new TaskCompletionSource<GameSetup>(TaskCreationOptions.RunContinuationsAsynchronously);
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

    /// <summary>Builds everything for <paramref name="viewport"/>; it waits for the sound device and the atlas.</summary>
    public static GameSetup Build(DesktopOptions options, Log log, Task<RaylibAudioBackend> audioOpening,
        Task<Atlas> packing, Letterbox viewport, StartupPhases phases)
    {
        var settings = new SettingsStore(options.SettingsFile, log);
        var audio = audioOpening.GetAwaiter().GetResult();
        var input = new RaylibInput();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Random = new SeededRandom(options.Seed ?? (ulong)DateTime.Now.Ticks),
            Settings = settings,
            Audio = audio,
            Input = input,
            Log = log,
        });
        audio.Now = () => runtime.Clock.TimeAsDouble;
        if (options.Now is DateTime start)
        {
            // The game's local clock starts where --now says and runs on in real time.
            var opened = DateTime.Now;
            runtime.Clock.LocalNow = () => start + (DateTime.Now - opened);
        }
        else runtime.Clock.LocalNow = () => DateTime.Now;
        runtime.Screen.Platform = "desktop";
        runtime.Screen.Width = viewport.Width;
        runtime.Screen.Height = viewport.Height;
        input.ViewportOffset = new System.Numerics.Vector2(viewport.X, viewport.Y);
        phases.Mark("audio, runtime");

        var atlas = packing.GetAwaiter().GetResult();
        DrawingWorld.Of(runtime).WhiteSprite = atlas.White;
        GameSprites.Use(runtime, atlas);
        if (options.Demo) DemoScene.Build(runtime, atlas, options.DemoSprites);
        else DesktopHost.StartGame(runtime, options);
        phases.Mark("scene built on the worker");
        return new GameSetup(runtime, input, settings, audio, viewport);
    }
}
