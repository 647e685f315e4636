/*
 * Tests the decisions the desktop host makes around its window, with the outside world passed in
 * as functions or plain values. The display check gets lookups for the environment and the X
 * server, the build tests get tasks and a log with a capturing sink, and the screenshot test gets
 * a fixed time and a set of taken names. A second class checks how renderer and extension strings
 * are read to decide on sub-buffer copying.
 */
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Raylib;

namespace Poplar.Smoke.Tests;

/// <summary>The desktop host's own rules, without a window: the display check, a failed build, screenshot names.</summary>
public class DesktopHostTests
{
    public static TheoryData<string?, string?, bool?, string?> Displays => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what the X server answers (null: no X library), the line's words (null: fine).
        { ":0", null, true, null },
        { null, null, true, "DISPLAY is not set" },
        { "", null, true, "DISPLAY is not set" },
        { null, "wayland-0", true, "needs X11 or XWayland" },
        { ":5", null, false, "cannot open the display \":5\"" },
        { ":5\nrm", null, false, @""":5\nrm""" },
        { ":0", null, null, "libX11" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void The_window_opens_only_on_a_display_that_answers_and_says_why_in_one_line_otherwise(
        string? display, string? wayland, bool? answers, string? words)
    {
        // Stays null unless the probe is called, so the last assertion can tell "not asked" from
        // "asked about this name".
        string? asked = null;
        string? problem = Display.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            d => { asked = d; return answers; });
        // The answers in the table hold for Linux only; on other systems the call is made but its
        // result is not judged.
        if (!OperatingSystem.IsLinux()) return;
        if (words is null) Assert.Null(problem);
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(words, problem);
            // The row with a line break in the display name is the one at stake: the break must
            // come out as a backslash and an n.
            Assert.DoesNotContain('\n', problem);
        }
        // The server is asked only when there is a name to ask it by.
        Assert.Equal(string.IsNullOrEmpty(display) ? null : display, asked);
    }

    /// <summary>
    /// The second and third rows wrap the real cause in another exception. The wrapper's own
    /// message says little, so the line must name the inner type and message.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new InvalidOperationException("the board has no cells"), "InvalidOperationException: the board has no cells" },
        { new AggregateException(new IOException("disk gone")), "IOException: disk gone" },
        { new TypeInitializationException("Poplar.Game.Art", new ArgumentException("bad sprite")), "ArgumentException: bad sprite" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_build_that_throws_ends_with_one_error_line_naming_its_innermost_cause(Exception thrown, string cause)
    {
        var log = new Log();
        var lines = new List<(LogLevel Level, string Line)>();
        log.Sink = (level, line) => lines.Add((level, line));
        var built = RaylibHost.BuiltOrNull<object>(Task.FromException<object>(thrown), log, "the game could not be started");
        Assert.Null(built);
        // Only error lines are counted, so the host may log more detail at other levels without
        // failing this test.
        var error = Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.Equal($"the game could not be started: {cause}", error.Line);
    }

    [Fact]
    public void A_build_that_finishes_gives_its_result_and_says_nothing()
    {
        var log = new Log();
        int lines = 0;
        // Lines of every level count here, unlike in the failure test, so even a debug line would
        // break the silence.
        log.Sink = (_, _) => lines++;
        var result = new object();
        Assert.Same(result, RaylibHost.BuiltOrNull(RaylibHost.StartBuilding(() => result), log, "unused"));
        Assert.Equal(0, lines);
    }

    /// <summary>
    /// The plain name counts as the first picture, so numbering begins at 2: with the plain name
    /// taken the next is -2, and with both taken it is -3.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "poplar-20270103-221500.png")]
    [InlineData(new[] { "poplar-20270103-221500.png" }, "poplar-20270103-221500-2.png")]
    [InlineData(new[] { "poplar-20270103-221500.png", "poplar-20270103-221500-2.png" }, "poplar-20270103-221500-3.png")]
    public void A_screenshot_takes_the_time_as_its_name_and_never_overwrites_one_taken_in_the_same_second(string[] taken, string expected)
    {
        var when = new DateTime(2027, 1, 3, 22, 15, 0);
        string folder = Path.Combine("pictures", "mine");
        // The set holds full paths and its Contains acts as the check for an existing file, so the
        // disk is not touched and the path must be asked about with its folder.
        var existing = taken.Select(t => Path.Combine(folder, t)).ToHashSet();
        Assert.Equal(Path.Combine(folder, expected), RaylibHost.ScreenshotPath(folder, when, existing.Contains));
    }
}

/// <summary>When the window keeps its picture in its own back buffer: only on a software rasteriser that can copy part of it out.</summary>
public class SubBufferCopyTests
{
    /// <summary>
    /// The zink row has "llvmpipe" inside its name and must still give false, so searching for that
    /// word anywhere in the string is not enough.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("zink (llvmpipe (LLVM 15.0.6, 256 bits))", false)]
    [InlineData("", false)]
    public void Only_a_software_rasteriser_keeps_its_picture_in_place(string renderer, bool software) =>
        Assert.Equal(software, SubBufferCopy.IsSoftwareRasteriser(renderer));

    /// <summary>
    /// The list is separated by spaces, and doubled or trailing ones must do no harm. A plain
    /// substring search would wrongly accept the two longer names below.
    /// </summary>
    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_SGI_swap_control", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", true)]
    [InlineData("GLX_ARB_create_context  GLX_MESA_copy_sub_buffer ", true)]
    // A name that merely begins or ends like it is another extension.
    [InlineData("GLX_MESA_copy_sub_buffer_ex GLX_ARB_create_context", false)]
    [InlineData("XGLX_MESA_copy_sub_buffer", false)]
    [InlineData("", false)]
    public void The_sub_buffer_copy_is_found_by_its_whole_name(string extensions, bool found) =>
        Assert.Equal(found, SubBufferCopy.HasExtension(extensions, "GLX_MESA_copy_sub_buffer"));
}
