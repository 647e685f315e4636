namespace Poplar.Smoke.Tests;

/// <summary>
/// Opens the real window in a child process and checks the screenshot it saves. A window needs a
/// display, so these run only when POPLAR_SMOKE=1 (the CI script sets it and provides a virtual
/// display); otherwise xunit reports them as skipped, with that instruction as the reason.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    private static (int ExitCode, string Errors) RunGame(params string[] args)
    {
        using var game = new GameProcess();
        var (code, _, errors) = game.Run(args);
        return (code, errors);
    }

    [SmokeFact]
    public void Renders_frames_and_saves_a_screenshot_of_the_window()
    {
        string dir = Path.Combine(Path.GetTempPath(), "poplar-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "shot.png");
            var (code, errors) = RunGame("--frames", "120", "--screenshot", png, "--settings", Path.Combine(dir, "settings.json"));
            Assert.True(code == 0, $"exit code {code}: {errors}");
            Assert.True(File.Exists(png), "no screenshot written");
            var image = PngReader.Read(File.ReadAllBytes(png));
            // The default 540 x 960 window, made smaller on a screen it would not fit, keeping its shape.
            Assert.InRange(image.Height, 400, 960);
            Assert.InRange(image.Width / (double)image.Height, 0.555, 0.570);
            Assert.True(image.DistinctColours(limit: 64) >= 16, $"only {image.DistinctColours(64)} colours: the window looks blank");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SmokeFact]
    public void A_window_session_whose_progress_cannot_be_saved_exits_3_saying_so()
    {
        string dir = Path.Combine(Path.GetTempPath(), "poplar-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string settings = Path.Combine(dir, "settings.json");
            Directory.CreateDirectory(settings + ".bak"); // the backup's name is taken: every save fails
            var (code, errors) = RunGame("--frames", "60", "--settings", settings);
            Assert.True(code == 3, $"exit code {code}: {errors}");
            var last = errors.TrimEnd('\n').Split('\n')[^1];
            Assert.StartsWith($"poplar: progress was not saved to {settings}: ", last);
            Assert.True(Directory.Exists(settings + ".bak"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SmokeFact]
    public void The_window_size_option_sets_the_screenshot_size()
    {
        string dir = Path.Combine(Path.GetTempPath(), "poplar-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string png = Path.Combine(dir, "wide.png");
            var (code, errors) = RunGame("--window", "800x600", "--frames", "5", "--screenshot", png, "--settings", Path.Combine(dir, "s.json"));
            Assert.True(code == 0, $"exit code {code}: {errors}");
            var image = PngReader.Read(File.ReadAllBytes(png));
            Assert.Equal((800, 600), (image.Width, image.Height));
            // Letterboxed: the bars left and right of the 9:16 playfield stay black.
            Assert.Equal((0, 0, 0), image.Rgb(5, 300));
            Assert.Equal((0, 0, 0), image.Rgb(794, 300));
            Assert.NotEqual((0, 0, 0), image.Rgb(400, 300));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SmokeTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_level_grid_shows_a_page_of_full_size_buttons_and_turns_pages_in_the_real_window(int width, int height)
    {
        string dir = Path.Combine(Path.GetTempPath(), "poplar-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "grid.txt"), png = Path.Combine(dir, "grid.png");
            File.WriteAllText(script, "tap PlayMain/Play\ntap Map/Levels\ntap CustomLevelMap/Next\nwait 1\n");
            var (code, errors) = RunGame("--window", $"{width}x{height}", "--script-file", script, "--screenshot", png, "--settings", Path.Combine(dir, "s.json"));
            Assert.True(code == 0, $"exit code {code}: {errors}");
            Assert.DoesNotContain("script", errors);
            var image = PngReader.Read(File.ReadAllBytes(png));
            Assert.Equal((width, height), (image.Width, image.Height));
            // The first button of the page sits at full size (128 wide on a 1080-wide canvas) in the
            // panel's top left: its face differs from the panel, which shows in the narrow gap beside it.
            float s = width / 1080f;
            int y = (int)(height / 2f - 455 * s);
            var face = image.Rgb((int)((540 - 355) * s), y);
            var gap = image.Rgb((int)((540 - 284) * s), y);
            var panel = image.Rgb((int)((540 - 440) * s), y);
            Assert.NotEqual(gap, face);
            Assert.Equal(panel, gap);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SmokeFact]
    public void A_script_drives_the_real_window_from_the_title_into_level_1_and_quits_with_the_progress_saved()
    {
        string dir = Path.Combine(Path.GetTempPath(), "poplar-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "session.txt"), settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(script, "tap PlayMain/Play\ntap Level1\ntap MenuPlay/Play\ntap Tutorial/Close\nshot 90\nquit\n");
            var (code, errors) = RunGame("--script-file", script, "--settings", settings);
            Assert.True(code == 0, $"exit code {code}: {errors}");
            Assert.DoesNotContain("script", errors);
            string stored = File.ReadAllText(settings);
            // One life spent on level 1, which is the chosen level.
            Assert.Matches("\"Lifes\":\\s*\\{\\s*\"int\":\\s*4", stored);
            Assert.Matches("\"OpenLevel\":\\s*\\{\\s*\"int\":\\s*1", stored);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SmokeFact]
    public void Memory_is_given_back_each_time_a_retried_level_is_built_again()
    {
        // A long session keeps near its first minute's memory only if every new scene gives back
        // what the last one held: the window counts those hand-backs and times the longest.
        using var game = new GameProcess();
        string script = Path.Combine(game.Folder, "retry.txt");
        File.WriteAllText(script, "bot\ntap MenuComplete/Retry\nbot\nquit\n");
        var (code, _, errors) = game.Run("--level", "1", "--seed", "1", "--script-file", script, "--settings", game.Settings, "--timings");
        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.DoesNotContain("script", errors);
        var given = System.Text.RegularExpressions.Regex.Match(errors, @"timings: memory given back at (\d+) scene loads, longest pause ([\d.]+) ms");
        Assert.True(given.Success, errors);
        Assert.True(int.Parse(given.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, given.Value);
    }

    [SmokeFact]
    public void A_level_window_builds_its_scene_once_and_leaves_most_of_the_art_for_after_its_first_frame()
    {
        // With no size asked for, a window that would not fit the screen is made smaller before it is
        // shown; the scene is laid out for that size from the start rather than built twice.
        using var game = new GameProcess();
        var (code, _, errors) = game.Run("--level", "1", "--seed", "1", "--frames", "30", "--settings", game.Settings, "--timings", "--log");
        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.DoesNotContain("building the scene for it", errors);
        var startup = errors.Split('\n').Single(l => l.StartsWith("timings: start-up ", StringComparison.Ordinal));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(startup, "scene built on the worker"));
        Assert.Matches(@"\b\d+ of \d+ left for after the first frame", startup);
    }

    [Fact]
    public void Unknown_arguments_exit_with_code_2_and_one_line_of_explanation()
    {
        // No window opens for a rejected command line, so this runs without a display too.
        var (code, errors) = RunGame("--no-such-option");
        Assert.Equal(2, code);
        Assert.Contains("--no-such-option", errors);
        Assert.Single(errors.Trim().Split('\n'));
    }

}
