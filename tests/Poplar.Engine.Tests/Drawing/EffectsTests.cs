/*
 * Checks the moving and generated visuals: sprite clips, the animator that switches between them,
 * particle bursts, lines and world text. Time is stepped by hand through Advance and Simulate, so
 * results depend only on the numbers given. Drawn results are read from the fixture's render list
 * in viewport pixels, at 96 a unit with the origin at (270, 480).
 */
using System.Numerics;
using Poplar.Engine.Drawing;

namespace Poplar.Engine.Tests.Drawing;

public class EffectsTests
{
    private static Sprite[] Frames(DrawingFixture f) => [f.Atlas["a"], f.Atlas["b"], f.Atlas["c"]];

    /// <summary>
    /// At 0.35 s the frame number is 3, past the last of three frames: a looping clip wraps to 0,
    /// while a plain one holds frame 2.
    /// </summary>
    [Theory]
    // frame rate 10: each frame lasts 0.1 s
    [InlineData(true, 0.05f, 0)]
    [InlineData(true, 0.15f, 1)]
    [InlineData(true, 0.25f, 2)]
    [InlineData(true, 0.35f, 0)]
    [InlineData(false, 0.35f, 2)]
    [InlineData(false, 5f, 2)]
    public void Clips_pick_the_frame_for_the_time(bool loop, float time, int expected)
    {
        using var f = new DrawingFixture();
        var clip = new SpriteAnimationClip("c", Frames(f), 10f, loop);
        Assert.Equal(expected, clip.FrameAt(time));
    }

    [Fact]
    public void Animator_follows_triggers_end_of_clip_and_conditions_and_shows_the_frame()
    {
        using var f = new DrawingFixture();
        var r = f.Sprite("anim", Vector3.Zero);
        var anim = r.SceneObject.AddComponent<Animator>();
        var idle = new SpriteAnimationClip("idle", [f.Atlas["a"]], 10f, loop: true);
        var pop = new SpriteAnimationClip("pop", [f.Atlas["b"], f.Atlas["c"]], 10f, loop: false);
        var run = new SpriteAnimationClip("run", [f.Atlas["c"]], 10f);
        // The transition with a null source may be taken from any state. The others need their
        // named state, plus a trigger or the clip's end.
        anim.AddState("idle", idle).AddState("pop", pop).AddState("run", run)
            .AddTransition("idle", "pop", trigger: "Pop")
            .AddTransition("pop", "idle", atEnd: true)
            .AddTransition(null, "run", condition: a => a.GetBool("Running"));
        var finished = new List<string>();
        anim.StateFinished += finished.Add;

        // No state has been asked for, so the animator must start by itself in the first one
        // added.
        anim.Advance(0.05f);
        Assert.True(anim.IsInState("idle"));
        Assert.Same(f.Atlas["a"], r.Sprite);

        anim.SetTrigger("Pop");
        anim.Advance(0.01f);
        Assert.True(anim.IsInState("pop"));
        // Taking the transition uses the trigger up; left set, it would send the animator back to
        // "pop" as soon as it returned to idle.
        Assert.False(anim.IsTriggerSet("Pop"));
        Assert.Same(f.Atlas["b"], r.Sprite);
        anim.Advance(0.1f);
        Assert.Same(f.Atlas["c"], r.Sprite);
        // Two frames at 10 a second last 0.2 s, which this step completes. The end of "pop" is
        // reported once and leads back to idle, whereas the looping idle clip reports nothing.
        anim.Advance(0.1f);
        Assert.True(anim.IsInState("idle"));
        Assert.Equal(["pop"], finished);

        anim.SetBool("Running", true);
        anim.Advance(0.01f);
        Assert.True(anim.IsInState("run"));
        anim.Play("pop", 0.5f);
        Assert.Same(f.Atlas["c"], r.Sprite);
    }

    [Fact]
    public void A_burst_flies_falls_fades_and_returns_to_its_pool()
    {
        using var f = new DrawingFixture();
        var o = f.Host.Runtime.CreateObject("burst");
        o.Position = new Vector3(1, 1, 0);
        // The object is inactive while its burst is set up, because activating it throws the
        // particles with whatever settings they have by then.
        o.SetActive(false);
        var b = o.AddComponent<ParticleBurst>();
        b.Count = 10;
        // Equal minimum and maximum, no spread and no size jitter take the randomness out, so the
        // ten particles move alike and any of them can be checked.
        b.LifetimeMin = b.LifetimeMax = 1f;
        b.SpeedMin = b.SpeedMax = 2f;
        b.Direction = 0;
        b.Spread = 0;
        b.Gravity = new Vector2(0, -10);
        b.SizeJitter = 0;
        b.StartColor = new Rgba(255, 0, 0, 255);
        b.EndColor = new Rgba(0, 0, 255, 0);
        o.SetActive(true);
        Assert.Equal(10, b.AliveCount);

        b.Simulate(0.5f);
        var (pos, size, colour) = b.GetParticle(0);
        // Semi-implicit Euler with one step: v = (2, -5), p = (1, 1) + v * 0.5.
        Assert.Equal(new Vector2(2f, -1.5f), pos);
        // Half a second is half of the one-second life, so size and colour are midway between
        // start and end. Each channel that goes from 255 to 0 is at 127.5, which rounds to 128.
        Assert.Equal((b.StartSize + b.EndSize) / 2, size, 4);
        Assert.Equal(new Rgba(128, 0, 128, 128), colour);
        Assert.Equal(10, f.Build().Items.ToArray().Count(i => i.C0 == colour));

        // The age is now 1.1 s, past the lifetime, so the particles are gone and the burst stops
        // by itself.
        b.Simulate(0.6f);
        Assert.Equal(0, b.AliveCount);
        Assert.False(b.IsPlaying);
    }

    // The pool is made at the first burst with room for 32, doubles up to the cap after that, and a
    // cap below its first size still leaves the first 32 room.
    [Theory]
    [InlineData(0, 256, 0)]
    [InlineData(1, 256, 1)]
    [InlineData(32, 256, 32)]
    [InlineData(33, 256, 33)]
    [InlineData(300, 256, 256)]
    [InlineData(100, 48, 48)]
    [InlineData(20, 8, 20)]
    [InlineData(40, 8, 32)]
    public void A_burst_throws_as_many_particles_as_its_pool_and_cap_allow(int count, int cap, int alive)
    {
        using var f = new DrawingFixture();
        var o = f.Host.Runtime.CreateObject("burst");
        o.SetActive(false);
        var b = o.AddComponent<ParticleBurst>();
        b.Count = count;
        b.MaxParticles = cap;
        b.LifetimeMin = b.LifetimeMax = 1f;
        Assert.Equal(0, b.AliveCount);
        // For 300 particles the pool goes 32, 64, 128, 256 and stops at the cap. For 100 with a
        // cap of 48 it goes from 32 to 48, not 64. For 40 with a cap of 8 it cannot grow past its
        // first 32.
        o.SetActive(true);
        Assert.Equal(alive, b.AliveCount);
        // A second burst reuses the pool and throws as many again.
        b.Play();
        // The count is the same, not doubled: a new burst replaces the particles still alive.
        Assert.Equal(alive, b.AliveCount);
        for (int i = 0; i < alive; i++) Assert.Equal(new Vector2(0, 0), b.GetParticle(i).Position);
    }

    [Fact]
    public void A_three_point_line_draws_a_quad_per_segment_with_width_and_colour_along_it()
    {
        using var f = new DrawingFixture();
        var line = f.Host.Runtime.CreateObject("line").AddComponent<LineRenderer>();
        // The segments are 1 and 3 units long, 4 in all. Width and colour follow the distance
        // along the line, not the point's index, which would put the middle point halfway.
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 3, 0)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = new Rgba(0, 0, 0);
        line.EndColor = new Rgba(200, 200, 200);
        var items = f.Build().Items.ToArray();
        Assert.Equal(2, items.Length);
        // First segment: a quarter of the length, so its far end is a quarter of the way along.
        Assert.Equal(0.2f * 96f, Vector2.Distance(items[0].P0, items[0].P1), 3);
        // P0 and P1 are the corners at a segment's start, P2 and P3 those at its end. A quarter of
        // the way the width is 0.2 + 0.4 / 4 = 0.3 units and the grey is 200 / 4 = 50.
        Assert.Equal(0.3f * 96f, Vector2.Distance(items[0].P2, items[0].P3), 3);
        Assert.Equal(new Rgba(50, 50, 50), items[0].C2);
        Assert.Equal(new Rgba(200, 200, 200), items[1].C2);
    }

    [Fact]
    public void World_text_is_placed_by_its_alignment_using_the_font_metrics()
    {
        using var f = new DrawingFixture();
        var t = f.Host.Runtime.CreateObject("score").AddComponent<TextRenderer>();
        t.Text = "1234";
        t.Size = 0.5f; // 48 px; fixed advance 0.6: 4 characters = 115.2 px wide
        t.Alignment = TextAnchor.LowerRight;
        var it = f.Build().Items[0];
        Assert.Equal(DrawKind.Text, it.Kind);
        Assert.Equal(48f, it.FontSize, 3);
        // The object sits at (270, 480), where lower right alignment puts the text's lower right
        // corner. P0 is the upper left one, at 154.8 across and 432 down, since pixel rows count
        // downwards.
        Assert.Equal(270f - 115.2f, it.P0.X, 3);
        Assert.Equal(480f - 48f, it.P0.Y, 3);
    }
}
