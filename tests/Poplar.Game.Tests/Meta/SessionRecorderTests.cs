/*
 * Plays scripted, dragged and keyed input into a headless game, has the recorder turn it into
 * script lines, and checks that those lines replay to a matching report. In the recording tests an
 * OverridableInput becomes the runtime's input source and the recorder subscribes to its
 * DeviceRead event, both before StartTitle, so that input is heard from the first scene on. A
 * PlayDriver then performs the steps, and CommandLine.Play runs the recorded text as a separate
 * session. The last tests cover the scroll and drag steps that such recordings and scripts rely
 * on.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Input;
using Poplar.Game.Play.Bot;
using Poplar.Game.Play.Driver;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Meta;

/// <summary>What a player does, recorded from the device's input, replays through "play" to the same end.</summary>
public sealed class SessionRecorderTests
{
    /// <summary>Plays a script as a player would (through the device input) and returns what the recorder wrote down.</summary>
    private static List<string> Record(string script, ulong seed)
    {
        using var host = new HeadlessHost(seed: seed, strictErrors: false);
        var device = new OverridableInput(host.Input);
        // The runtime reads through the wrapper, because the recorder listens to the wrapper's
        // event and not to host.Input itself.
        host.Runtime.Input.Source = device;
        var recorder = new SessionRecorder(host.Runtime);
        device.DeviceRead += recorder.Observe;
        var driver = new PlayDriver(host, PlayOptions.DefaultNow);
        GameBoot.StartTitle(host.Runtime);
        Assert.True(ScriptStep.TryParseScript(script, out var steps, out _));
        // Run returns null when the whole script went through, so a step that failed stops the
        // test before a partial recording is compared.
        Assert.Null(driver.Run(steps));
        // ToList reads the lines out before the using disposes the host at the end of the method.
        return recorder.Lines(seed).ToList();
    }

    [Fact]
    public void Taps_and_shots_are_written_as_steps_that_replay_to_the_same_end()
    {
        const string script = "tap PlayMain/Play; tap Level1; tap MenuPlay/Play; tap Tutorial/Close; shot @-0.729,1.875; shot swap; shot @0.625,2.083; tap Pause";
        var lines = Record(script, seed: 9);
        // The recording ends with "quit" although the script has none, which is why the direct run
        // below adds "; quit" before its output is compared.
        Assert.Equal(["# seed 9", "tap PlayMain/Play", "tap Level1", "tap MenuPlay/Play", "tap Tutorial/Close", "shot @-0.729,1.875", "shot swap", "shot @0.625,2.083", "tap Pause", "quit"], lines);

        var played = CommandLine.Play(["--seed", "9", "--script", script + "; quit"]);
        // No --seed is passed here: the seed has to reach the replay through the "# seed 9" line.
        // The steps are also parted by line breaks instead of semicolons.
        var replayed = CommandLine.Play(["--script", string.Join("\n", lines)]);
        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal(played.Output, replayed.Output);
        Assert.Contains("\"state\": \"Pause\"", replayed.Output);
    }

    [Fact]
    public void A_drag_on_the_map_is_a_scroll_and_a_tap_on_a_locked_level_is_kept()
    {
        using var host = new HeadlessHost(strictErrors: false);
        var device = new OverridableInput(host.Input);
        host.Runtime.Input.Source = device;
        var recorder = new SessionRecorder(host.Runtime);
        device.DeviceRead += recorder.Observe;
        var driver = new PlayDriver(host, PlayOptions.DefaultNow);
        GameBoot.StartTitle(host.Runtime);
        Assert.Null(driver.Run([new ScriptStep(StepKind.Tap, "tap PlayMain/Play") { Name = "PlayMain/Play" }]));

        // The press gets a frame of its own at y 500 before the pointer moves 140 to y 640, so the
        // two positions are read in different frames and make a drag, not a tap. The button stays
        // down for three more frames, then is released with a frame to notice it.
        host.PointerAtScreen(new System.Numerics.Vector2(270, 500));
        host.Input.Down = true;
        host.Step();
        host.PointerAtScreen(new System.Numerics.Vector2(270, 640));
        host.Step(3);
        host.Input.Down = false;
        host.Step();
        driver.Settle();
        var problem = driver.Play(new ScriptStep(StepKind.Tap, "tap Level3") { Name = "Level3" });
        Assert.True(problem is null, problem);
        // The scroll, then the time the drag and its momentum took (a replay scrolls at once), then the tap.
        Assert.Equal("tap PlayMain/Play", recorder.Steps[0]);
        Assert.StartsWith("scroll ", recorder.Steps[1]);
        Assert.Equal("tap Level3", recorder.Steps[^1]);
        // Skips the first tap and the scroll, and leaves out the final tap. With tap, scroll,
        // wait, wait, tap it checks the two in the middle; with nothing in between it passes.
        Assert.All(recorder.Steps.Skip(2).SkipLast(1), s => Assert.StartsWith("wait ", s));
    }

    /// <summary>
    /// Parses a script for use inside a Run call, failing the test with the parser's own message if
    /// a step does not read.
    /// </summary>
    private static List<ScriptStep> Steps(string script)
    {
        Assert.True(ScriptStep.TryParseScript(script, out var steps, out var problem), problem);
        return steps;
    }

    [Fact]
    public void Map_drags_the_wheel_waits_and_keyboard_shots_replay_to_the_same_end()
    {
        const ulong seed = 4;
        using var host = new HeadlessHost(seed: seed, strictErrors: false);
        var device = new OverridableInput(host.Input);
        host.Runtime.Input.Source = device;
        var recorder = new SessionRecorder(host.Runtime);
        device.DeviceRead += recorder.Observe;
        using var current = host.Runtime.Enter();
        var driver = new PlayDriver(host, PlayOptions.DefaultNow);
        GameBoot.StartTitle(host.Runtime);
        // Up the map and back by drags (with momentum), a notch of the wheel, a pause, then level 1.
        Assert.Null(driver.Run(Steps("tap PlayMain/Play; drag 270,200 270,800; wait 2; drag 270,800 270,150")));
        host.Input.Wheel = -1;
        host.Step();
        Assert.Null(driver.Run(Steps("wait 1.5; tap Level1; tap MenuPlay/Play; tap Tutorial/Close")));

        // Keys: turn left a while and fire with space; tab swaps; turn right and fire.
        void Frames(int n) { for (int i = 0; i < n; i++) host.Step(); }
        // SetKey holds the key until it is set back to false, so the turn lasts exactly the 20
        // frames stepped in between.
        host.Input.SetKey(Key.Left, true);
        Frames(20);
        host.Input.SetKey(Key.Left, false);
        host.Input.TapKey(Key.Space);
        Frames(2);
        driver.Settle();
        host.Input.TapKey(Key.Tab);
        Frames(1);
        driver.Settle();
        host.Input.SetKey(Key.Right, true);
        Frames(45);
        host.Input.SetKey(Key.Right, false);
        // The second shot uses a press and a release with a frame between them, where the first
        // used TapKey, so both ways of pressing space have to be recorded.
        host.Input.SetKey(Key.Space, true);
        Frames(1);
        host.Input.SetKey(Key.Space, false);
        Frames(1);
        Assert.Null(driver.Run(Steps("quit")));
        // The report is taken after "quit" has run, so that it describes the same point as the
        // replay, whose recording also ends in "quit".
        string played = PlayReport.Write(driver, host);

        // Passing the start time as well as the seed adds the "# now" line after the seed line,
        // and the replay below starts its clock from it.
        var lines = recorder.Lines(seed, PlayOptions.DefaultNow).ToList();
        Assert.Equal("# now 2027-01-03T10:00:00", lines[1]);
        Assert.True(lines.Count(l => l.StartsWith("scroll ", StringComparison.Ordinal)) >= 2, string.Join(" | ", lines));
        // The pauses (2 s and 1.5 s) with the drags' own time and momentum.
        double waited = lines.Where(l => l.StartsWith("wait ", StringComparison.Ordinal))
            .Sum(l => double.Parse(l[5..], System.Globalization.CultureInfo.InvariantCulture));
        // The two scripted waits alone give 2 + 1.5 = 3.5 seconds. Each number is what follows the
        // five characters of "wait ", so "wait 1.5" counts as 1.5.
        Assert.True(waited >= 3.5, string.Join(" | ", lines));
        Assert.Contains("shot swap", lines);
        var keyShots = lines.Where(l => l.StartsWith("shot ", StringComparison.Ordinal) && l != "shot swap").ToList();
        Assert.Equal(2, keyShots.Count);
        Assert.All(keyShots, l => Assert.DoesNotContain("@", l));
        Assert.True(ScriptStep.TryParseScript(string.Join("\n", lines), out _, out var problem), problem);

        var replayed = CommandLine.Play(["--script", string.Join("\n", lines)]);
        Assert.True(replayed.ExitCode == 0, replayed.Error);
        // The same end in every respect but the clock (and the times read from it, the exit time stored and
        // the countdown to the next life), which may differ by a second or so: a replay settles
        // for a few frames before each step, where the player's own gestures took their time.
        static string Clock(string report) => report.Split('\n').Single(l => l.TrimStart().StartsWith("\"clock\"", StringComparison.Ordinal));
        // Drops each line holding a time within the minute from 10:00:00, so the session has to
        // end inside that minute: 10:00:41 is removed, but 10:01:05 would stay and be compared.
        static string WithoutClock(string report) => string.Join("\n", report.TrimEnd().Split('\n')
            .Where(l => !l.Contains("2027-01-03T10:00:", StringComparison.Ordinal) && !l.TrimStart().StartsWith("\"nextLife\"", StringComparison.Ordinal)));
        // Splitting the clock line at its quotes gives the indent, the name, the colon and then
        // the time, hence index 3.
        static DateTime At(string line) => DateTime.Parse(line.Split('"')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(WithoutClock(played), WithoutClock(replayed.Output));
        // Duration drops the sign, so the replay may end up to two seconds before or after the
        // played session.
        Assert.InRange((At(Clock(replayed.Output)) - At(Clock(played))).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        // Two equal reports could both have stopped on the map; this shows that the replay got
        // into the level.
        Assert.Contains("\"scene\": \"game\"", replayed.Output);
    }

    [Theory]
    [InlineData("scroll Level25", StepKind.Scroll)]
    [InlineData("scroll 12.5", StepKind.Scroll)]
    [InlineData("drag 270,300 270,700", StepKind.Drag)]
    public void Scroll_and_drag_steps_read(string text, StepKind kind)
    {
        Assert.True(ScriptStep.TryParse(text, out var step, out var error), error);
        Assert.Equal(kind, step.Kind);
    }

    /// <summary>
    /// A scroll needs a target, level names count from 1, and NaN is refused although .NET parses
    /// it as a double. A drag needs two whole points, so a second one with only its x does not
    /// read.
    /// </summary>
    [Theory]
    [InlineData("scroll")]
    [InlineData("scroll Level0")]
    [InlineData("scroll Levelx")]
    [InlineData("scroll NaN")]
    [InlineData("drag 270,300")]
    [InlineData("drag 270,300 270")]
    public void Bad_scroll_and_drag_steps_are_refused(string text) =>
        Assert.False(ScriptStep.TryParse(text, out _, out _));

    [Fact]
    public void Scroll_brings_an_off_screen_level_point_into_view_for_a_tap()
    {
        // Without the scroll the same tap ends with exit code 2, which proves that the scroll is
        // what makes the second run work.
        var before = CommandLine.Play(["--script", "tap PlayMain/Play; tap Level25"]);
        Assert.Equal(2, before.ExitCode);
        Assert.Contains("'Level25' is not a visible", before.Error);
        var after = CommandLine.Play(["--script", "tap PlayMain/Play; scroll Level25; tap Level25"]);
        Assert.True(after.ExitCode == 0, after.Error);
        // Locked: the tap shakes the padlock and opens nothing.
        Assert.Contains("\"windows\": []", after.Output);
        var title = CommandLine.Play(["--script", "scroll Level25"]);
        Assert.Equal(2, title.ExitCode);
        Assert.Contains("the map is not showing", title.Error);
    }
}
