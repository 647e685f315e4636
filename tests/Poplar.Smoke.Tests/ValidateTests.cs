/*
 * Checks ValidateCommand by calling it directly. Two tests run whole validations through Run and
 * read back its exit code, text and chart file; the others hand made-up rows or JSON shots to
 * WonInMost, Bands and ShotsAndMovesLeft. Chart paths lie in a temporary folder that belongs to
 * one test, since xUnit builds a new instance of the class for each test and disposes it
 * afterwards.
 */
using System.Text.Json;
using Poplar.Cli;

namespace Poplar.Smoke.Tests;

/// <summary>"validate" in process, without a window: its table, its band lines and its chart.</summary>
public sealed class ValidateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-validate-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Takes wins before games, while the record takes games before wins, so keep the swap when
    /// changing either. A null left stands for a level with no moves-left figure.
    /// </summary>
    private static ValidateCommand.LevelRow Row(int level, int wins, int games, int? left, int shots, string mode = "Vertical") =>
        new(level, mode, games, wins, left, shots, 0, 1, 2, 3, 0, "-");

    [Fact]
    public void Two_levels_give_their_lines_a_band_line_and_a_chart()
    {
        string chart = Path.Combine(_dir, "curve.png");
        // Two games on each of levels 1 and 6, hence the 2/2 in both rows; both levels fall in
        // band 1-10, so one band line covers them.
        var result = ValidateCommand.Run(new ValidateOptions(2, [1, 6], ValidateOptions.DefaultJobs, chart));

        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Output.Split('\n');
        Assert.StartsWith("level  mode      wins  win%  left  shots", lines[0]);
        Assert.Contains(lines, l => l.TrimStart().StartsWith("1  Vertical   2/2   100", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.TrimStart().StartsWith("6  Rounded    2/2   100", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("band   1-10   win% 100.0", StringComparison.Ordinal));

        // A blank picture could pass the size check, so the colours are counted as well.
        var png = PngReader.Read(File.ReadAllBytes(chart));
        Assert.True(png.Width > 80 && png.Height > 300, $"{png.Width} x {png.Height}");
        Assert.True(png.DistinctColours(64) > 4);
    }

    [Fact]
    public void A_chart_that_cannot_be_written_is_a_failure_with_its_reason()
    {
        // The folder "missing" is never created, so the chart cannot be written; that must come
        // back as exit code 2 and a message, not as an exception.
        var result = ValidateCommand.Run(new ValidateOptions(1, [1], ValidateOptions.DefaultJobs, Path.Combine(_dir, "missing", "curve.png")));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("cannot write the chart", result.Error);
    }

    [Theory]
    [InlineData(3, 5, true)]
    [InlineData(2, 5, false)]
    [InlineData(1, 2, false)]   // half is not most
    [InlineData(0, 5, false)]
    [InlineData(1, 1, true)]
    public void A_level_must_be_won_in_most_of_its_seeds(int wins, int games, bool passes) =>
        Assert.Equal(passes, ValidateCommand.WonInMost(Row(1, wins, games, 3, 10)));

    [Fact]
    public void A_band_sums_up_its_games_and_names_its_hardest_level()
    {
        // Levels 10 and 11 lie on either side of the band border. The averages are medians taken
        // between the middle pair: (10 + 20) / 2 = 15 and (6 + 12) / 2 = 9, where means would give
        // 15.5 and 10.5.
        var rows = new[]
        {
            Row(1, 5, 5, 20, 6), Row(2, 4, 5, 10, 12), Row(3, 4, 5, 2, 20), Row(10, 5, 5, 30, 4),
            Row(11, 0, 5, null, 40, "Rounded"),
        };

        var bands = ValidateCommand.Bands(rows).ToList();

        Assert.Equal(2, bands.Count);
        // 18 of 20 games; moves left 2, 10, 20, 30 give 15; shots 4, 6, 12, 20 give 9; of the two
        // levels won four times, the one with fewer moves left is the harder.
        Assert.Equal("band   1-10   win%  90.0  left  15  shots   9  hardest 3 (4/5, left 2)", bands[0]);
        Assert.Equal("band  11-20   win%   0.0  left   -  shots  40  hardest 11 (0/5, left -)", bands[1]);
    }

    [Fact]
    public void Moves_left_count_the_last_bubble_fired_and_not_swaps_or_boosters()
    {
        const string shots = """
            [
              { "input": "90", "fired": true, "movesBefore": 10 },
              { "input": "swap", "fired": true, "movesBefore": 9 },
              { "input": "use:ColorBallBoost", "fired": true, "movesBefore": 9 },
              { "input": "75", "fired": false, "movesBefore": 9 },
              { "input": "120", "fired": true, "movesBefore": 9 },
              { "input": "swap", "fired": true, "movesBefore": 8 }
            ]
            """;
        var list = JsonDocument.Parse(shots).RootElement.EnumerateArray().ToList();

        // Only "90" and "120" count as shots, as "75" was not fired. The last of them had 9 moves
        // before it, which leaves 8.
        Assert.Equal((2, 8), ValidateCommand.ShotsAndMovesLeft(list));
        Assert.Equal((0, 0), ValidateCommand.ShotsAndMovesLeft([]));
    }
}
