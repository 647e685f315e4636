using System.CommandLine;
using System.Globalization;
using Poplar.Engine.Diagnostics;
using Poplar.Game.Play.Bot;

namespace Poplar.Cli;

/// <summary>"sim": one level played headless from scripted shots or by the bot; the report is JSON.</summary>
public static class SimCommandLine
{
    private static readonly Option<int?> Level = OptionKinds.Positive("--level", "The level played (with --level-file, the number the file plays under).", "a level number from 1");
    private static readonly Option<string?> LevelFile = OptionKinds.File("--level-file", "A level file on disk to play instead of a shipped level.");
    private static readonly Option<ulong?> Seed = OptionKinds.Seed("--seed", "Seed of the random source (default 1).", "a whole number from 0");
    private static readonly Option<string?> Settings = OptionKinds.File("--settings", "A settings file to read and write (default: a store in memory).");
    private static readonly Option<List<ShotToken>?> Shots = OptionKinds.Valued<List<ShotToken>?>("--shots",
        "The actions played, in order: aim angles in degrees (90 straight up), @X,Y aim points in world units, or swap.",
        "\"T T ...\"", (text, r) =>
        {
            if (ShotToken.TryParseList(text, out var shots, out var error)) return shots;
            r.AddError(error!);
            return null;
        });
    private static readonly Option<bool> Bot = OptionKinds.Flag("--bot", "Let the bot choose every action until the level ends.");
    private static readonly Option<float?> SettleTimeout = OptionKinds.Valued<float?>("--settle-timeout",
        "Game seconds to wait for the board to settle after an action (default 30).", "SECONDS", (text, r) =>
        {
            if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double t) && t > 0 && t <= 3600)
                return (float)t;
            r.AddError($"--settle-timeout expects a number of seconds above 0 and at most 3600 (got {LogText.Quote(text)})");
            return null;
        });

    public static Command Create(Terminal terminal)
    {
        var command = new Command(SimRunner.Command, "Play one level headless, from scripted shots or by the bot, and print the result as JSON.")
        {
            Level, LevelFile, Seed, Settings, Shots, Bot, SettleTimeout,
        };
        command.Validators.Add(Check);
        command.SetAction(parse => PoplarCommandLine.Print(terminal, SimRunner.Run(Read(parse))));
        return command;
    }

    private static void Check(System.CommandLine.Parsing.CommandResult r)
    {
        if (r.GetResult(Level) is null && r.GetResult(LevelFile) is null)
            r.AddError("give a level with --level N or --level-file FILE");
        else if (r.GetResult(Bot) is not null && r.GetResult(Shots) is not null)
            r.AddError("--bot and --shots cannot be used together");
    }

    public static SimOptions Read(ParseResult parse)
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
        if (parse.GetValue(SettleTimeout) is float timeout) o.SettleTimeout = timeout;
        return o;
    }
}
