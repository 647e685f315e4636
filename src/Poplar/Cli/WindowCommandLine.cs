/*
 * Defines the root command, which opens the game's window, and turns its command line into
 * DesktopOptions. Create builds the command for a real run, whose action calls Read and then
 * Desktop.Run; the static Parse builds the same command but stops at the options or one line of
 * error. Single values are checked by each option's own parser, while rules that span options or
 * need a level file sit in the validator added in Build. Read comes last and settles how options
 * affect one another. The internal static factories build options that other commands can take
 * too.
 */
using System.CommandLine;
using System.Globalization;
using Poplar.Engine.Diagnostics;
using Poplar.Game.Level;
using Poplar.Game.Play.Driver;

namespace Poplar.Cli;

/// <summary>The window's options: the top of the command line, run when no subcommand is named.</summary>
public sealed class WindowCommandLine
{
    private readonly Option<(int W, int H)?> Window = WindowSize();
    private readonly Option<int?> Frames = OptionKinds.Positive("--frames", "Run N frames and exit.", "a positive number");
    private readonly Option<int?> Seconds = OptionKinds.Positive("--seconds", "Run N seconds after the first frame and exit.", "a positive number");
    private readonly Option<int?> TimingsAfter = OptionKinds.Positive("--timings-after", "With --timings: count frame times from N seconds after the first frame on (for measurements).", "a positive number");
    private readonly Option<bool> AimSweep = OptionKinds.Flag("--aim-sweep", "Hold the pointer down and sweep it from side to side (for measurements).");
    private readonly Option<int?> FireAt = OptionKinds.Positive("--fire-at", "With --aim-sweep: let go at frame N, firing, and leave the pointer up (for comparisons).", "a frame number");
    private readonly Option<bool> RedrawAll = OptionKinds.Flag("--redraw-all", "Draw each frame drawn in full, keeping no picture of the last one (for comparisons).");
    private readonly Option<bool> RenderTexture = OptionKinds.Flag("--render-texture", "Keep the last picture in a render texture, as on a graphics card, even on a software rasteriser (for comparisons).");
    private readonly Option<bool> EveryFrame = OptionKinds.Flag("--every-frame", "Draw every frame, not only when something changed (for measurements).");
    /// <summary>
    /// Left out, this reaches DesktopOptions as 0, not as the 10 named in the help; the default is
    /// not filled in by Read.
    /// </summary>
    private readonly Option<int?> AmbientFps = OptionKinds.Positive("--ambient-fps", "Frames drawn a second while only ambient loops move (default 10).", "a number from 1 to 240", max: 240);
    private readonly Option<bool> FixedStep = OptionKinds.Flag("--fixed-step", "Run the game 1/60 s each frame, whatever time passed (for comparisons).");
    /// <summary>
    /// The script is read and parsed as part of parsing the command line, so a missing file or a
    /// bad step is a command-line error and no window opens. Path, steps and seed travel on
    /// together as one ScriptFile, which saves Read from opening the file again.
    /// </summary>
    private readonly Option<ScriptFile?> Script = OptionKinds.Valued<ScriptFile?>("--script-file",
        "Play a session script in the window (the steps of \"play\"); the player takes over once it is done.", "FILE", (path, r) =>
        {
            if (string.IsNullOrWhiteSpace(path)) { r.AddError("--script-file expects a file name"); return null; }
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                r.AddError($"cannot read the script file {SafeText.Quote(path)}: {e.Message}");
                return null;
            }
            if (!ScriptStep.TryParseScript(text, out var steps, out var problem)) { r.AddError($"{path}: {problem}"); return null; }
            return new ScriptFile(path, steps, ScriptStep.SeedOf(text));
        });
    private readonly Option<string?> Record = OptionKinds.File("--record", "Write what the player does to FILE, as a script \"play\" replays.");
    private readonly Option<DateTime?> Now = OptionKinds.Valued<DateTime?>("--now", "The local time the game starts at, like 2027-01-03T10:00:00.", "TIME", (text, r) =>
    {
        // Null is also what Read gets when --now is absent, so it is the added error, not the
        // null, that marks a bad time.
        if (ScriptStep.TryParseTime(text, out var now)) return now;
        r.AddError($"--now expects a local time like 2027-01-03T10:00:00 (got {SafeText.Quote(text)})");
        return null;
    });
    private readonly Option<string?> Screenshot = OptionKinds.File("--screenshot", "Save the last frame as a PNG and exit (after --frames N, else after one frame).");
    private readonly Option<string?> Settings = OptionKinds.File("--settings", "Settings and progress file to use instead of the player's own.");
    /// <summary>
    /// Has no default here: a null seed is what lets Read take the one named in a script.
    /// </summary>
    private readonly Option<ulong?> Seed = OptionKinds.Seed("--seed", "Seed of the random source, to replay the same game.");
    private readonly Option<int?> Level = OptionKinds.Positive("--level", "Start straight into level N (with --level-file, the number the file plays under).", "a level number");
    /// <summary>
    /// The rule about progress is carried out by DesktopOptions.SettingsFile, which uses the
    /// player's own file only when neither --settings nor a level file was given.
    /// </summary>
    private readonly Option<string?> LevelFile = OptionKinds.File("--level-file", "Play a level file from disk; its progress is kept in memory unless --settings is given.");
    private readonly Option<string?> Config = ConfigOption();
    private readonly Option<string?> Feed = FeedOption();
    private readonly Option<bool> Demo = OptionKinds.Flag("--demo", "Show the drawing-model demo instead of the game.");
    private readonly Option<int?> DemoSprites = OptionKinds.Positive("--demo-sprites", "The demo with N bubbles.", "a number from 1 to 20000", max: 20000);
    private readonly Option<bool> Dev = OptionKinds.Flag("--dev", "Development keys and overlays; the log is shown on standard error.");
    private readonly Option<bool> Log = OptionKinds.Flag("--log", "Show the log on standard error as well as in its file.");
    private readonly Option<bool> NoVSync = OptionKinds.Flag("--no-vsync", "Draw as fast as possible (for measurements).");
    private readonly Option<bool> Timings = OptionKinds.Flag("--timings", "Print start-up and frame-time figures to standard error.");

    /// <summary>A new definition: each command line gets options of its own, so parses on several threads share nothing.</summary>
    public static RootCommand Create(Terminal terminal) => new WindowCommandLine().Build(terminal);

    private RootCommand Build(Terminal terminal)
    {
        var root = new RootCommand("Poplar, a bubble shooter. Without a command, plays in a window.")
        {
            HelpName = "poplar",
        };
        // A new option needs an entry here as well as its field: one that is not added to the root
        // is not recognised on the command line.
        foreach (var option in new Option[]
        {
            Window, Frames, Seconds, Screenshot, Settings, Seed, Level, LevelFile, Script, Record, Now, Config, Feed, Demo, DemoSprites, Dev, Log, NoVSync,
            Timings, TimingsAfter, AimSweep, FireAt, EveryFrame, RedrawAll, RenderTexture, AmbientFps, FixedStep,
        })
            root.Add(option);
        // A shipped level must exist; with a level file, --level only names the number it plays under.
        root.Validators.Add(r =>
        {
            // This check needs --level-file to be absent and the next needs it present, so at most
            // one of the two errors is added. With a level file, a number past the last shipped
            // level is accepted.
            if (OptionKinds.TryGet(r, Level, out int? given) && given is int level && r.GetResult(LevelFile) is null
                && !EmbeddedLevelSource.Exists(level))
                r.AddError($"--level {level}: there is no such level (the levels are 1 to {EmbeddedLevelSource.ShippedCount})");
            // A level file is read through before any window opens, so a missing, unreadable or
            // malformed one is refused in one line instead of opening on a board that cannot be built.
            if (r.GetResult(LevelFile) is not null && LevelFileProblem(r) is string problem) r.AddError(problem);
        });
        // The options are read inside the action, which the library runs only after a parse
        // without errors; that is the condition Read relies on.
        root.SetAction(parse => Desktop.Run(Read(parse), terminal));
        return root;
    }

    /// <summary>The window's options from a parse without errors.</summary>
    public DesktopOptions Read(ParseResult parse)
    {
        // Counts that were not given become 0, which DesktopOptions takes as "no limit" for Frames
        // and Seconds. Seed, Level, Now and the paths stay null instead, so later code can tell
        // that they are missing. VSync is the flag turned round.
        var o = new DesktopOptions
        {
            Frames = parse.GetValue(Frames) ?? 0,
            Seconds = parse.GetValue(Seconds) ?? 0,
            TimingsAfter = parse.GetValue(TimingsAfter) ?? 0,
            AimSweep = parse.GetValue(AimSweep),
            FireAt = parse.GetValue(FireAt) ?? 0,
            EveryFrame = parse.GetValue(EveryFrame),
            RedrawAll = parse.GetValue(RedrawAll),
            RenderTexture = parse.GetValue(RenderTexture),
            AmbientFps = parse.GetValue(AmbientFps) ?? 0,
            FixedStep = parse.GetValue(FixedStep),
            RecordFile = parse.GetValue(Record),
            ConfigFile = parse.GetValue(Config),
            Feed = parse.GetValue(Feed),
            Now = parse.GetValue(Now),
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
        // The pattern with two parts does not match null, unlike a plain "is var x". Without
        // --window the block is skipped, the size stays at 540 by 960 and WindowSizeGiven stays
        // false, which leaves the window free to fit its screen.
        if (parse.GetValue(Window) is var (w, h))
        {
            o.WindowWidth = w;
            o.WindowHeight = h;
            o.WindowSizeGiven = true;
        }
        // Has to follow the initializer above, where --seed is stored, because the script's seed
        // only fills a gap: with --seed 7 and a script that names 3, the game is played with 7. It
        // also has to precede the screenshot rule below, which counts the script's steps.
        if (parse.GetValue(Script) is { } script)
        {
            o.ScriptFile = script.Path;
            o.Script = script.Steps;
            // A recorded script names the seed it was played with.
            o.Seed ??= script.Seed;
        }
        // Asking for a number of bubbles implies the demo, so "--demo-sprites 500" works without
        // --demo.
        if (parse.GetValue(DemoSprites) is int sprites)
        {
            o.DemoSprites = sprites;
            o.Demo = true;
        }
        // With a script, a screenshot without --frames is taken once the script is done.
        if (o.Screenshot is not null && o.Frames == 0 && o.Script.Count == 0) o.Frames = 1;
        // By now --screenshot alone has set Frames to 1, --screenshot with --frames 30 has kept
        // 30, and --screenshot with a script that has steps has left 0.
        return o;
    }

    /// <summary>The window's options from its command line; null with one line in <paramref name="error"/> for a bad one.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // The instance that builds the command must also read the parse, as the options are its
        // own objects. The terminal writes to nowhere because this method only wants the options
        // and does not run the action itself.
        var definition = new WindowCommandLine();
        var parse = PoplarCommandLine.Parse(definition.Build(new Terminal(TextWriter.Null, TextWriter.Null)), args);
        // The error decides the result: either it is null and options are returned, or it is set
        // and the options are null.
        error = parse.Errors.Count > 0 ? LogText.OneLine(PoplarCommandLine.Problem(parse)) : null;
        return error is null ? definition.Read(parse) : null;
    }

    /// <summary>
    /// Seed is null when the script names none, and Read then leaves the seed unset unless --seed
    /// gave one.
    /// </summary>
    private sealed record ScriptFile(string Path, IReadOnlyList<ScriptStep> Steps, ulong? Seed);

    /// <summary>--config FILE: the advert configuration (the window and "play").</summary>
    internal static Option<string?> ConfigOption() =>
        OptionKinds.File("--config", "An advert configuration file to use instead of the shipped one.");

    /// <summary>--feed URL: the cross-promotion feed's address (the window and "play").</summary>
    internal static Option<string?> FeedOption() => OptionKinds.Valued<string?>("--feed",
        "The cross-promotion feed's address (http or https), instead of the configuration's.", "URL", (text, r) =>
        {
            // CheckFeed answers with a problem or null; an address that passes is handed on
            // exactly as typed.
            if (Poplar.Game.Ads.AdvertSetup.CheckFeed(text) is { } problem) { r.AddError(problem); return null; }
            return text;
        });

    /// <summary>--window WxH, for the game's window and the bare one.</summary>
    internal static Option<(int W, int H)?> WindowSize() => OptionKinds.Valued<(int W, int H)?>("--window",
        "Window size in pixels (default 540x960, made smaller on a screen it does not fit).", "WxH", (text, r) =>
        {
            // Exactly two parts are needed, split at either case of the letter: "800X600" gives
            // 800 and 600, while "800", "800x" and "800x600x2" are refused.
            var parts = text.Split('x', 'X');
            if (parts.Length == 2 && Positive(parts[0], out int w) && Positive(parts[1], out int h)) return (w, h);
            r.AddError($"--window expects WIDTHxHEIGHT, like 540x960 (got {SafeText.Quote(text)})");
            return null;
        });

    /// <summary>
    /// Accepts plain digits only, so a sign or a space fails, as do 0 and a number too large for an
    /// int, such as 3000000000.
    /// </summary>
    private static bool Positive(string s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    /// <summary>Why the given level file cannot be played, or null when it reads through.</summary>
    private string? LevelFileProblem(System.CommandLine.Parsing.CommandResult r)
    {
        // Without a path there is nothing to read, so no problem is reported from here.
        string? path = r.GetValue(LevelFile);
        if (path is null) return null;
        try
        {
            // The file is loaded under the number just past the last shipped level, so the check
            // does not borrow a shipped level's number: with 200 shipped levels it would be 201.
            // The loaded text is only checked and then dropped; a LevelLoadException from either
            // step becomes the error line.
            LevelFileReader.Check(new FileLevelSource(path).LoadText(EmbeddedLevelSource.ShippedCount + 1), path);
            return null;
        }
        catch (LevelLoadException e)
        {
            return e.Message;
        }
    }
}
