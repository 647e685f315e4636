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
        PlayCommandLine.Create(terminal),
        BareWindowCommandLine.Create(terminal),
        SampleFeedCommandLine.Create(terminal),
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

    public static ParseResult Parse(IReadOnlyList<string> args, Terminal terminal) => Parse(Build(terminal), args);

    public static ParseResult Parse(Command command, IReadOnlyList<string> args) => command.Parse(args, Parsing);

    /// <summary>
    /// Runs the command line in process with both outputs caught: what the executable would print and
    /// end with (tests drive the headless commands this way).
    /// </summary>
    public static Poplar.Game.Play.Bot.CommandResult Capture(IReadOnlyList<string> args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Run(args, new Terminal(output, error));
        return new Poplar.Game.Play.Bot.CommandResult(code, output.ToString(), error.ToString());
    }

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
    /// Prints what a headless command returned: its report as it stands, and its problems one line
    /// each, with control characters escaped; the exit code to end with. Each problem starts with
    /// "poplar": a line break followed by anything else was inside a problem (a file name with a line
    /// break in it) and is shown escaped on that problem's line.
    /// </summary>
    public static int Print(Terminal terminal, Poplar.Game.Play.Bot.CommandResult result)
    {
        terminal.Output.Write(result.Output);
        terminal.Output.Flush();
        foreach (var problem in Problems(result.Error)) terminal.Error.WriteLine(LogText.OneLine(problem));
        return result.ExitCode;
    }

    /// <summary>The problems in a command's error text, one each, as <see cref="Print"/> reads them.</summary>
    public static IEnumerable<string> Problems(string error)
    {
        var lines = error.EndsWith('\n') ? error[..^1].Split('\n') : error.Split('\n');
        string? current = null;
        foreach (var line in lines)
        {
            if (current is not null && !line.StartsWith("poplar", StringComparison.Ordinal))
            {
                current += "\n" + line;
                continue;
            }
            if (current is not null) yield return current;
            current = line;
        }
        if (!string.IsNullOrEmpty(current)) yield return current;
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
            return token.StartsWith('-') ? $"unknown option {SafeText.Quote(token)} (see --help)" : $"unexpected argument {SafeText.Quote(token)} (see --help)";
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
