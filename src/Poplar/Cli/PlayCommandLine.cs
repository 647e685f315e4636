/*
 * Defines the "play" subcommand, in three stages. While parsing, each option turns its text into a
 * value or records an error, and a validator then checks that exactly one script was given and
 * that its steps parse. PoplarCommandLine.Run invokes the action only when no errors were
 * recorded. The action has Read gather the values into PlayOptions, passes them to PlayRunner.Run
 * and prints the result.
 */
using System.CommandLine;
using System.Globalization;
using Poplar.Engine.Diagnostics;
using Poplar.Game.Level;
using Poplar.Game.Play.Driver;

namespace Poplar.Cli;

/// <summary>"play": a whole session headless, from the title through the game's own screens, driven by a script.</summary>
public sealed class PlayCommandLine
{
    private readonly Option<string?> Settings = OptionKinds.File("--settings", "A settings file to read and write (default: a store in memory, starting empty).");
    private readonly Option<ulong?> Seed = OptionKinds.Seed("--seed", "Seed of the random source (default 1, or the one a recorded script names).", "a whole number from 0");
    private readonly Option<DateTime?> Now = OptionKinds.Valued<DateTime?>("--now", "The local time the session starts at (default 2027-01-03T10:00:00).", "TIME", (text, r) =>
    {
        if (ScriptStep.TryParseTime(text, out var now)) return now;
        r.AddError($"--now expects a local time like 2027-01-03T10:00:00 (got {SafeText.Quote(text)})");
        return null;
    });
    private readonly Option<int?> Level = OptionKinds.Valued<int?>("--level", "Start straight into level N instead of the title.", "N", (text, r) =>
    {
        // NumberStyles.None takes digits only, so "+3", "-1" and " 3" are refused before the level
        // is looked up.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && EmbeddedLevelSource.Exists(level)) return level;
        r.AddError($"--level expects a shipped level, 1 to {EmbeddedLevelSource.ShippedCount} (got {SafeText.Quote(text)})");
        return null;
    });
    private readonly Option<float?> SettleTimeout = SimCommandLine.SettleTimeoutOption();
    private readonly Option<string?> Config = WindowCommandLine.ConfigOption();
    private readonly Option<string?> Feed = WindowCommandLine.FeedOption();
    /// <summary>
    /// The text is accepted unchanged here; its steps are checked in the validator, which covers
    /// --script-file too.
    /// </summary>
    private readonly Option<string?> Script = OptionKinds.Valued<string?>("--script",
        "The steps, separated by ';' or line breaks: tap NAME, wait SECONDS, clock +1d|+90m|+2h|+30s|TIME, shot T, bot, scroll LevelN|Y, drag X1,Y1 X2,Y2 or quit.",
        "\"STEP; STEP; ...\"", (text, _) => text);
    private readonly Option<string?> ScriptFile = OptionKinds.Valued<string?>("--script-file", "A file of steps, one a line.", "FILE", (path, r) =>
    {
        // The option's value is the file's contents, not its path, so later code treats both
        // script options alike. The listed failures become a parse error; other exceptions are not
        // caught here.
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            r.AddError($"cannot read the script file {SafeText.Quote(path)}: {e.Message}");
            return null;
        }
    });

    public static Command Create(Terminal terminal) => new PlayCommandLine().Build(terminal);

    private Command Build(Terminal terminal)
    {
        var command = new Command(PlayRunner.Command, "Play a whole session headless from a script, through the game's own screens, and print the result as JSON.")
        {
            Settings, Seed, Now, Level, SettleTimeout, Config, Feed, Script, ScriptFile,
        };
        command.Validators.Add(r =>
        {
            bool inline = r.GetResult(Script) is not null, file = r.GetResult(ScriptFile) is not null;
            if (inline && file) r.AddError("give one script, with --script or --script-file");
            else if (!inline && !file) r.AddError("give a script with --script \"STEP; STEP\" or --script-file FILE");
            else if (OptionKinds.TryGet<string?>(r, inline ? Script : ScriptFile, out var text) && text is not null
                     && !ScriptStep.TryParseScript(text, out _, out var problem))
                r.AddError(problem!);
        });
        command.SetAction(parse => PoplarCommandLine.Print(terminal, PlayRunner.Run(Read(parse))));
        return command;
    }

    public PlayOptions Read(ParseResult parse)
    {
        // The validator lets only one of the two be present, so their order here does not decide
        // anything.
        string script = parse.GetValue(Script) ?? parse.GetValue(ScriptFile) ?? "";
        // The success flag and message are dropped because the validator has already parsed this
        // same text.
        ScriptStep.TryParseScript(script, out var steps, out _);
        // For seed and time, an explicit option wins over the value named in the script, which
        // wins over the default: with --seed 7 the seed is 7 whatever the script names, and with
        // neither it is 1.
        var o = new PlayOptions
        {
            SettingsFile = parse.GetValue(Settings),
            // A script recorded in the window names the seed it was played with.
            Seed = parse.GetValue(Seed) ?? ScriptStep.SeedOf(script) ?? 1,
            Now = parse.GetValue(Now) ?? ScriptStep.NowOf(script) ?? PlayOptions.DefaultNow,
            Level = parse.GetValue(Level),
            ConfigFile = parse.GetValue(Config),
            Feed = parse.GetValue(Feed),
            Steps = steps,
        };
        // Set only when given, so that otherwise the default in PlayOptions stays in force.
        return parse.GetValue(SettleTimeout) is float timeout ? o with { SettleTimeout = timeout } : o;
    }
}
