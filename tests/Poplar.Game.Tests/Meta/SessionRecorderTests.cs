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
        host.Runtime.Input.Source = device;
        var recorder = new SessionRecorder(host.Runtime);
        device.DeviceRead += recorder.Observe;
        var driver = new PlayDriver(host, PlayOptions.DefaultNow);
        GameBoot.StartTitle(host.Runtime);
        Assert.True(ScriptStep.TryParseScript(script, out var steps, out _));
        Assert.Null(driver.Run(steps));
        return recorder.Lines(seed).ToList();
    }

    [Fact]
    public void Taps_and_shots_are_written_as_steps_that_replay_to_the_same_end()
    {
        const string script = "tap PlayMain/Play; tap Level1; tap MenuPlay/Play; tap Tutorial/Close; shot @-0.729,1.875; shot swap; shot @0.625,2.083; tap Pause";
        var lines = Record(script, seed: 9);
        Assert.Equal(["# seed 9", "tap PlayMain/Play", "tap Level1", "tap MenuPlay/Play", "tap Tutorial/Close", "shot @-0.729,1.875", "shot swap", "shot @0.625,2.083", "tap Pause", "quit"], lines);

        var played = CommandLine.Play(["--seed", "9", "--script", script + "; quit"]);
        var replayed = CommandLine.Play(["--script", string.Join("\n", lines)]);
        Assert.Equal(0, replayed.ExitCode);
        Assert.Equal(played.Output, replayed.Output);
        Assert.Contains("\"state\": \"Pause\"", replayed.Output);
    }

    [Fact]
    public void A_drag_on_the_map_is_left_out_and_a_tap_on_a_locked_level_is_kept()
    {
        using var host = new HeadlessHost(strictErrors: false);
        var device = new OverridableInput(host.Input);
        host.Runtime.Input.Source = device;
        var recorder = new SessionRecorder(host.Runtime);
        device.DeviceRead += recorder.Observe;
        var driver = new PlayDriver(host, PlayOptions.DefaultNow);
        GameBoot.StartTitle(host.Runtime);
        Assert.Null(driver.Run([new ScriptStep(StepKind.Tap, "tap PlayMain/Play") { Name = "PlayMain/Play" }]));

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
        Assert.Equal(["tap PlayMain/Play", "tap Level3"], recorder.Steps);
    }
}
