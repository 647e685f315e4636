using System.CommandLine;
using Poplar.Engine.Diagnostics;
using Poplar.Game.Level;

namespace Poplar.Cli;

/// <summary>"validate": the bot plays every shipped level (or those named) with seeds 1..K.</summary>
public sealed class ValidateCommandLine
{
    private readonly Option<int?> Seeds = OptionKinds.Positive("--seeds", "Games per level, with seeds 1 to K (default 5).", "a positive number up to 1000", max: 1000, helpName: "K");
    private readonly Option<int?> Jobs = OptionKinds.Positive("--jobs", "Games played at a time (default: one per core but one).", "a positive number up to 256", max: 256, helpName: "J");
    private readonly Option<List<int>?> Levels = OptionKinds.Valued<List<int>?>("--levels",
        "The levels played, as a list like 1,5,12 (default: every shipped level).", "N,N,...", (text, r) =>
        {
            var levels = new List<int>();
            foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(piece, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                    || !EmbeddedLevelSource.Exists(n))
                {
                    r.AddError($"{SafeText.Quote(piece)} is not a shipped level number (the levels are 1 to {EmbeddedLevelSource.ShippedCount})");
                    return null;
                }
                levels.Add(n);
            }
            if (levels.Count == 0) r.AddError($"--levels expects a positive number list (got {SafeText.Quote(text)})");
            return levels;
        });

    private readonly Option<string?> Chart = OptionKinds.File("--chart", "Draw the curve (win rate, moves left on a win, shots per level) into this PNG file.");

    /// <summary>A new definition: each command line gets options of its own, so parses on several threads share nothing.</summary>
    public static Command Create(Terminal terminal) => new ValidateCommandLine().Build(terminal);

    private Command Build(Terminal terminal)
    {
        var command = new Command(ValidateCommand.Command, "Let the bot play the shipped levels and show wins, moves left, shots, median scores and star thresholds.")
        {
            Seeds, Levels, Jobs, Chart,
        };
        command.SetAction(parse => PoplarCommandLine.Print(terminal, ValidateCommand.Run(Read(parse))));
        return command;
    }

    // A list option not given reads as an empty list: "every level" is told by its absence.
    public ValidateOptions Read(ParseResult parse) =>
        new(parse.GetValue(Seeds) ?? 5, parse.GetResult(Levels) is null ? null : parse.GetValue(Levels),
            parse.GetValue(Jobs) ?? ValidateOptions.DefaultJobs, parse.GetValue(Chart));

    /// <summary>The options of "validate" from the words after the command name; null with one line in <paramref name="error"/> for bad ones.</summary>
    public static ValidateOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var definition = new ValidateCommandLine();
        var parse = PoplarCommandLine.Parse(definition.Build(new Terminal(TextWriter.Null, TextWriter.Null)), args);
        error = parse.Errors.Count > 0 ? PoplarCommandLine.Problem(parse) : null;
        return error is null ? definition.Read(parse) : null;
    }
}
