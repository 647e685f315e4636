using System.Diagnostics;
using System.Globalization;

namespace Poplar.Smoke.Tests;

/// <summary>
/// The executable as the player meets it, run as a child process: without a display it says so in
/// one line; in a window its standard error carries only what the player must know unless the log is
/// asked for, the log goes to its file, and F12 saves one screenshot into the pictures folder.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowProcessTests
{
    /// <summary>A display number no X server answers on here.</summary>
    private static string UnusedDisplay()
    {
        for (int n = 9000 + Environment.ProcessId % 500; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n.ToString(CultureInfo.InvariantCulture);
    }

    public static TheoryData<string?, string[], string> NoDisplays => new()
    {
        { null, ["--level", "1"], "DISPLAY is not set" },
        { "", ["--frames", "5"], "DISPLAY is not set" },
        { "unused", ["--level", "1"], "cannot open the display" },
        { "unused", ["--demo"], "cannot open the display" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_window_is_not_opened_and_one_line_says_why_with_exit_code_2(string? display, string[] args, string words)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = new GameProcess();
        game.Environment["DISPLAY"] = display == "unused" ? UnusedDisplay() : display;
        game.Environment["WAYLAND_DISPLAY"] = null;
        var (code, output, errors) = game.Run([.. args, "--settings", game.Settings]);
        Assert.True(code == 2, $"exit {code}: {errors}");
        Assert.Equal("", output);
        var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("poplar: ", line);
        Assert.Contains(words, line);
        // Nothing was started: no sound device was looked for, no settings written.
        Assert.False(File.Exists(game.Settings));
    }

    /// <summary>The log file's entries: level and text, without the time stamp.</summary>
    private static List<(string Level, string Text)> LogEntries(string path) =>
        File.ReadAllLines(path).Select(line =>
        {
            // "2027-01-03 22:15:00.000 info: text"
            var rest = line[24..];
            int colon = rest.IndexOf(": ", StringComparison.Ordinal);
            return (rest[..colon], rest[(colon + 2)..]);
        }).ToList();

    [SmokeTheory]
    [InlineData(null)]
    [InlineData("--log")]
    [InlineData("--dev")]
    public void The_log_goes_to_its_file_and_to_standard_error_only_when_asked_for_warnings_always(string? flag)
    {
        using var game = new GameProcess();
        string[] args = ["--window", "540x960", "--frames", "90", "--settings", game.Settings];
        var (code, output, errors) = game.Run(flag is null ? args : [.. args, flag]);
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Equal("", output);

        var entries = LogEntries(game.LogFile);
        // The host says which window it opened, as a diagnostic line.
        Assert.Contains(entries, e => e.Level == "info" && e.Text.StartsWith("window: 540x960", StringComparison.Ordinal));
        var lines = errors.TrimEnd('\n').Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (var (level, text) in entries)
        {
            if (level is "warning" or "error") Assert.Contains($"poplar: {text}", lines);
            else Assert.Equal(flag is not null, lines.Contains($"{level}: {text}"));
        }
        // Nothing else reaches standard error: no lines of the sound library, none of raylib's own.
        foreach (var line in lines)
        {
            Assert.DoesNotContain("ALSA", line);
            Assert.True(line.StartsWith("poplar: ", StringComparison.Ordinal) || flag is not null && entries.Any(e => line == $"{e.Level}: {e.Text}"),
                $"unexpected line on standard error: {line}");
        }
    }

    [SmokeFact]
    public void F12_saves_one_screenshot_into_the_pictures_folder_and_prints_its_path_once()
    {
        using var game = new GameProcess();
        using var run = game.Start("--window", "540x960", "--frames", "1200", "--timings", "--settings", game.Settings);
        Assert.True(run.WaitFor(r => r.Errors.Contains("first frame presented")), $"no first frame: {run.Errors}");

        Xdotool("search", "--sync", "--name", "^Poplar$");
        string window = Xdotool("search", "--name", "^Poplar$").Split('\n')[0];
        // On a busy machine the first press can come before the window has the keyboard: pressed
        // again only while nothing was saved, so each press that lands is counted.
        bool pressed = false;
        for (int attempt = 0; attempt < 3 && !pressed; attempt++)
        {
            Xdotool("windowfocus", "--sync", window);
            Xdotool("keydown", "F12");
            Thread.Sleep(150);
            Xdotool("keyup", "F12");
            pressed = run.WaitFor(r => r.Output.Contains("screenshot saved to"), 10_000);
        }
        Assert.True(pressed, $"no screenshot announced: {run.Output} {run.Errors}");
        // A frame or two more, for any second copy to show up.
        Thread.Sleep(500);

        var saved = Directory.GetFiles(game.PicturesFolder);
        var file = Assert.Single(saved);
        Assert.Matches(@"poplar-\d{8}-\d{6}\.png$", file);
        var image = PngReader.Read(File.ReadAllBytes(file));
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.Empty(Directory.GetFileSystemEntries(game.WorkingFolder));
        // Raylib's own copy went to the game's folder for it and was dropped there.
        string capture = Path.Combine(game.StateFolder, "poplar", "raylib-capture");
        Assert.True(Directory.Exists(capture), "raylib's copies were not sent to the game's folder for them");
        Assert.Empty(Directory.GetFileSystemEntries(capture));
        var announced = Assert.Single(run.Output.TrimEnd('\n').Split('\n'));
        Assert.Equal($"screenshot saved to {file}", announced);
    }

    /// <summary>Runs xdotool on the display the tests run under; its standard output.</summary>
    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xdotool is needed to press keys in the window (bash .ci/run installs it)");
            throw;
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20_000))
            {
                p.Kill();
                Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
            }
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode}: {errors.Result}");
            return output.Result.Trim();
        }
    }
}
