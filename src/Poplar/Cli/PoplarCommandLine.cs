using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Poplar.Engine.Diagnostics;

namespace Poplar.Cli;

/// <summary>Where a command writes: its report (standard output) and its one-line problems (standard error).</summary>
public sealed record Terminal(TextWriter Output, TextWriter Error);

/// <summary>
/// The executable's command line: the window's options at the top, and one subcommand per headless
/// tool. Each command's options are defined in its own class beside its body, which is given plain
/// options and knows nothing of the parser. Bad input ends with one line on standard error and exit
/// code 2; a fault of the game or the tools with one line and exit code 1.
/// </summary>
public static class PoplarCommandLine
{
    public const int ExitBadInput = 2, ExitInternalError = 1;

    /// <summary>The subcommands. A new one is a class with a <c>Create</c> like these, added here.</summary>
    private static IEnumerable<Command> Subcommands(Terminal terminal) =>
    [
        SimCommandLine.Create(terminal),
        ValidateCommandLine.Create(terminal),
        BenchCommandLine.Create(terminal),
    ];

    public static RootCommand Build(Terminal terminal)
    {
        var root = WindowCommandLine.Create(terminal);
        foreach (var command in Subcommands(terminal)) root.Add(command);
        return root;
    }

    /// <summary>
    /// Parsed as a shell passes the words: no response files (a shot such as "@1.2,3" is an aim
    /// point, not a file to read arguments from) and no bundling of one-letter options.
    /// </summary>
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    public static ParseResult Parse(IReadOnlyList<string> args, Terminal terminal) => Build(terminal).Parse(args, Parsing);

    /// <summary>Runs the command line; the process's exit code.</summary>
    public static int Run(IReadOnlyList<string> args, Terminal terminal)
    {
        var parse = Parse(args, terminal);
        string name = CommandName(parse);
        if (parse.Action is not HelpAction && parse.Errors.Count > 0)
        {
            terminal.Error.WriteLine($"{name}: {LogText.OneLine(Problem(parse))}");
            return ExitBadInput;
        }
        try
        {
            return parse.Invoke(new InvocationConfiguration
            {
                Output = terminal.Output,
                Error = terminal.Error,
                EnableDefaultExceptionHandler = false,
                ProcessTerminationTimeout = null,
            });
        }
        catch (Exception e)
        {
            // A fault of the game or the tools, not of the input: one line, and a distinct exit code.
            terminal.Error.WriteLine(LogText.OneLine($"{name}: internal error: {e.GetType().Name}: {e.Message}"));
            return ExitInternalError;
        }
    }

    /// <summary>
    /// Prints what a headless command returned: its report as it stands, and its problem as one line
    /// (a file name with a line break in it cannot split it); the exit code to end with.
    /// </summary>
    public static int Print(Terminal terminal, Poplar.Game.Play.Bot.CommandResult result)
    {
        terminal.Output.Write(result.Output);
        terminal.Output.Flush();
        string error = result.Error.TrimEnd('\n');
        if (error.Length > 0) terminal.Error.WriteLine(LogText.OneLine(error));
        return result.ExitCode;
    }

    /// <summary>"poplar", or "poplar sim" for a subcommand: what starts each error line.</summary>
    private static string CommandName(ParseResult parse) =>
        parse.CommandResult.Command is RootCommand ? "poplar" : $"poplar {parse.CommandResult.Command.Name}";

    /// <summary>
    /// The first problem, in the command's own words where it has them: an unknown word is named as
    /// such, an option given without its value says so, and the rest read as the option's parser wrote.
    /// </summary>
    public static string Problem(ParseResult parse)
    {
        if (parse.UnmatchedTokens.Count > 0)
        {
            string token = parse.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option {LogText.Quote(token)} (see --help)" : $"unexpected argument {LogText.Quote(token)} (see --help)";
        }
        var error = parse.Errors[0];
        var option = error.SymbolResult switch
        {
            OptionResult o => o,
            ArgumentResult { Parent: OptionResult o } => o,
            _ => null,
        };
        if (option is not null && option.Tokens.Count == 0 && !option.Implicit && option.Option.Arity.MinimumNumberOfValues > 0)
            return $"{option.Option.Name} needs a value";
        return error.Message;
    }
}
