/*
 * Runs the command line inside the test process and judges it by exit code, standard output and
 * standard error. Run is the path nearly every test takes: it hands the arguments to
 * PoplarCommandLine with two in-memory writers and returns what they caught. The tables supply the
 * arguments together with the words that must appear, first for refusals, then for escaping and
 * for help. The last test leaves Run out and reads the parsed validate options directly, so that
 * no levels are played.
 */
using Poplar.Cli;

namespace Poplar.Smoke.Tests;

/// <summary>
/// The executable's command line in process: every refusal is one line on standard error with exit
/// code 2, every command explains itself with --help. None of these cases gets as far as a window or
/// a game.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// Each call gets its own pair of writers, so tests share no output and the real console stays
    /// untouched. The two streams are kept apart because the tests demand that one be empty while
    /// the other speaks.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = PoplarCommandLine.Run(args, new Terminal(output, error));
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Each row gives the arguments, the prefix the error line must start with and a fragment it
    /// must contain. The prefix tells which parser refused: "poplar: " ends in a colon straight
    /// after the name, so a message from sim, which begins "poplar sim: ", cannot pass for one of
    /// the window's. The fragment is usually the offending option or value, so a refusal for some
    /// other reason fails the row.
    /// </summary>
    public static TheoryData<string[], string, string> BadArguments => new()
    {
        // The window's options.
        { ["--no-such-option"], "poplar: ", "--no-such-option" },
        { ["stray"], "poplar: ", "\"stray\"" },
        { ["--window", "3"], "poplar: ", "WIDTHxHEIGHT" },
        { ["--window", "0x960"], "poplar: ", "\"0x960\"" },
        { ["--frames"], "poplar: ", "--frames needs a value" },
        { ["--frames", "-1"], "poplar: ", "--frames" },
        { ["--seed", "x"], "poplar: ", "--seed" },
        { ["--level", "0"], "poplar: ", "--level" },
        { ["--level", "999"], "poplar: ", "no such level" },
        { ["--demo-sprites", "20001"], "poplar: ", "--demo-sprites" },
        { ["--screenshot", ""], "poplar: ", "--screenshot expects a file name" },
        // A level file for the window is read through before a window opens.
        { ["--level-file", "no-such-dir/no-such-level.txt"], "poplar: ", "no-such-level.txt" },
        // sim.
        { ["sim"], "poplar sim: ", "--level N or --level-file FILE" },
        { ["sim", "--level"], "poplar sim: ", "--level needs a value" },
        { ["sim", "--level", "two"], "poplar sim: ", "\"two\"" },
        { ["sim", "--level", "9999"], "poplar sim: ", "not a shipped level" },
        { ["sim", "--level", "1", "--seed", "-4"], "poplar sim: ", "--seed" },
        { ["sim", "--level", "1", "--shots", "90 sideways"], "poplar sim: ", "sideways" },
        // A shot is an aim point, never a file of arguments to read.
        { ["sim", "--level", "1", "--shots", "@1;2"], "poplar sim: ", "@1;2" },
        { ["sim", "--level", "1", "--bot", "--shots", "90"], "poplar sim: ", "--bot and --shots" },
        { ["sim", "--level", "1", "--frobnicate"], "poplar sim: ", "--frobnicate" },
        { ["sim", "--level", "1", "--settle-timeout", "0"], "poplar sim: ", "--settle-timeout" },
        { ["sim", "--level-file", "no-such-dir/no-such-level.txt"], "poplar sim: ", "no-such-level.txt" },
        // validate and bench.
        { ["validate", "--bogus"], "poplar validate: ", "--bogus" },
        { ["validate", "--seeds", "0"], "poplar validate: ", "--seeds" },
        { ["validate", "--seeds", "1001"], "poplar validate: ", "--seeds" },
        { ["validate", "--levels", "1,999"], "poplar validate: ", "\"999\" is not a shipped level" },
        { ["validate", "--jobs"], "poplar validate: ", "--jobs needs a value" },
        { ["sim", "--level", "1", "--stock", "Gems"], "poplar sim: ", "Gems" },
        // play and bare-window.
        { ["play"], "poplar play: ", "give a script" },
        { ["play", "--script", "quit", "--script-file", "x.txt"], "poplar play: ", "give one script" },
        { ["play", "--script", "tap PlayMain/Play; fly away"], "poplar play: ", "fly away" },
        { ["play", "--script-file", "no-such-dir/none.txt"], "poplar play: ", "cannot read the script file" },
        { ["play", "--level", "999", "--script", "quit"], "poplar play: ", "--level expects a shipped level" },
        { ["play", "--now", "later", "--script", "quit"], "poplar play: ", "--now expects" },
        { ["bare-window", "--frames", "0"], "poplar bare-window: ", "--frames" },
        { ["sample-feed"], "poplar sample-feed: ", "DIR" },
        { ["sample-feed", "out", "--base", "ftp://x"], "poplar sample-feed: ", "--base expects an http or https address" },
        { ["--feed", "file:///etc/passwd"], "poplar: ", "--feed expects an http or https address" },
        { ["play", "--feed", "x", "--script", "quit"], "poplar play: ", "--feed expects" },
        { ["bench", "--bogus"], "poplar bench: ", "--bogus" },
        { ["bench", "--json", "extra"], "poplar bench: ", "\"extra\"" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_exits_2_with_one_line_naming_the_command_and_the_problem(string[] args, string prefix, string named)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        // A refusal leaves standard output empty, so a program reading the output from a pipe
        // never takes an error for a result.
        Assert.Equal("", output);
        Assert.StartsWith(prefix, error);
        Assert.Contains(named, error);
        // Trimming drops the closing line break, and the split then yields one piece only if no
        // break is left inside the message. "poplar: bad\n" gives one piece, while "poplar:
        // bad\nmore\n" gives two and fails.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        // Stack trace lines in .NET begin with this text, so an exception printed whole is caught
        // even if it were squeezed onto one line.
        Assert.DoesNotContain("   at ", error);
        Assert.DoesNotContain("Usage", error);
    }

    [Fact]
    public void A_malformed_level_file_for_the_window_is_refused_in_one_line_naming_its_line()
    {
        // The random part of the name keeps test runs at the same time from writing to or deleting
        // each other's file.
        string path = Path.Combine(Path.GetTempPath(), "poplar-bad-level-" + Guid.NewGuid().ToString("N") + ".txt");
        // The first line is there to be accepted and the second to be refused. The test asks only
        // that a line be named in the message, not which number it gives.
        File.WriteAllText(path, "MODE 0\ngarbage\n");
        try
        {
            var (code, output, error) = Run(["--level-file", path]);
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.StartsWith("poplar: ", error);
            Assert.Contains("line ", error);
            Assert.Single(error.TrimEnd('\n').Split('\n'));
        }
        finally { File.Delete(path); }
    }

    public static TheoryData<string[], string> Controls => new()
    {
        { ["sim", "--level-file", "no-such-dir/a\nb.txt"], @"a\nb.txt" },
        { ["sim", "--level", "1", "--shots", "90 \u001b[31mred"], @"\e[31mred" },
        { ["--window", "5\r40x960"], @"5\r40x960" },
        { ["validate", "--levels", "1,\u00072"], @"\x072" },
        { ["--level\n--dev"], @"--level\n--dev" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Line_breaks_and_control_characters_in_an_argument_are_shown_escaped_on_the_one_line(string[] args, string shown)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.Contains(shown, error);
        // Finding the escaped form is not enough, since a message could carry the raw character as
        // well. A raw escape would let an argument recolour the terminal, and a raw carriage
        // return would let it overwrite the start of the line.
        Assert.DoesNotContain('\u001b', error);
        Assert.DoesNotContain('\r', error);
        Assert.DoesNotContain('\u0007', error);
    }

    /// <summary>
    /// Each row lists words that the help text must contain, not the whole text. Adding an option
    /// to a command breaks nothing here, but renaming or dropping a listed one does.
    /// </summary>
    public static TheoryData<string[], string[]> Helps => new()
    {
        { ["--help"], ["poplar [command] [options]", "--window", "--level-file", "--log", "--dev", "sim", "validate", "bench", "play", "bare-window", "sample-feed", "--config", "--feed"] },
        { ["-h"], ["--window", "--screenshot"] },
        { ["sim", "--help"], ["--level", "--level-file", "--seed", "--settings", "--shots", "--bot", "--settle-timeout"] },
        { ["validate", "--help"], ["--seeds", "--levels", "--jobs"] },
        { ["bench", "--help"], ["--json", "--window", "--quick"] },
        { ["play", "--help"], ["--settings", "--seed", "--now", "--level", "--script", "--script-file"] },
        { ["bare-window", "--help"], ["--window", "--frames", "--seconds", "--no-vsync"] },
        { ["sample-feed", "--help"], ["DIR", "--base"] },
        // Help wins over a mistake next to it.
        { ["sim", "--level", "zero", "--help"], ["--shots"] },
    };

    [Theory]
    [MemberData(nameof(Helps))]
    public void Every_command_explains_its_options_with_help_and_exits_0(string[] args, string[] options)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(0, code);
        // Help that was asked for is a result, not an error, so it goes to standard output and the
        // exit code is 0.
        Assert.Equal("", error);
        foreach (var option in options) Assert.Contains(option, output);
    }

    [Fact]
    public void A_sim_run_prints_its_json_report_on_standard_output_and_nothing_on_standard_error()
    {
        var (code, output, error) = Run("sim", "--level", "1", "--seed", "3", "--shots", "90 swap @1.2,2");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        // Parse throws on text before or after the JSON value, so this also proves that nothing
        // else was printed to standard output.
        using var report = System.Text.Json.JsonDocument.Parse(output);
        Assert.Equal(3, report.RootElement.GetProperty("shots").GetArrayLength());
        Assert.Equal("@1.2,2", report.RootElement.GetProperty("shots")[2].GetProperty("input").GetString());
    }

    /// <summary>
    /// The columns are the arguments, the expected level list and the expected seed count. The
    /// first and third rows name no seeds and so pin the default of 5.
    /// </summary>
    public static TheoryData<string[], int[]?, int> ValidateRuns => new()
    {
        // Without --levels, every shipped level (told by no list at all, not by an empty one).
        { [], null, 5 },
        { ["--seeds", "2"], null, 2 },
        { ["--levels", "3,4"], [3, 4], 5 },
    };

    [Theory]
    [MemberData(nameof(ValidateRuns))]
    public void Validate_plays_the_levels_and_seeds_asked_for(string[] args, int[]? levels, int seeds)
    {
        var options = ValidateCommandLine.Parse(args, out var error);
        Assert.Null(error);
        // The null-conditional call lets a missing list through as null. An empty list would
        // become an empty array, which is not equal to null, so the two cases stay distinct.
        Assert.Equal(levels, options!.Levels?.ToArray());
        Assert.Equal(seeds, options.Seeds);
    }
}
