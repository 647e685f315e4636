using Poplar.Cli;
using Poplar.Engine.Storage;
using Poplar.Game.Level;

namespace Poplar.Smoke.Tests;

/// <summary>The window's command line, read without opening a window.</summary>
public class DesktopOptionsTests
{
    private static DesktopOptions? Parse(string[] args, out string? error)
    {
        var parse = PoplarCommandLine.Parse(args, new Terminal(TextWriter.Null, TextWriter.Null));
        error = parse.Errors.Count > 0 ? PoplarCommandLine.Problem(parse) : null;
        return error is null ? WindowCommandLine.Read(parse) : null;
    }

    [Fact]
    public void A_level_with_no_shipped_level_is_refused_unless_a_level_file_plays_under_its_number()
    {
        string last = EmbeddedLevelSource.ShippedCount.ToString();
        string past = (EmbeddedLevelSource.ShippedCount + 1).ToString();

        Assert.Null(Parse(["--level", past], out var error));
        Assert.Contains($"--level {past}", error);
        Assert.Contains($"1 to {last}", error);

        Assert.Equal(EmbeddedLevelSource.ShippedCount, Parse(["--level", last], out _)!.Level);
        Assert.Equal(EmbeddedLevelSource.ShippedCount + 1, Parse(["--level", past, "--level-file", "mine.txt"], out _)!.Level);
    }

    public static TheoryData<string[], string?> SettingsFiles => new()
    {
        { [], SettingsStore.DefaultPath() },
        { ["--level", "3"], SettingsStore.DefaultPath() },
        { ["--settings", "other.json"], "other.json" },
        // Trying out a level file leaves the player's progress alone: its own lives in memory.
        { ["--level-file", "mine.txt"], null },
        { ["--level-file", "mine.txt", "--settings", "other.json"], "other.json" },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void The_window_plays_with_the_settings_file_its_command_line_names(string[] args, string? expected) =>
        Assert.Equal(expected, Parse(args, out _)!.SettingsFile);
}
