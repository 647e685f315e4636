using System.Numerics;
using Poplar.Engine.Curves;
using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;

namespace Poplar.Engine.Tests.Drawing;

public class SkeletonTests
{
    /// <summary>
    /// An arm: a shoulder at the origin and a hand one unit along it. "raise" turns the shoulder from
    /// 0 to 90 degrees over 1 s with flat keys; "wave" goes 0, 40, 0 over 1 s and marks "top" at its
    /// middle and "start" at 0; "grow" doubles the hand's scale and hides the hand's picture at 0.5 s.
    /// </summary>
    private static SkeletonData Arm()
    {
        var data = new SkeletonData("arm");
        data.AddBone("shoulder", null, 0f, 0f);
        data.AddBone("hand", "shoulder", 1f, 0f);
        data.AddSlot("upper", "shoulder", "a");
        data.AddSlot("palm", "hand", "b");
        data.AddAnimation("raise", 1f).Rotate("shoulder", (0f, 0f), (1f, 90f));
        data.AddAnimation("wave", 1f).Rotate("shoulder", (0f, 0f), (0.5f, 40f), (1f, 0f)).Event("top", 0.5f).Event("start", 0f);
        data.AddAnimation("grow", 1f).ScaleX("hand", (0f, 1f), (1f, 2f)).Attach("palm", (0.5f, null));
        return data;
    }

    private static Vector2 Hand(Skeleton s)
    {
        s.UpdateWorldTransform();
        var b = s.Bone(s.FindBone("hand"));
        return new Vector2(b.WorldX, b.WorldY);
    }

    private static float Shoulder(Skeleton s) => s.Bone(s.FindBone("shoulder")).Rotation;

    /// <summary>Plays an animation and steps the state in equal steps, then returns the skeleton posed.</summary>
    private static Skeleton Play(string name, bool loop, float seconds, float timeScale = 1f, int steps = 10)
    {
        var data = Arm();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data) { TimeScale = timeScale };
        state.SetAnimation(0, name, loop);
        for (int i = 0; i < steps; i++) state.Update(seconds / steps);
        state.Apply(skeleton);
        return skeleton;
    }

    [Theory]
    // animation, loop, seconds played, speed factor, expected shoulder turn
    [InlineData("raise", false, 0f, 1f, 0f)]
    [InlineData("raise", false, 0.5f, 1f, 45f)]      // flat keys: the Hermite segment is half way at half time
    [InlineData("raise", false, 1f, 1f, 90f)]
    [InlineData("raise", false, 3f, 1f, 90f)]        // played once, it holds its last pose
    [InlineData("raise", true, 1.5f, 1f, 45f)]       // looping, it starts over
    [InlineData("raise", false, 0.25f, 2f, 45f)]     // twice the speed: half the time for the same pose
    [InlineData("raise", true, 0.75f, 2f, 45f)]
    [InlineData("raise", false, 1f, 0.5f, 45f)]
    [InlineData("wave", false, 0.5f, 1f, 40f)]
    [InlineData("wave", false, 0.25f, 1f, 20f)]      // symmetric smoothed keys: half way up at a quarter
    public void The_pose_at_a_time_follows_the_keys_looping_once_and_with_a_speed_factor(
        string name, bool loop, float seconds, float timeScale, float degrees)
    {
        var s = Play(name, loop, seconds, timeScale);
        Assert.Equal(degrees, Shoulder(s), 3);
    }

    [Fact]
    public void A_child_bone_follows_its_parent_turn_and_scale_and_pictures_switch_at_their_keys()
    {
        var up = Play("raise", false, 1f);
        var hand = Hand(up);
        Assert.Equal(0f, hand.X, 4);
        Assert.Equal(1f, hand.Y, 4);

        var grown = Play("grow", false, 0.4f);
        grown.UpdateWorldTransform();
        var b = grown.Bone(grown.FindBone("hand"));
        // The hand's own axis is longer; its place, set by the shoulder, is not.
        Assert.True(b.A > 1.2f && b.A < 1.8f, $"scale {b.A}");
        Assert.Equal(1f, b.WorldX, 4);
        Assert.Equal("b", grown.AttachmentName(grown.FindSlot("palm")));
        var later = Play("grow", false, 0.6f);
        Assert.Null(later.AttachmentName(later.FindSlot("palm")));
        // The set-up pose brings the picture back.
        later.SetToSetupPose();
        Assert.Equal("b", later.AttachmentName(later.FindSlot("palm")));
    }

    public static TheoryData<string, bool, float[], string[]> EventCases => new()
    {
        // animation, loop, update steps (seconds), expected events in order
        { "wave", false, [0.1f, 0.3f, 0.2f, 1f, 1f], ["start", "top"] },
        { "wave", true, [0.4f, 0.4f, 0.4f, 0.4f], ["start", "top", "start", "top"] },
        // One long step over two passes raises each pass's events.
        { "wave", true, [2.2f], ["start", "top", "start", "top", "start"] },
        { "wave", false, [0.5f], ["start", "top"] },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Events_are_raised_once_per_pass_as_playback_passes_them(string name, bool loop, float[] steps, string[] expected)
    {
        var data = Arm();
        var state = new AnimationState(data);
        var seen = new List<string>();
        state.EventRaised += (_, e) => seen.Add(e.Name);
        state.SetAnimation(0, name, loop);
        foreach (var dt in steps) state.Update(dt);
        Assert.Equal(expected, seen);
    }

    [Theory]
    // loop, steps, completions
    [InlineData(false, new[] { 0.5f, 0.4f }, 0)]
    [InlineData(false, new[] { 0.5f, 0.5f, 0.5f, 3f }, 1)]
    [InlineData(true, new[] { 0.5f, 0.5f, 0.5f, 0.4f }, 1)]
    [InlineData(true, new[] { 2.5f }, 2)]
    public void Completion_is_signalled_at_the_end_of_a_once_animation_and_each_pass_of_a_loop(bool loop, float[] steps, int completions)
    {
        var data = Arm();
        var state = new AnimationState(data);
        int done = 0;
        state.Completed += _ => done++;
        var entry = state.SetAnimation(0, "raise", loop);
        foreach (var dt in steps) state.Update(dt);
        Assert.Equal(completions, done);
        Assert.Equal(!loop && completions > 0, entry.IsComplete);
    }

    [Fact]
    public void A_handler_may_start_another_animation_on_completion_and_the_new_one_starts_from_zero()
    {
        var data = Arm();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.Completed += e => { if (e.Clip.Name == "raise") state.SetAnimation(0, "wave", true); };
        state.SetAnimation(0, "raise", false);
        state.Update(1.2f);
        Assert.Equal("wave", state.Current(0)!.Clip.Name);
        state.Update(0.5f);
        state.Apply(skeleton);
        Assert.Equal(40f, Shoulder(skeleton), 3);
    }

    [Fact]
    public void A_mix_blends_from_the_old_pose_to_the_new_one_and_an_unknown_name_is_refused()
    {
        var data = Arm();
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data) { DefaultMix = 0.2f };
        state.SetAnimation(0, "raise", false);
        state.Update(1f);                       // held at 90
        state.SetAnimation(0, "wave", true);    // 0 at its start
        state.Update(0.1f);                     // half way through the mix; wave is at about 9 degrees
        state.Apply(skeleton);
        float wave = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 40f), new CurveKey(1f, 0f)).Evaluate(0.1f);
        Assert.InRange(Shoulder(skeleton), (90f + wave) / 2f - 8f, (90f + wave) / 2f + 8f);
        state.Update(0.2f);
        state.Apply(skeleton);
        Assert.True(Shoulder(skeleton) < 40f, $"{Shoulder(skeleton)}");
        Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "dance", true));
        Assert.Throws<ArgumentException>(() => data.AddBone("elbow", "no such bone", 0, 0));
    }

    [Fact]
    public void The_skeleton_draws_its_slots_in_order_at_its_bones_through_the_render_list_without_allocating()
    {
        using var f = new DrawingFixture();
        var o = f.Host.Runtime.CreateObject("arm");
        o.Position = new Vector3(1f, 0f, 0f);
        var anim = o.AddComponent<SkeletonAnimation>();
        anim.Initialize(Arm(), name => f.Atlas[name]);
        anim.Play("raise", loop: false);
        anim.Step(2f);
        var list = f.Build();
        Assert.Equal(2, list.Count);
        // 96 pixels a unit, the camera's centre at (270, 480): the shoulder's picture at (1, 0), the hand's at (1, 1).
        var upper = list.Items[0];
        var palm = list.Items[1];
        Vector2 Centre(DrawItem it) => (it.P0 + it.P1 + it.P2 + it.P3) / 4f;
        Assert.Equal(new Vector2(270f + 96f, 480f), Centre(upper), new Vec2Near(0.01f));
        Assert.Equal(new Vector2(270f + 96f, 480f - 96f), Centre(palm), new Vec2Near(0.01f));
        // The picture turns with its bone: a quarter turn counter-clockwise puts the top-left corner bottom-left.
        Assert.True(palm.P0.Y > palm.P3.Y - 1f && palm.P0.X < Centre(palm).X, $"{palm.P0} {palm.P3}");

        // A loop with events, heard by a handler, and a switch of animation now and then: steady
        // playing and drawing allocate nothing.
        int heard = 0;
        anim.State!.EventRaised += (_, _) => heard++;
        anim.Play("wave", loop: true);
        for (int i = 0; i < 5; i++) { anim.Step(0.016f); f.Build(); }
        anim.Play("raise", loop: false);
        anim.Play("wave", loop: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            if (i % 50 == 0) anim.Play(i % 100 == 0 ? "raise" : "wave", loop: true);
            anim.Step(0.016f);
            f.Build();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(heard > 4, $"{heard} events heard");
    }

    private sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
