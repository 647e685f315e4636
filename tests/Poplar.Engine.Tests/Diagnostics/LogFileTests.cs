/*
 * Exercises the log file against a real folder: opening, appending, moving a large log aside,
 * refusing a folder and writing from several threads. Each test gets its own instance from xUnit,
 * and so its own temporary folder, which Dispose removes. A fixed clock makes the stamps exact.
 */
using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Tests.Diagnostics;

/// <summary>The log on disk, in a temporary folder.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-log-").FullName;
    private static readonly DateTime When = new(2027, 1, 3, 22, 15, 0, 250);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Lines_are_appended_stamped_with_time_and_level_on_one_line_each_and_its_folder_is_made()
    {
        string path = Path.Combine(_dir, "state", "poplar", "poplar.log");
        File.WriteAllText(Path.Combine(_dir, "unrelated"), "");
        // The second run reopens the file the first one closed, so four lines at the end prove
        // that opening appends. The line break inside the warning must come out as a backslash and
        // an n, or there would be six.
        for (int run = 0; run < 2; run++)
        {
            using var log = LogFile.Open(path, () => When, out var problem);
            Assert.Null(problem);
            log!.Write(LogLevel.Info, $"run {run}");
            log.Write(LogLevel.Warning, "two\nlines");
        }
        Assert.Equal(
            [
                "2027-01-03 22:15:00.250 info: run 0", @"2027-01-03 22:15:00.250 warning: two\nlines",
                "2027-01-03 22:15:00.250 info: run 1", @"2027-01-03 22:15:00.250 warning: two\nlines",
            ],
            File.ReadAllLines(path));
    }

    [Fact]
    public void A_log_grown_past_its_limit_is_moved_aside_when_opened_so_it_never_grows_without_end()
    {
        string path = Path.Combine(_dir, "poplar.log");
        // An earlier moved log is already there. Its five bytes must give way to the big one,
        // which the length check on the moved file shows.
        File.WriteAllText(path + ".1", "older");
        // One ASCII character is one byte, so this is a single byte over the limit.
        File.WriteAllText(path, new string('x', (int)LogFile.RotateAbove + 1));
        using (var log = LogFile.Open(path, () => When, out _)) log!.Write(LogLevel.Info, "fresh");
        Assert.Equal(["2027-01-03 22:15:00.250 info: fresh"], File.ReadAllLines(path));
        Assert.Equal(LogFile.RotateAbove + 1, new FileInfo(path + ".1").Length);

        // Below the limit it is kept and appended to.
        using (var log = LogFile.Open(path, () => When, out _)) log!.Write(LogLevel.Info, "again");
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_folder_in_the_logs_place_is_reported_in_one_line_and_left_alone()
    {
        string path = Path.Combine(_dir, "poplar.log");
        // The inner folder lets the last check see that the contents survived as well.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        Assert.Null(LogFile.Open(path, () => When, out var problem));
        Assert.Contains("is a folder", problem);
        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
    }

    [Fact]
    public void Lines_written_from_many_threads_arrive_whole()
    {
        string path = Path.Combine(_dir, "poplar.log");
        using (var log = LogFile.Open(path, () => When, out _))
            Parallel.For(0, 400, i => log!.Write(LogLevel.Debug, $"line {i} " + new string('y', 200)));
        var lines = File.ReadAllLines(path);
        Assert.Equal(400, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^2027-01-03 22:15:00\.250 debug: line \d+ y{200}$", l));
    }
}
