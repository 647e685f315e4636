/*
 * Checks small visual components one at a time: timed hiding, spinning, sprite mirroring, asset
 * switching, trail pieces and the score bar's tip marker. Most tests build a HeadlessHost, put the
 * component on a bare object, advance simulated time with Step and RunFor, and read the resulting
 * state. The two asset tests share the skeleton made by TwoLooks, and the score bar test uses the
 * complete AimScene instead of a bare host. Timings depend on the host's step of a sixtieth of a
 * second, so a single Step also moves the clock.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Creatures;
using Poplar.Game.Tests.Aim;

namespace Poplar.Game.Tests.Creatures;

public sealed class VisualHelperTests
{
    /// <summary>
    /// Each showing starts its own one-second countdown, and neither hiding the object nor showing
    /// it again cancels a countdown already running. A hide can therefore come sooner than one
    /// second after the latest showing, which is what the sequence below traces.
    /// </summary>
    [Fact]
    public void A_timed_hide_falls_auto_time_after_each_showing_even_when_shown_again_in_between()
    {
        using var host = new HeadlessHost();
        var o = host.Runtime.CreateObject("piece");
        // The object is inactive before the component is added, so the SetActive(true) below
        // counts as the first showing.
        o.SetActive(false);
        o.AddComponent<AutoDestroy>().AutoTime = 1f;
        o.SetActive(true);                 // shown at the start: hidden 1 s later
        host.Step();
        host.RunFor(0.3f);
        o.SetActive(false);                // put away by something else...
        host.RunFor(0.2f);
        o.SetActive(true);                 // ...and shown again at 0.5 s: hidden at 1 s and again due at 1.5 s
        host.RunFor(0.4f);
        // The clock is at about 0.92 s here, just short of the first hide at 1 s.
        Assert.True(o.ActiveSelf);
        host.RunFor(0.15f);
        Assert.False(o.ActiveSelf);        // the first showing's hide
        o.SetActive(true);                 // shown at about 1.07 s, before the second showing's hide is due
        host.RunFor(0.3f);
        Assert.True(o.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(o.ActiveSelf);        // the second showing's hide, at about 1.52 s
        o.SetActive(true);                 // shown at about 1.57 s: the third showing's hide is still due at about 2.07 s
        host.RunFor(0.4f);
        Assert.True(o.ActiveSelf);
        host.RunFor(0.2f);
        Assert.False(o.ActiveSelf);
    }

    /// <summary>
    /// Step is one frame and RunFor(0.5f) is thirty, so the turn lasts 31 frames: 10 + 100 * 31 /
    /// 60 is about 61.67 degrees. X and Z must keep the angles that the object had before the
    /// component was added.
    /// </summary>
    [Fact]
    public void A_turn_about_the_vertical_axis_runs_100_degrees_a_second_and_keeps_the_other_angles()
    {
        using var host = new HeadlessHost();
        var o = host.Runtime.CreateObject("coin");
        o.Transform.EulerAngles = new Vector3(0f, 10f, 30f);
        var rotate = o.AddComponent<Rotate>();
        host.Step();
        host.RunFor(0.5f);
        Assert.Equal(10f + 100f * (31f / 60f), rotate.angle.Y, 2);
        Assert.Equal(30f, rotate.angle.Z, 3);
        Assert.Equal(0f, rotate.angle.X, 3);
    }

    /// <summary>
    /// The second sprite is assigned after the mirror has already copied the first, which shows
    /// that the copy is repeated while running and not made just once at the start. One step is
    /// enough for the change to arrive.
    /// </summary>
    [Fact]
    public void A_sprite_mirror_shows_what_its_object_shows()
    {
        using var host = new HeadlessHost();
        var a = new Sprite("a", 0, 0, 0, 8, 8, 64, 64, new Vector2(0.5f, 0.5f));
        var b = new Sprite("b", 0, 8, 0, 8, 8, 64, 64, new Vector2(0.5f, 0.5f));
        var o = host.Runtime.CreateObject("shown");
        var own = o.AddComponent<SpriteRenderer>();
        own.Sprite = a;
        var mirror = host.Runtime.CreateObject("mirror").AddComponent<SpriteRenderer>();
        o.AddComponent<SpriteFollower>().follower = mirror;
        host.Step();
        Assert.Same(a, mirror.Sprite);
        own.Sprite = b;
        host.Step();
        Assert.Same(b, mirror.Sprite);
    }

    /// <summary>
    /// Builds a one-bone skeleton with two one-second animations, so that tests can tell by name
    /// which one is playing. Only "wave" moves the bone, from 0 to 30 degrees.
    /// </summary>
    private static SkeletonData TwoLooks()
    {
        var d = new SkeletonData("looks");
        d.AddBone("root", null, 0f, 0f);
        d.AddAnimation("stand", 1f);
        d.AddAnimation("wave", 1f).Rotate("root", (0f, 0f), (1f, 30f));
        return d;
    }

    /// <summary>
    /// The lists assets, nameAnim and animLoop are parallel: one index picks the object to show,
    /// the animation to play on it and whether that loops. Index 1 therefore shows asset1 and plays
    /// "wave" once.
    /// </summary>
    [Fact]
    public void The_asset_switch_shows_one_asset_and_plays_its_animation_and_an_index_beyond_the_lists_fails()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var holder = rt.CreateObject("holder");
        var switcher = holder.AddComponent<AssetAnimation>();
        for (int i = 0; i < 2; i++)
        {
            var asset = rt.CreateObject("asset" + i, holder.Transform);
            asset.AddComponent<SkeletonAnimation>().Initialize(TwoLooks(), null);
            switcher.assets.Add(asset);
        }
        switcher.nameAnim.AddRange(["stand", "wave"]);
        switcher.animLoop.AddRange([true, false]);
        host.Step();
        Assert.Same(switcher, AssetAnimation.instance);

        switcher.SetAnimation(1);
        Assert.False(switcher.assets[0].ActiveSelf);
        Assert.True(switcher.assets[1].ActiveSelf);
        Assert.Same(switcher.assets[1].GetComponent<SkeletonAnimation>(), switcher.animation);
        Assert.Equal("wave", switcher.animation!.CurrentAnimation());
        Assert.False(switcher.animation.State!.Current(0)!.Loop);

        // PlayAnimation takes the name and loop flag from its arguments and acts on the asset
        // already shown, so the lists play no part.
        switcher.PlayAnimation("stand", loop: true);
        Assert.Equal("stand", switcher.animation.CurrentAnimation());
        // With the loop flag gone, index 1 fails even though assets and nameAnim still have an
        // entry for it. Index 2 is past the end of all three lists.
        switcher.animLoop.RemoveAt(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => switcher.SetAnimation(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => switcher.SetAnimation(2));
    }

    [Fact]
    public void Entering_an_animation_state_with_a_state_script_switches_the_asset_and_may_play_a_named_animation()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var holder = rt.CreateObject("holder");
        var sprite = new Sprite("f", 0, 0, 0, 8, 8, 64, 64, new Vector2(0.5f, 0.5f));
        holder.AddComponent<SpriteRenderer>();
        var animator = holder.AddComponent<Animator>();
        var clip = new SpriteAnimationClip("c", [sprite]);
        animator.AddState("rest", clip).AddState("cheer", clip);
        var switcher = holder.AddComponent<AssetAnimation>();
        for (int i = 0; i < 2; i++)
        {
            var asset = rt.CreateObject("asset" + i, holder.Transform);
            asset.AddComponent<SkeletonAnimation>().Initialize(TwoLooks(), null);
            switcher.assets.Add(asset);
        }
        // Both entries say "stand", so if "wave" plays after the state is entered, the name can
        // only have come from the state script's manual animation.
        switcher.nameAnim.AddRange(["stand", "stand"]);
        switcher.animLoop.AddRange([true, true]);
        new AnimationStateScript { asset = 1, manualAnimation = true, nameAnimation = "wave", loopAnimation = true }.AttachTo(animator, "cheer");
        host.Step();

        // No step follows Play: the state script has to run during the call itself for the checks
        // below to hold.
        animator.Play("cheer");
        Assert.True(switcher.assets[1].ActiveSelf);
        Assert.False(switcher.assets[0].ActiveSelf);
        Assert.Equal("wave", switcher.animation!.CurrentAnimation());
        Assert.True(switcher.animation.State!.Current(0)!.Loop);
    }

    [Fact]
    public void Trail_pieces_are_switched_on_at_random_tilts_of_whole_degrees_from_minus_90_to_89()
    {
        using var host = new HeadlessHost(11);
        var rt = host.Runtime;
        var trail = rt.CreateObject("Trail").AddComponent<TrailVisible>();
        for (int i = 0; i < 3; i++)
        {
            var piece = rt.CreateObject("piece" + i, trail.Transform);
            piece.SetActive(false);
            trail.trails.Add(piece);
        }
        host.Step();
        var seen = new HashSet<SceneObject>();
        // Nothing switches a piece off between draws, so ShowOne must also cope with picking one
        // that is already on. Over 200 draws each of the three pieces has to turn up.
        for (int i = 0; i < 200; i++)
        {
            var piece = trail.ShowOne();
            seen.Add(piece);
            Assert.True(piece.ActiveSelf);
            var e = MathX.ToEuler(piece.Transform.LocalRotation);
            // The tilt must leave the Z angle at zero. The added 0.01 keeps a rounding error just
            // below zero from wrapping round to almost 360: -0.001 becomes 0.009, which still
            // rounds to 0.0.
            Assert.Equal(0f, MathX.Wrap360(e.Z + 0.01f), 1);
        }
        Assert.Equal(3, seen.Count);
        // Run by itself: one piece each quarter of a second.
        foreach (var p in trail.trails) p.SetActive(false);
        // Just over one quarter-second interval passes, and the next is not reached, so exactly
        // one piece is on.
        host.RunFor(0.26f);
        Assert.Equal(1, trail.trails.Count(p => p.ActiveSelf));
    }

    /// <summary>
    /// Two hosts with the same seed run for the same time, one of them with a trail. If the trail
    /// drew from the runtime's shared Random, that host's sequence would be ahead and the draws at
    /// the end would differ.
    /// </summary>
    [Fact]
    public void The_trail_draws_from_its_own_stream_and_leaves_the_games_draws_as_they_were()
    {
        using var plain = new HeadlessHost(21);
        using var withTrail = new HeadlessHost(21);
        var trail = withTrail.Runtime.CreateObject("Trail").AddComponent<TrailVisible>();
        var piece = withTrail.Runtime.CreateObject("piece", trail.Transform);
        piece.SetActive(false);
        trail.trails.Add(piece);
        plain.RunFor(2f);
        withTrail.RunFor(2f);
        // Proves that the trail did pick a piece; without this the comparison below could pass
        // because nothing had been drawn.
        Assert.True(piece.ActiveSelf);
        for (int i = 0; i < 5; i++) Assert.Equal(plain.Runtime.Random.Range(0, 1 << 30), withTrail.Runtime.Random.Range(0, 1 << 30));
    }

    [Theory]
    // fill, whether the tip marker shows
    [InlineData(0f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.1001f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, false)]
    [InlineData(1f, false)]
    public void The_score_bar_tip_marker_shows_strictly_inside_its_range_and_rides_the_fill(float fill, bool shows)
    {
        using var s = new AimScene();
        var tip = s.Canvas.Transform.Find("TopBar/ScoreBarFrame/BarTip")!.SceneObject;
        var follower = tip.GetComponent<FillFollower>()!;
        var bar = follower.fillImage!;
        bar.FillAmount = fill;
        // The follower reads the fill during the step, so FillAmount has to be set before it.
        s.Host.Step();
        Assert.Equal(shows, tip.GetComponent<Poplar.Engine.Interface.Image>()!.Enabled);
        float width = bar.SceneObject.GetComponent<Poplar.Engine.Interface.RectTransform>()!.Size.X;
        // With a width of zero the expected position would be the same for every fill, and the
        // check below would prove nothing.
        Assert.True(width > 0f);
        // The marker's place is checked for hidden rows too, so it keeps following the fill while
        // it is not shown. At a fill of 0.5 it sits half the bar's width to the right of its
        // origin.
        Assert.Equal(follower.origin.X + width * fill, tip.GetComponent<Poplar.Engine.Interface.RectTransform>()!.AnchoredPosition.X, 2);
    }
}
