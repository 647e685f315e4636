using System.CommandLine;

namespace Poplar.Cli;

/// <summary>"bench": the game's speed, headless, and with --window in a real window.</summary>
public static class BenchCommandLine
{
    private static readonly Option<bool> Json = OptionKinds.Flag("--json", "Print the figures as JSON.");
    private static readonly Option<bool> Window = OptionKinds.Flag("--window", "Measure a window run too (needs a display).");
    private static readonly Option<bool> Quick = OptionKinds.Flag("--quick", "Fewer runs: a rough figure in a few seconds.");

    public static Command Create(Terminal terminal)
    {
        var command = new Command(BenchCommand.Command, "Measure how fast the game runs (build with -c Release).") { Json, Window, Quick };
        command.SetAction(parse => PoplarCommandLine.Print(terminal, BenchCommand.Run(Read(parse))));
        return command;
    }

    public static BenchOptions Read(ParseResult parse) => new(parse.GetValue(Json), parse.GetValue(Window), parse.GetValue(Quick));
}
