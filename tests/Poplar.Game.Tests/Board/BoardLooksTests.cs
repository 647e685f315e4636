/*
 * Checks which pictures the board draws and how big they come out. A test starts a scene through
 * BoardFixture, or works on a bare HeadlessHost, and then reads sprites, scales and visibility
 * from the live objects. A test that wants its own atlas packs it and hands it to GameSprites.Use
 * before f.Start, so that the bubbles are built from it. BallMeshRegister.instance is static and
 * is read after Start. The remaining tests follow the border strips, the pooled lights and the
 * panel shown for a broken level.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Game.Art;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Board;

public sealed class BoardLooksTests
{
    [Fact]
    public void Every_runtime_shares_one_atlas_and_a_bubble_picture_is_one_unit_wide()
    {
        // Both hosts are alive together, so Assert.Same compares references held by two running
        // runtimes and not one atlas built again with equal contents.
        using var a = new HeadlessHost(1);
        using var b = new HeadlessHost(2);
        Assert.Same(GameSprites.For(a.Runtime), GameSprites.For(b.Runtime));
        Assert.Same(GameSprites.Get(a.Runtime, ArtNames.BallRed), GameSprites.Get(b.Runtime, ArtNames.BallRed));
        foreach (var name in ArtNames.PlainBalls.Append(ArtNames.GhostBall))
            Assert.Equal(new Vector2(1f, 1f), GameSprites.Get(a.Runtime, name)!.WorldSize);
        // An unknown name gives null and does not throw, which is why the known names above are
        // read with a null-forgiving mark.
        Assert.Null(GameSprites.Get(a.Runtime, "no such picture"));
    }

    [Fact]
    public void A_runtime_given_its_own_atlas_draws_from_it()
    {
        using var host = new HeadlessHost(1);
        var packer = new AtlasPacker();
        // Only the red ball is packed. That makes the lookup of the blue one below a test of what
        // happens when a runtime's own atlas lacks a picture.
        packer.Add(ArtNames.BallRed, new RgbaImage(64, 64), pixelsPerUnit: 32);
        var own = packer.Build();
        GameSprites.Use(host.Runtime, own);
        Assert.Same(own[ArtNames.BallRed], GameSprites.Get(host.Runtime, ArtNames.BallRed));
        // The shared atlas is not used to fill the gap: once a runtime has its own atlas, a name
        // missing there stays null.
        Assert.Null(GameSprites.Get(host.Runtime, ArtNames.BallBlue));
    }

    [Theory]
    // pixels per unit of the bubble pictures, expected world width at scale 1
    [InlineData(128f, 1f)]
    [InlineData(64f, 2f)]
    public void The_registry_sizes_a_bubble_from_its_picture(float pixelsPerUnit, float width)
    {
        using var f = new BoardFixture();
        var packer = new AtlasPacker();
        // A picture 128 pixels wide is 1 unit wide at 128 pixels per unit and 2 units wide at 64.
        // All of GameArt.Names go in because a runtime's own atlas gets nothing from the shared
        // one.
        foreach (var name in GameArt.Names) packer.Add(name, new RgbaImage(128, 128), pixelsPerUnit: pixelsPerUnit);
        GameSprites.Use(f.Host.Runtime, packer.Build());
        f.Start(1, BoardFixture.EmptyLevel());
        var registry = BallMeshRegister.instance!;

        var b = registry.GetBall();

        Assert.Equal(width, BallMeshRegister.SpriteWidthAtScaleOne(b.SceneObject), 4);
        // Solved for the scale, this reads (originScale + 0.1) / width - 0.09. With an originScale
        // of 0.46875, a picture 1 unit wide gives 0.47875 and one 2 units wide gives 0.194375. The
        // 0.1 is the margin for screens less than 1500 pixels wide, so the fixture's default
        // screen has to stay below that.
        Assert.Equal(registry.originScale + 0.1f, b.Transform.LocalScale.X * width + 0.09f * width, 3);
    }

    [Theory]
    // pixels per unit of the runtime's own atlas; 0: the shared atlas
    [InlineData(0f)]
    [InlineData(64f)]
    [InlineData(32f)]
    public void Bubbles_take_their_looks_from_the_atlas_of_their_runtime(float pixelsPerUnit)
    {
        using var f = new BoardFixture();
        var rt = f.Host.Runtime;
        // With 0 no atlas is installed, so For(rt) below returns the shared one and the same
        // assertions cover both sources.
        if (pixelsPerUnit > 0)
        {
            var packer = new AtlasPacker();
            foreach (var name in GameArt.Names) packer.Add(name, new RgbaImage(8, 8), pixelsPerUnit: pixelsPerUnit);
            GameSprites.Use(rt, packer.Build());
        }
        var atlas = GameSprites.For(rt);
        f.Start(1, BoardFixture.EmptyLevel());
        var registry = BallMeshRegister.instance!;

        // Two bubbles are taken so that their arrays can be compared with each other at the end.
        var first = registry.GetBall();
        var second = registry.GetBall();

        foreach (var b in new[] { first, second })
        {
            var look = b.GetComponent<Poplar.Game.Creatures.ColorBallScript>()!;
            // The room the template makes for its components is what a bubble has.
            Assert.Equal(Poplar.Game.Scenes.GameBoot.BallComponentCount, b.SceneObject.Components.Count);
            // The comparison goes position by position, so an index into sprites means the same
            // look as that index in LookOrder. Reordering one without the other breaks this.
            Assert.Equal(BallTemplate.LookOrder.Select(k => atlas[BallTemplate.LookName(k)]), look.sprites);
            Assert.Equal(ArtNames.LargePandaFrames.Select(n => atlas[n]), look.LargePandaAnimation);
            Assert.Same(atlas[ArtNames.SmallKey], look.smallKey);
            Assert.Same(atlas[ArtNames.ThunderWheel2], look.thunderWheel2);
            // The chain and the large panda are reached by child index, so the order in which the
            // template adds its children has to match these constants.
            Assert.Same(atlas[ArtNames.Chain], b.Transform.GetChild(BallTemplate.ChainChildIndex).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Same(atlas[ArtNames.LargePandaFrame0], b.Transform.GetChild(BallTemplate.LargePandaChildIndex).SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        }
        Assert.Equal(new[] { atlas[ArtNames.BoosterRainbow], atlas[ArtNames.BoosterBomb], atlas[ArtNames.BoosterThunderH], atlas[ArtNames.BoosterThunderV] },
            BallTemplate.BoosterLooks(rt));
        // Each bubble has arrays of its own: changing one bubble's looks leaves the other's alone.
        var firstLooks = first.GetComponent<Poplar.Game.Creatures.ColorBallScript>()!;
        var secondLooks = second.GetComponent<Poplar.Game.Creatures.ColorBallScript>()!;
        // The contents were shown to be equal above; here the array objects themselves must
        // differ, since a shared array would carry a change from one bubble to the other.
        Assert.NotSame(firstLooks.sprites, secondLooks.sprites);
        Assert.NotSame(firstLooks.LargePandaAnimation, secondLooks.LargePandaAnimation);
    }

    [Fact]
    public void A_vertical_board_has_its_frame_and_the_ghost_and_target_stars_have_pictures()
    {
        using var f = new BoardFixture();
        // The first argument is the board's mode: 0 here for the vertical board, 1 in the next
        // test for the rounded one.
        f.Start(1, BoardFixture.Level(0, "1 0 2"));
        var rt = f.Host.Runtime;

        var ghost = rt.Find(creatorBall.GhostBallName)!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(ArtNames.GhostBall, ghost.Sprite!.Name);
        // An alpha of 128 out of 255 draws the ghost about half transparent.
        Assert.Equal(128, ghost.Color.A);
        Assert.All(rt.Objects.FindAllNamed("TargetStar"), s => Assert.Equal(ArtNames.TargetStar, s.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        // Assert.All passes on an empty list, so the strips are first shown to exist before their
        // visibility is checked.
        Assert.NotEmpty(rt.Objects.FindAllNamed("TopStrip"));
        Assert.All(rt.Objects.FindAllNamed("TopStrip"), t => Assert.True(t.GetComponent<SpriteRenderer>()!.IsVisible));
        Assert.NotEmpty(rt.Objects.FindAllNamed("WallStrip"));
        Assert.NotNull(rt.Find("Background"));
    }

    [Fact]
    public void A_rounded_board_hides_its_top_border_but_keeps_its_walls()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(1, "0", "0", "0", "0", "0 0 0 0 1 1", "0 0 0 1 7 1"));
        var rt = f.Host.Runtime;

        // Hiding is judged by the renderer's IsVisible, so a strip may stay in the scene as an
        // object as long as nothing of it is drawn.
        Assert.All(rt.Objects.FindAllNamed("TopStrip"), t => Assert.False(t.GetComponent<SpriteRenderer>()!.IsVisible));
        Assert.All(rt.Objects.FindAllNamed("WallStrip"), t => Assert.True(t.GetComponent<SpriteRenderer>()!.IsVisible));
    }

    [Fact]
    public void A_light_plays_its_sparks_and_then_switches_itself_off_for_reuse()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(0, "1 2 3"));
        var builder = f.Builder;
        Assert.Equal(20, builder.lights.Count);
        // All the lights are made in advance and wait switched off; being off is what marks a
        // light as free to use.
        Assert.All(builder.lights, l => Assert.False(l.ActiveSelf));

        builder.ShowLightVEffect(new Vector3(1f, 2f, 0f));
        // The first request takes the light at index 0, so the test can follow that one through
        // its whole run.
        var light = builder.lights[0];
        Assert.True(light.ActiveSelf);
        Assert.True(light.GetComponent<BoardLight>()!.IsPlaying);
        Assert.Equal(new Vector3(1f, 2f, 0f), light.Transform.Position);

        // RunUntil returns as soon as the condition holds and gives false if 2 seconds pass first,
        // so the message appears only when the light stays on.
        Assert.True(f.Host.RunUntil(() => !light.ActiveSelf, 2f), "the light never switched itself off");
        // The light at index 0 is free again, so a second request must switch on this same light
        // and not the next one.
        builder.ShowLightVEffect(Vector3.Zero);
        Assert.True(light.ActiveSelf);
    }

    [Fact]
    public void The_error_panel_shows_its_text_in_a_window_and_its_back_button_leaves_the_level()
    {
        using var f = new BoardFixture();
        var rt = f.Host.Runtime;
        rt.Resources.SetText(creatorBall.LevelPath(1), BoardFixture.EmptyLevel());
        rt.Resources.SetText(creatorBall.LevelPath(900), "SIZE 11/70\nMODE 0\nLIMIT 0/oops\n");
        GameBoot.StartLevel(rt, 900);
        f.Host.Step();

        var panel = rt.Find(LevelErrorPanel.ObjectName)!.GetComponent<LevelErrorPanel>()!;
        Assert.NotNull(panel.GetComponent<Canvas>());
        var text = panel.Text!.Text;
        Assert.Contains("Level 900 cannot be played.", text);
        Assert.Contains("line 3", text);
        Assert.Contains("oops", text);
        // A line may be longer than LineLength only when it holds no space, that is, when it is
        // one word that cannot be broken.
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= LevelErrorPanel.Looks.LineLength || !line.Contains(' '), line));
        Assert.All(new[] { "LeftBorder", "RightBorder", creatorBall.TopBorderObjectName }, name =>
        {
            // The renderers are gathered from inactive children too, so a border piece that is
            // merely switched off must also have its renderer disabled.
            var renderers = new List<SpriteRenderer>();
            rt.Find(name)!.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.All(renderers, r => Assert.False(r.Enabled));
        });

        panel.BackButton!.Click();
        // Leaving the level is not expected to be finished at the click itself; the steps give the
        // scene change time to happen before the panel and scene name are checked.
        f.Host.Step(3);

        Assert.Null(rt.Find(LevelErrorPanel.ObjectName));
        Assert.Equal("map", rt.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Words are added to a line while they fit. At width 9 "one two" takes 7 characters and "
    /// three" would make 13, so a break comes first; "three four" would be 10 and breaks too. The
    /// 12 letters of "verylongword" stay whole at width 4, and breaks already in the text are kept.
    /// </summary>
    [Theory]
    [InlineData("short words only", 30, "short words only")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("a verylongword b", 4, "a\nverylongword\nb")]
    [InlineData("keeps\nits own breaks", 40, "keeps\nits own breaks")]
    public void Wrap_breaks_lines_at_spaces(string text, int width, string expected) =>
        Assert.Equal(expected, LevelErrorPanel.Wrap(text, width));
}
