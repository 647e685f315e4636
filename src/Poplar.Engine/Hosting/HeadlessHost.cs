using System.Numerics;
using Poplar.Engine.Audio;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Input;
using Poplar.Engine.Runtime;
using Poplar.Engine.Storage;
using Poplar.Engine.Timing;

namespace Poplar.Engine.Hosting;

/// <summary>
/// Runs a game with no window and no sound device: a manual clock, a scripted pointer and keys,
/// a seeded random source and a settings store of its own (in memory unless a file is given).
/// Tests and the command-line tools drive games through it.
/// </summary>
public sealed class HeadlessHost : IFrameHost, IDisposable
{
    private readonly ScriptedInput _input = new();

    public HeadlessHost(ulong seed = 1, string? settingsFile = null, int screenWidth = 540, int screenHeight = 960,
        bool strictErrors = true, float frameTime = 1f / 60f)
    {
        Log = new Log { MinimumLevel = LogLevel.Debug };
        Settings = new SettingsStore(settingsFile, Log);
        Audio = new NullAudioBackend();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Random = new SeededRandom(seed),
            Settings = Settings,
            Audio = Audio,
            Input = _input,
            Log = Log,
            StrictErrors = strictErrors,
        });
        Runtime.Screen.Width = screenWidth;
        Runtime.Screen.Height = screenHeight;
        Runtime.Screen.Platform = "headless";
        FrameTime = frameTime;
    }

    public GameRuntime Runtime { get; }
    public SettingsStore Settings { get; }
    public NullAudioBackend Audio { get; }
    public Log Log { get; }
    public ScriptedInput Input => _input;

    /// <summary>Length of one frame of <see cref="Step"/> and <see cref="RunFor"/>.</summary>
    public float FrameTime { get; set; }

    public Clock Clock => Runtime.Clock;

    /// <summary>Runs frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(FrameTime);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = Runtime.Clock.TimeAsDouble + seconds - 1e-9;
        while (Runtime.Clock.TimeAsDouble < end) Runtime.Tick(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="timeout"/> game seconds.</summary>
    public bool RunUntil(Func<bool> condition, float timeout = 10f)
    {
        double end = Runtime.Clock.TimeAsDouble + timeout;
        while (!condition())
        {
            if (Runtime.Clock.TimeAsDouble >= end) return false;
            Runtime.Tick(FrameTime);
        }
        return true;
    }

    public void LoadScene(string name)
    {
        Runtime.Scenes.LoadScene(name);
    }

    // ---- pointer in world units, through the main camera --------------------------------------

    private Camera MainCamera => Camera.Main(Runtime) ?? throw new InvalidOperationException("No camera tagged MainCamera.");

    public Vector2 WorldToScreen(Vector3 world) => MainCamera.WorldToScreenPoint(world);

    /// <summary>Moves the pointer to a screen pixel (takes effect at the next frame's snapshot).</summary>
    public void PointerAtScreen(Vector2 screen) => _input.Position = screen;

    public void PointerAt(Vector3 world) => _input.Position = WorldToScreen(world);

    public void PointerDown(Vector3 world)
    {
        PointerAt(world);
        _input.Down = true;
    }

    public void PointerUp() => _input.Down = false;

    public void PointerUp(Vector3 world)
    {
        PointerAt(world);
        _input.Down = false;
    }

    /// <summary>Press at a point, hold for some frames, release, and run one frame for the release.</summary>
    public void Tap(Vector3 world, int holdFrames = 2)
    {
        PointerDown(world);
        Step(holdFrames);
        PointerUp(world);
        Step();
    }

    public void KeyDown(Key k) => _input.SetKey(k, true);

    public void KeyUp(Key k) => _input.SetKey(k, false);

    /// <summary>Saves the settings; the runtime stops being this thread's current one.</summary>
    public void Dispose()
    {
        Settings.Dispose();
        Runtime.StopBeingCurrent();
    }
}

/// <summary>
/// Something that runs a game's frames one at a time with a pointer a script holds: the headless host,
/// or a window playing a script. Tools that play a game (the bot, the session driver) work through it.
/// </summary>
public interface IFrameHost
{
    GameRuntime Runtime { get; }

    /// <summary>The pointer and keys the script sets; the next frame reads them.</summary>
    ScriptedInput Input { get; }

    Log Log { get; }

    /// <summary>Runs frames (in a window: draws and shows each of them).</summary>
    void Step(int frames = 1);

    // The pointer placed in world units, through the main camera.

    Vector2 WorldToScreen(Vector3 world) =>
        (Camera.Main(Runtime) ?? throw new InvalidOperationException("No camera tagged MainCamera.")).WorldToScreenPoint(world);

    void PointerAtScreen(Vector2 screen) => Input.Position = screen;

    void PointerAt(Vector3 world) => Input.Position = WorldToScreen(world);

    void PointerDown(Vector3 world)
    {
        PointerAt(world);
        Input.Down = true;
    }

    void PointerUp() => Input.Down = false;

    void PointerUp(Vector3 world)
    {
        PointerAt(world);
        Input.Down = false;
    }
}
