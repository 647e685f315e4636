/*
 * Checks tweens by running a headless host frame by frame and reading back transforms, callbacks
 * and messages, then checks the easing curves directly as plain functions. Each tween test makes
 * its own host with a fixed frame time, so a duration turns into a known number of steps. A tween
 * advances only when the host steps, and its completion is observed in two ways: a delegate, and a
 * message sent to an object by method name. The tests also separate finishing from being cut
 * short, since a tween can be done without having completed.
 */
using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;
using Poplar.Engine.Tweening;

namespace Poplar.Engine.Tests.Tweening;

public class TweenTests
{
    private sealed class Arrival : Component
    {
        public readonly List<(long Frame, Vector3 Position, object? Argument)> Calls = new();
        /// <summary>
        /// Reached only through the message name "Arrived", so renaming it means changing those
        /// strings too. It records the position at the moment of the call, which shows whether the
        /// final value was written before the message went out.
        /// </summary>
        private void Arrived(object? argument) => Calls.Add((Runtime.Clock.FrameCount, Transform.Position, argument));
    }

    /// <summary>
    /// The frame count is the duration divided by the frame time, rounded up: 0.25 / 0.1 = 2.5
    /// gives 3. Where the division is even, as with 30 frames of 1/60 s, accumulated float error
    /// must not cost an extra frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1.0f, 10)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(1f / 30f, 0.4f, 12)]
    [InlineData(0.1f, 0.7f, 7)]
    [InlineData(0.1f, 0.25f, 3)] // ends on the first frame at or after the duration
    public void A_move_reaches_its_target_exactly_at_its_duration_and_sends_its_message(float frameTime, float duration, int frames)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var o = host.Runtime.CreateObject("Mover");
        o.Transform.Position = new Vector3(1, 1, 0);
        var arrival = o.AddComponent<Arrival>();
        var target = new Vector3(4.3f, -2.9f, 0.5f);
        var tween = host.Runtime.Tweens.MoveTo(o.Transform, target, duration, Ease.OutQuad).OnCompleteMessage(o, "Arrived", "done");

        host.Step(frames - 1);
        Assert.False(tween.IsDone);
        Assert.NotEqual(target, o.Transform.Position);
        Assert.Empty(arrival.Calls);

        host.Step();
        Assert.True(tween.IsDone);
        // The comparison is exact, so the last frame has to land on the target itself, with no
        // interpolation rounding left over.
        Assert.Equal(target, o.Transform.Position);
        Assert.Equal([(frames, target, (object?)"done")], arrival.Calls.Select(c => ((int)c.Frame, c.Position, c.Argument)));

        // Running on past the end shows that the message is not repeated and the finished tween is
        // no longer held as active.
        host.Step(3);
        Assert.Single(arrival.Calls);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_move_passes_through_the_eased_points()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        host.Clock.MaxStepsPerFrame = 100;
        var o = host.Runtime.CreateObject("Mover");
        host.Runtime.Tweens.MoveTo(o.Transform, new Vector3(8, 0, 0), 1f, Ease.InQuad);
        var xs = new List<float>();
        for (int i = 0; i < 4; i++) { host.Step(); xs.Add(o.Transform.Position.X); }
        // Time runs 0.25, 0.5, 0.75, 1; squared and multiplied by 8 that gives these points, all
        // exact in binary floats.
        Assert.Equal([0.5f, 2f, 4.5f, 8f], xs);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_ends_silently()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var o = host.Runtime.CreateObject("Mover");
        var watcher = host.Runtime.CreateObject("Watcher").AddComponent<Arrival>();
        bool completed = false;
        var tween = host.Runtime.Tweens.MoveTo(o.Transform, new Vector3(5, 0, 0), 1f)
            .OnCompleteMessage(watcher.SceneObject, "Arrived")
            .OnComplete(() => completed = true);
        // Three of the ten frames run before the object goes; the ten after it pass the moment the
        // tween would have completed. The watcher is still alive, so its silence comes from the
        // lost target and not from a lost receiver.
        host.Step(3);
        host.Runtime.Destroy(o);
        host.Step(10);

        Assert.True(tween.IsDone);
        Assert.False(completed);
        Assert.Empty(watcher.Calls);
        Assert.Equal(0, host.Runtime.ErrorCount);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_completion_message_to_a_destroyed_object_is_dropped()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var mover = host.Runtime.CreateObject("Mover");
        var listener = host.Runtime.CreateObject("Listener").AddComponent<Arrival>();
        bool completed = false;
        // Here the moved object survives and only the receiver goes, so the move and the delegate
        // must still finish. The listener's list stays readable because the C# object outlives its
        // destruction in the engine.
        host.Runtime.Tweens.MoveTo(mover.Transform, Vector3.One, 0.3f).OnCompleteMessage(listener.SceneObject, "Arrived").OnComplete(() => completed = true);
        host.Runtime.DestroyImmediate(listener.SceneObject);
        host.Step(5);
        Assert.True(completed);
        Assert.Empty(listener.Calls);
        Assert.Equal(Vector3.One, mover.Transform.Position);
    }

    [Fact]
    public void A_stopped_tween_leaves_the_value_where_it_is()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var o = host.Runtime.CreateObject("Mover");
        var tween = host.Runtime.Tweens.MoveTo(o.Transform, new Vector3(10, 0, 0), 1f);
        host.Step(4);
        tween.Stop();
        var at = o.Transform.Position;
        host.Step(10);
        Assert.Equal(at, o.Transform.Position);
        // Four tenths of the way to 10 is 4, which also ties the default easing to linear: InQuad
        // would stand at 1.6 and OutQuad at 6.4.
        Assert.InRange(at.X, 3.9f, 4.1f);
    }

    [Fact]
    public void A_delayed_scale_starts_from_the_value_when_the_delay_ends()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var o = host.Runtime.CreateObject("Grower");
        var tween = host.Runtime.Tweens.ScaleTo(o.Transform, new Vector3(3, 3, 1), 0.2f).Delay(0.2f);
        host.Step(2);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        o.Transform.LocalScale = new Vector3(2, 2, 1); // changed while waiting
        // Two frames cover the 0.2 s of scaling, and the third is spare.
        host.Step(3);
        Assert.True(tween.IsDone);
        Assert.Equal(new Vector3(3, 3, 1), o.Transform.LocalScale);
    }

    [Fact]
    public void A_value_tween_reports_every_frame_and_ends_on_its_target()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var seen = new List<float>();
        host.Runtime.Tweens.ValueTo(10, 20, 0.4f, seen.Add);
        host.Step(6);
        // Four reports from six frames: the start value 10 is not reported, and nothing follows
        // the target. Rounding absorbs the error of adding up 0.1 s frames.
        Assert.Equal([12.5f, 15f, 17.5f, 20f], seen.Select(v => MathF.Round(v, 4)));
    }

    /// <summary>
    /// Built from the enum, so a newly added easing is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_easing_starts_at_zero_and_ends_at_one_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
        Assert.Equal(0f, Easing.Apply(ease, -2f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 3f), 5);
    }

    /// <summary>
    /// The in-out cases sample both halves of a curve: InOutQuad gives 2 × 0.25² = 0.125 at 0.25,
    /// and 1 - 2 × 0.25² = 0.875 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Easings_pass_through_hand_computed_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Apply(ease, t), 5);
    }

    /// <summary>
    /// Only the input time is clamped; results of the Back easings may leave 0 to 1 midway, so
    /// callers must accept values beyond their end points.
    /// </summary>
    [Fact]
    public void Overshooting_easings_overshoot()
    {
        Assert.True(Easing.Apply(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Apply(Ease.InBack, 0.2f) < 0f);
    }
}
