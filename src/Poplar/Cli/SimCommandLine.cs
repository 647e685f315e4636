/*
 * Defines the "sim" command, which plays one level without a window and prints the result. Build
 * registers the options, hooks in Check for rules that span several options, and sets an action
 * that turns the parse into SimOptions through Read and passes them to SimRunner.Run. Rules about
 * a single value sit in that option's own parser, which adds an error and returns null for bad
 * text.
 */
using System.CommandLine;
using System.Globalization;
using Poplar.Engine.Diagnostics;
using Poplar.Game.Play.Bot;

namespace Poplar.Cli;

/// <summary>"sim": one level played headless from scripted shots or by the bot; the report is JSON.</summary>
public sealed class SimCommandLine
{
    private readonly Option<int?> Level = OptionKinds.Positive("--level", "The level played (with --level-file, the number the file plays under).", "a level number from 1");
    private readonly Option<string?> LevelFile = OptionKinds.File("--level-file", "A level file on disk to play instead of a shipped level.");
    private readonly Option<ulong?> Seed = OptionKinds.Seed("--seed", "Seed of the random source (default 1).", "a whole number from 0");
    private readonly Option<string?> Settings = OptionKinds.File("--settings", "A settings file to read and write (default: a store in memory).");
    private readonly Option<List<ShotToken>?> Shots = OptionKinds.Valued<List<ShotToken>?>("--shots",
        "The actions played, in order: aim angles in degrees (90 straight up), @X,Y aim points in world units, swap, or use:NAME to spend a booster.",
        "\"T T ...\"", (text, r) =>
        {
            if (ShotToken.TryParseList(text, out var shots, out var error)) return shots;
            r.AddError(error!);
            return null;
        });
    private readonly Option<bool> Bot = OptionKinds.Flag("--bot", "Let the bot choose every action until the level ends.");
    private readonly Option<float?> SettleTimeout = SettleTimeoutOption();
    private readonly Option<Dictionary<string, int>?> Stock = OptionKinds.Valued<Dictionary<string, int>?>("--stock",
        "Booster counts by name, and Gems=N and Lifes=N, set before the first action.", "NAME=N,...", (text, r) =>
        {
            // Copied into a dictionary that compares names ordinally, so case matters in it:
            // "Gems" and "gems" would be two different keys.
            if (StockList.TryParse(text, out var stock, out var error)) return new Dictionary<string, int>(stock, StringComparer.Ordinal);
            r.AddError(error!);
            return null;
        });

    /// <summary>Game seconds to wait for the board to settle after an action ("sim" and "play").</summary>
    internal static Option<float?> SettleTimeoutOption() => OptionKinds.Valued<float?>("--settle-timeout",
        "Game seconds to wait for the board to settle after an action (default 30).", "SECONDS", (text, r) =>
        {
            // Only digits and a decimal point are let through, and the invariant culture keeps the
            // point a point on every machine: "2.5" and "3600" pass, while "-1", "1e3", "0" and
            // "3600.5" are refused.
            if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double t) && t > 0 && t <= 3600)
                return (float)t;
            r.AddError($"--settle-timeout expects a number of seconds above 0 and at most 3600 (got {SafeText.Quote(text)})");
            return null;
        });

    /// <summary>A new definition: each command line gets options of its own, so parses on several threads share nothing.</summary>
    public static Command Create(Terminal terminal) => new SimCommandLine().Build(terminal);

    private Command Build(Terminal terminal)
    {
        var command = new Command(SimRunner.Command, "Play one level headless, from scripted shots or by the bot, and print the result as JSON.")
        {
            Level, LevelFile, Seed, Settings, Shots, Stock, Bot, SettleTimeout,
        };
        command.Validators.Add(Check);
        command.SetAction(parse => PoplarCommandLine.Print(terminal, SimRunner.Run(Read(parse))));
        return command;
    }

    /// <summary>
    /// Looks at which options are present, not at their values. Giving both --level and
    /// --level-file is allowed, since the first then only numbers the second, and the else means
    /// one run reports at most one of these two errors.
    /// </summary>
    private void Check(System.CommandLine.Parsing.CommandResult r)
    {
        if (r.GetResult(Level) is null && r.GetResult(LevelFile) is null)
            r.AddError("give a level with --level N or --level-file FILE");
        else if (r.GetResult(Bot) is not null && r.GetResult(Shots) is not null)
            r.AddError("--bot and --shots cannot be used together");
    }

    /// <summary>
    /// The parse must come from the command this same instance built, because values are looked up
    /// by the option objects themselves.
    /// </summary>
    public SimOptions Read(ParseResult parse)
    {
        var o = new SimOptions
        {
            Level = parse.GetValue(Level),
            LevelFile = parse.GetValue(LevelFile),
            Seed = parse.GetValue(Seed) ?? 1,
            SettingsFile = parse.GetValue(Settings),
            Bot = parse.GetValue(Bot),
        };
        if (parse.GetValue(Shots) is { } shots) o.Shots.AddRange(shots);
        if (parse.GetValue(Stock) is { } stock) foreach (var (name, count) in stock) o.Stock[name] = count;
        // Without the option nothing is assigned, so the timeout SimOptions starts with stays in
        // force.
        if (parse.GetValue(SettleTimeout) is float timeout) o.SettleTimeout = timeout;
        return o;
    }
}
