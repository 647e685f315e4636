/*
 * Checks how the window bench reads text and arguments, without opening a window or starting a
 * server. The timing lines come from BareWindow and RaylibHost and go straight into
 * BenchCommand.WindowTimings.Parse, so a wording changed on the printing side alone fails here.
 * The other tests cover the display number, the recognising of the server by its argument list,
 * and the options read by DesktopOptions.
 */
using Poplar.Cli;
using Poplar.Engine.Raylib;

namespace Poplar.Smoke.Tests;

/// <summary>How "bench --window" reads its runs: the lines they print and the display server it adds to their CPU.</summary>
public class WindowBenchTests
{
    [Fact]
    public void The_timing_lines_the_windows_print_are_the_ones_the_bench_reads()
    {
        // Both windows print through the same two functions; the bench must find every figure in them.
        var times = new List<double> { 3.0, 1.0, 2.0, 9.0 };
        string text = "INFO: something raylib said\n"
            + BareWindow.FirstFrameLine(231.6, 1.2626) + "\n"
            + "timings: start-up main 33 ms, first frame presented 232 ms\n"
            + BareWindow.FrameTimesLine(times, "; 103 items in 6 batches") + "\n"
            + "timings: at 1 min, managed heap 9.9 MB, committed 20.0 MB, 2 collections (1 of gen 1, 1 of gen 2), 56 threads\n"
            + "timings: managed heap 3.6 MB, committed 4.5 MB, 3 collections (1 of gen 1, 1 of gen 2), 56 threads\n"
            + RaylibHost.DrawnLine(150, 600, everyFrame: false, 0.1) + "\n";
        var t = BenchCommand.WindowTimings.Parse(text);
        // The figures come back as rounded in print: 231.6 ms as 232 and 1.2626 s as 1.263.
        Assert.Equal((232.0, 1.263), (t.FirstFrameMs, t.FirstFrameCpuS));
        // In order the times are 1, 2, 3, 9: with an even count the median is the lower middle
        // one, 2.0 and not 2.5.
        Assert.Equal((2.0, 9.0), (t.FrameMedianMs, t.FrameP95Ms));
        // Two lines give heap figures; the one taken "at 1 min" (9.9 and 20.0) must not be picked
        // up.
        Assert.Equal((3.6, 4.5), (t.ManagedHeapMB, t.ManagedCommittedMB));
        Assert.Equal(0.25, t.DrawnShare);
        Assert.True(BenchCommand.WindowTimings.IsFirstFrame(BareWindow.FirstFrameLine(1, 0)));
    }

    [Fact]
    public void A_run_that_printed_no_timings_reads_as_not_measured_rather_than_zero()
    {
        var t = BenchCommand.WindowTimings.Parse("poplar: could not open a window\n");
        Assert.All(new[] { t.FirstFrameMs, t.FirstFrameCpuS, t.FrameMedianMs, t.FrameP95Ms, t.ManagedHeapMB, t.DrawnShare }, v => Assert.True(double.IsNaN(v)));
    }

    /// <summary>
    /// The number stands between the colon and an optional screen part, so "localhost:10.0" gives
    /// 10. The dot counts only after the colon, as the "org.xquartz:0" path has one before it.
    /// Without a colon or digits the result is null.
    /// </summary>
    [Theory]
    [InlineData(":99", 99)]
    [InlineData(":0", 0)]
    [InlineData(":1.0", 1)]
    [InlineData("localhost:10.0", 10)]
    [InlineData("/tmp/launch-abc/org.xquartz:0", 0)]
    [InlineData("", null)]
    [InlineData("nohost", null)]
    [InlineData(":x", null)]
    public void The_display_number_is_read_from_the_display_variable(string display, int? number) =>
        Assert.Equal(number, BenchCommand.DisplayNumber(display));

    /// <summary>
    /// The program's file name decides, with or without a folder, and the display must match a
    /// whole argument at whatever position: ":999" does not serve 99.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Xvfb", ":99", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }, 99, true)]
    [InlineData(new[] { "/usr/bin/Xvfb", ":99", "-screen", "0", "1280x1024x24" }, 99, true)]
    [InlineData(new[] { "/usr/lib/xorg/Xorg", "-nolisten", "tcp", ":0", "vt1" }, 0, true)]
    [InlineData(new[] { "Xvfb", ":99" }, 9, false)]
    [InlineData(new[] { "Xvfb", ":999" }, 99, false)]
    // xvfb-run itself names the display too, but it is a script, not the server.
    [InlineData(new[] { "/bin/sh", "/usr/bin/xvfb-run", "-n", "99", "Xvfb", ":99" }, 99, false)]
    [InlineData(new string[0], 0, false)]
    public void The_display_server_is_the_x_server_for_that_display_and_nothing_that_only_names_it(string[] argv, int number, bool serves) =>
        Assert.Equal(serves, BenchCommand.ServesDisplay(argv, number));

    [Fact]
    public void The_bare_window_reads_the_window_options_it_shares_with_the_game()
    {
        var o = DesktopOptions.Parse(["--window", "300x400", "--seconds", "24", "--no-vsync", "--aim-sweep"], out var error);
        Assert.Null(error);
        Assert.Equal((300, 400, 24.0, false, true), (o!.WindowWidth, o.WindowHeight, o.Seconds, o.VSync, o.AimSweep));
        // Zero seconds is refused: no options come back, and the error names the option at fault.
        Assert.Null(DesktopOptions.Parse(["--seconds", "0"], out error));
        Assert.Contains("--seconds", error);
    }
}
