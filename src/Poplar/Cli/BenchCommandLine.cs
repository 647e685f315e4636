using System.CommandLine;

namespace Poplar.Cli;

/// <summary>"bench": the game's speed, headless, and with --window in a real window.</summary>
public sealed class BenchCommandLine
{
    private readonly Option<bool> Json = OptionKinds.Flag("--json", "Print the figures as JSON.");
    private readonly Option<bool> Window = OptionKinds.Flag("--window", "Measure a window run too (needs a display).");
    private readonly Option<bool> Quick = OptionKinds.Flag("--quick", "Fewer runs: a rough figure in a few seconds.");

    /// <summary>A new definition: each command line gets options of its own, so parses on several threads share nothing.</summary>
    public static Command Create(Terminal terminal) => new BenchCommandLine().Build(terminal);

    private Command Build(Terminal terminal)
    {
        var command = new Command(BenchCommand.Command, "Measure how fast the game runs (build with -c Release).") { Json, Window, Quick };
        command.SetAction(parse => PoplarCommandLine.Print(terminal, BenchCommand.Run(Read(parse))));
        return command;
    }

    public BenchOptions Read(ParseResult parse) => new(parse.GetValue(Json), parse.GetValue(Window), parse.GetValue(Quick));
}
