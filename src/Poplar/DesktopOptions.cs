namespace Poplar;

/// <summary>The window's options, as the command line gives them.</summary>
public sealed class DesktopOptions
{
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>Run this many frames and exit (0 = until the window closes).</summary>
    public int Frames { get; set; }
    /// <summary>Run this many seconds after the first frame and exit (0 = until the window closes).</summary>
    public double Seconds { get; set; }
    /// <summary>Frame times are counted from this many seconds after the first frame on (for measurements).</summary>
    public double TimingsAfter { get; set; }
    /// <summary>Hold the pointer down and sweep it from side to side, as a player aiming does (for measurements).</summary>
    public bool AimSweep { get; set; }
    /// <summary>Draw every frame instead of on demand (for measurements and comparisons).</summary>
    public bool EveryFrame { get; set; }
    /// <summary>With <see cref="AimSweep"/>: the frame at which the pointer lets go, firing (0: never).</summary>
    public int FireAt { get; set; }
    /// <summary>Draw each frame drawn in full instead of only what changed (for comparisons).</summary>
    public bool RedrawAll { get; set; }
    /// <summary>Keep the last picture in a render texture even where the window's back buffer could keep it (for comparisons).</summary>
    public bool RenderTexture { get; set; }
    /// <summary>Frames drawn a second while only ambient loops change (0: the window's default).</summary>
    public int AmbientFps { get; set; }
    /// <summary>Every frame runs the game 1/60 s, whatever time passed (for comparisons).</summary>
    public bool FixedStep { get; set; }
    public string? Screenshot { get; set; }
    public string? SettingsPath { get; set; }

    /// <summary>
    /// The settings file the window plays with: the one given with --settings, else the player's own,
    /// except while a level file is played: that keeps its progress in memory, so trying out a level
    /// neither moves the player's open level nor stores stars under a level number that is not theirs.
    /// Null means a store in memory.
    /// </summary>
    public string? SettingsFile =>
        SettingsPath ?? (LevelFile is null ? Poplar.Engine.Storage.SettingsStore.DefaultPath() : null);
    public ulong? Seed { get; set; }
    public int? Level { get; set; }
    /// <summary>A level file on disk to play instead of a shipped level.</summary>
    public string? LevelFile { get; set; }
    /// <summary>Show the drawing demo instead of the game.</summary>
    public bool Demo { get; set; }
    /// <summary>Development keys and overlays; the log is shown on standard error too.</summary>
    public bool Dev { get; set; }
    /// <summary>The log is shown on standard error too.</summary>
    public bool Log { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Number of bubbles in the demo scene (0 = its default board).</summary>
    public int DemoSprites { get; set; }
    /// <summary>Print start-up and frame-time figures to standard error.</summary>
    public bool Timings { get; set; }
    /// <summary>Whether --window gave the size (otherwise the window fits the screen it opens on).</summary>
    public bool WindowSizeGiven { get; set; }
    /// <summary>A session script to play in the window (the steps of "play").</summary>
    public string? ScriptFile { get; set; }
    public IReadOnlyList<Poplar.Game.Play.Driver.ScriptStep> Script { get; set; } = [];
    /// <summary>Where to write what the player does, as a script "play" replays.</summary>
    public string? RecordFile { get; set; }
    /// <summary>The local time the game starts at (a script's clock steps move it on).</summary>
    public DateTime? Now { get; set; }
    /// <summary>An advert configuration file to use instead of the shipped one.</summary>
    public string? ConfigFile { get; set; }
    /// <summary>The cross-promotion feed's address, instead of the configuration's.</summary>
    public string? Feed { get; set; }

    /// <summary>The window's options from its command line; null with one line in <paramref name="error"/> for a bad one.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error) => Cli.WindowCommandLine.Parse(args, out error);
}
