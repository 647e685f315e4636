using System.CommandLine;
using System.Globalization;
using Poplar.Engine.Diagnostics;
using Poplar.Game.Level;

namespace Poplar.Cli;

/// <summary>The window's options: the top of the command line, run when no subcommand is named.</summary>
public static class WindowCommandLine
{
    private static readonly Option<(int W, int H)?> Window = OptionKinds.Valued<(int W, int H)?>("--window",
        "Window size in pixels (default 540x960).", "WxH", (text, r) =>
        {
            var parts = text.Split('x', 'X');
            if (parts.Length == 2 && Positive(parts[0], out int w) && Positive(parts[1], out int h)) return (w, h);
            r.AddError($"--window expects WIDTHxHEIGHT, like 540x960 (got {LogText.Quote(text)})");
            return null;
        });
    private static readonly Option<int?> Frames = OptionKinds.Positive("--frames", "Run N frames and exit.", "a positive number");
    private static readonly Option<string?> Screenshot = OptionKinds.File("--screenshot", "Save the last frame as a PNG and exit (after --frames N, else after one frame).");
    private static readonly Option<string?> Settings = OptionKinds.File("--settings", "Settings and progress file to use instead of the player's own.");
    private static readonly Option<ulong?> Seed = OptionKinds.Seed("--seed", "Seed of the random source, to replay the same game.");
    private static readonly Option<int?> Level = OptionKinds.Positive("--level", "Start straight into level N (with --level-file, the number the file plays under).", "a level number");
    private static readonly Option<string?> LevelFile = OptionKinds.File("--level-file", "Play a level file from disk; its progress is kept in memory unless --settings is given.");
    private static readonly Option<bool> Demo = OptionKinds.Flag("--demo", "Show the drawing-model demo instead of the game.");
    private static readonly Option<int?> DemoSprites = OptionKinds.Positive("--demo-sprites", "The demo with N bubbles.", "a number from 1 to 20000", max: 20000);
    private static readonly Option<bool> Dev = OptionKinds.Flag("--dev", "Development keys and overlays; the log is shown on standard error.");
    private static readonly Option<bool> Log = OptionKinds.Flag("--log", "Show the log on standard error as well as in its file.");
    private static readonly Option<bool> NoVSync = OptionKinds.Flag("--no-vsync", "Draw as fast as possible (for measurements).");
    private static readonly Option<bool> Timings = OptionKinds.Flag("--timings", "Print start-up and frame-time figures to standard error.");

    public static RootCommand Create(Terminal terminal)
    {
        var root = new RootCommand("Poplar, a bubble shooter. Without a command, plays in a window.")
        {
            Window, Frames, Screenshot, Settings, Seed, Level, LevelFile, Demo, DemoSprites, Dev, Log, NoVSync, Timings,
        };
        // A shipped level must exist; with a level file, --level only names the number it plays under.
        root.Validators.Add(r =>
        {
            if (OptionKinds.TryGet(r, Level, out int? given) && given is int level && r.GetResult(LevelFile) is null
                && !EmbeddedLevelSource.Exists(level))
                r.AddError($"--level {level}: there is no such level (the levels are 1 to {EmbeddedLevelSource.ShippedCount})");
        });
        root.SetAction(parse => Desktop.Run(Read(parse), terminal));
        return root;
    }

    /// <summary>The window's options from a parse without errors.</summary>
    public static DesktopOptions Read(ParseResult parse)
    {
        var o = new DesktopOptions
        {
            Frames = parse.GetValue(Frames) ?? 0,
            Screenshot = parse.GetValue(Screenshot),
            SettingsPath = parse.GetValue(Settings),
            Seed = parse.GetValue(Seed),
            Level = parse.GetValue(Level),
            LevelFile = parse.GetValue(LevelFile),
            Demo = parse.GetValue(Demo),
            Dev = parse.GetValue(Dev),
            Log = parse.GetValue(Log),
            VSync = !parse.GetValue(NoVSync),
            Timings = parse.GetValue(Timings),
        };
        if (parse.GetValue(Window) is var (w, h))
        {
            o.WindowWidth = w;
            o.WindowHeight = h;
        }
        if (parse.GetValue(DemoSprites) is int sprites)
        {
            o.DemoSprites = sprites;
            o.Demo = true;
        }
        if (o.Screenshot is not null && o.Frames == 0) o.Frames = 1;
        return o;
    }

    private static bool Positive(string s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;
}
