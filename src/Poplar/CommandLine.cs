using System.Globalization;

namespace Poplar;

/// <summary>The window's command-line options.</summary>
public sealed class DesktopOptions
{
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>Run this many frames and exit (0 = until the window closes).</summary>
    public int Frames { get; set; }
    /// <summary>Run this many seconds after the first frame and exit (0 = until the window closes).</summary>
    public double Seconds { get; set; }
    /// <summary>Hold the pointer down and sweep it from side to side, as a player aiming does (for measurements).</summary>
    public bool AimSweep { get; set; }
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
    public bool Dev { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Number of bubbles in the demo scene (0 = its default board).</summary>
    public int DemoSprites { get; set; }
    /// <summary>Print start-up and frame-time figures to standard error.</summary>
    public bool Timings { get; set; }
    public bool Help { get; set; }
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

    public const string Usage =
        "usage: poplar [--window WxH] [--frames N] [--screenshot FILE] [--settings FILE] [--seed N] [--level N]\n" +
        "              [--level-file FILE] [--script-file FILE] [--record FILE] [--now TIME]\n" +
        "              [--config FILE] [--feed URL]\n" +
        "              [--demo] [--dev] [--no-vsync] [--demo-sprites N] [--timings] [--seconds N] [--aim-sweep]\n" +
        "       poplar sim|validate|bench|play ...\n" +
        "       poplar bare-window [--window WxH] [--frames N] [--seconds N] [--no-vsync]";

    /// <summary>Parses the options; on a bad argument returns null and sets <paramref name="error"/> to one line.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--window":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !PositiveInt(parts[0], out int w) || !PositiveInt(parts[1], out int h))
                    {
                        error = $"--window expects WIDTHxHEIGHT, like 540x960 (got '{v}')";
                        return null;
                    }
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.WindowSizeGiven = true;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!PositiveInt(v, out int n)) { error = $"--frames expects a positive number (got '{v}')"; return null; }
                    o.Frames = n;
                    break;
                }
                case "--seconds":
                {
                    var v = Value();
                    if (!PositiveInt(v, out int n)) { error = $"--seconds expects a positive number (got '{v}')"; return null; }
                    o.Seconds = n;
                    break;
                }
                case "--aim-sweep": o.AimSweep = true; break;
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) { error = "--screenshot expects a file name"; return null; }
                    o.Screenshot = v;
                    break;
                }
                case "--settings":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) { error = "--settings expects a file name"; return null; }
                    o.SettingsPath = v;
                    break;
                }
                case "--config":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) { error = "--config expects a file name"; return null; }
                    o.ConfigFile = v;
                    break;
                }
                case "--feed":
                {
                    var v = Value();
                    if (v is null) { error = "--feed expects an http or https address"; return null; }
                    error = Poplar.Game.Ads.AdvertSetup.CheckFeed(v);
                    if (error is not null) return null;
                    o.Feed = v;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    { error = $"--seed expects a whole number (got '{v}')"; return null; }
                    o.Seed = seed;
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    if (!PositiveInt(v, out int n)) { error = $"--level expects a level number (got '{v}')"; return null; }
                    o.Level = n;
                    break;
                }
                case "--level-file":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) { error = "--level-file expects a file name"; return null; }
                    o.LevelFile = v;
                    break;
                }
                case "--script-file":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) { error = "--script-file expects a file name"; return null; }
                    string text;
                    try { text = File.ReadAllText(v); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    { error = $"cannot read the script file {v}: {e.Message}"; return null; }
                    if (!Poplar.Game.Play.Driver.ScriptStep.TryParseScript(text, out var steps, out var problem))
                    { error = $"{v}: {problem}"; return null; }
                    o.ScriptFile = v;
                    o.Script = steps;
                    o.Seed ??= Poplar.Game.Play.Driver.ScriptStep.SeedOf(text);
                    break;
                }
                case "--record":
                {
                    var v = Value();
                    if (string.IsNullOrEmpty(v)) { error = "--record expects a file name"; return null; }
                    o.RecordFile = v;
                    break;
                }
                case "--now":
                {
                    var v = Value();
                    if (v is null || !Poplar.Game.Play.Driver.ScriptStep.TryParseTime(v, out var now))
                    { error = $"--now expects a local time like 2027-01-03T10:00:00 (got '{v}')"; return null; }
                    o.Now = now;
                    break;
                }
                case "--demo": o.Demo = true; break;
                case "--demo-sprites":
                {
                    var v = Value();
                    if (!PositiveInt(v, out int n) || n > 20000) { error = $"--demo-sprites expects a number from 1 to 20000 (got '{v}')"; return null; }
                    o.DemoSprites = n;
                    o.Demo = true;
                    break;
                }
                case "--dev": o.Dev = true; break;
                case "--no-vsync": o.VSync = false; break;
                case "--timings": o.Timings = true; break;
                case "--help" or "-h": o.Help = true; break;
                default:
                    error = $"unknown argument '{a}' (see --help)";
                    return null;
            }
        }
        // With a script, a screenshot without --frames is taken once the script is done.
        if (o.Screenshot is not null && o.Frames == 0 && o.Script.Count == 0) o.Frames = 1;
        // A shipped level must exist; with a level file, --level only names the number it plays under.
        if (o.Level is int level && o.LevelFile is null && !Poplar.Game.Level.EmbeddedLevelSource.Exists(level))
        {
            error = $"--level {level}: there is no such level (the levels are 1 to {Poplar.Game.Level.EmbeddedLevelSource.ShippedCount})";
            return null;
        }
        return o;
    }

    private static bool PositiveInt(string? s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;
}
