/*
 * Checks the creatures that live on the board (small and large pandas, keys, spiders), the light
 * rule, and the baby pandas beside it. Most board tests get a BubbleScene from Scene, pick bubbles
 * by row and column, pop or drop them, and run the host while watching the creature. The baby
 * tests build on a CreatureStage instead, through the Baby helper. Movement curves are also
 * evaluated directly, without a host, to pin their values at given times.
 */
using System.Numerics;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;
using Poplar.Game.Play;
using Poplar.Game.Tests.Board;
using Poplar.Game.Tests.Bubbles;

namespace Poplar.Game.Tests.Creatures;

/// <summary>Small pandas and keys in their bubbles, the large panda's cell, and spiders over the board.</summary>
public sealed class PandaAndSpiderTests
{
    private const int Animals = 2, Key = 3;

    /// <summary>
    /// Builds the level and runs it for 1.2 s, past the second that small pandas need to wake, so
    /// panda bubbles already count as special. The caller owns the scene and disposes it.
    /// </summary>
    private static BubbleScene Scene(int mode, params string[] rows)
    {
        var scene = new BubbleScene(BoardFixture.Level(mode, rows));
        scene.Host.RunFor(1.2f);
        scene.ConnectAll();
        return scene;
    }

    private static PandaAnimation PandaOf(ball b) => b.SceneObject.GetComponentInChildren<PandaAnimation>()!;

    /// <summary>Pops every bubble of row 0 from (0, 0)'s pop routine, as a match does.</summary>
    private static void PopTopRow(BubbleScene scene, int columns)
    {
        // The list holds the whole group, including the bubble whose routine is called.
        var list = Enumerable.Range(0, columns).Select(c => (SceneObject?)scene.Bubble(0, c).SceneObject).ToList();
        scene.Bubble(0, 0).destroy(list, 0.0001f, false);
    }

    [Fact]
    public void A_small_panda_wakes_a_second_after_the_board_is_built_and_its_bubble_then_counts_as_special()
    {
        // Built directly and not through Scene, whose 1.2 s run would skip the state before
        // waking.
        using var scene = new BubbleScene(BoardFixture.Level(Animals, "1 8 1"));
        var bubble = scene.Bubble(0, 1);
        Assert.False(bubble.ballSpecial());
        Assert.Contains(PandaOf(bubble), scene.Builder.Pandas);

        scene.Host.RunFor(1.2f);

        var panda = PandaOf(bubble);
        Assert.True(bubble.isBallCharacterInBall);
        Assert.True(bubble.ballSpecial());
        Assert.NotNull(panda.characterInBall);
        Assert.True(panda.characterInBall!.ActiveSelf);
        Assert.Equal(CreatureSkeletons.Awake, panda.characterInBall.GetComponent<SkeletonAnimation>()!.CurrentAnimation());
    }

    public static TheoryData<string, string[]> PandaLeavings => new()
    {
        // The panda bubble is one of a popped group.
        { "pops", ["3 10 3", "2 2 2"] },
        // The panda bubble hangs from the popped row only, and falls.
        { "falls", ["1 1 1", "10"] },
    };

    /// <summary>
    /// A popped bubble lets its panda fly off on its own; a falling one flies to the counter itself,
    /// carrying its panda. Either way the panda counts once.
    /// </summary>
    [Theory]
    [MemberData(nameof(PandaLeavings))]
    public void A_freed_panda_counts_once_whether_its_bubble_pops_or_falls(string how, string[] rows)
    {
        using var scene = Scene(Animals, rows);
        // The panda's place follows the rows in PandaLeavings: the middle of row 0 when it pops,
        // the start of row 1 when it hangs below.
        var bubble = how == "pops" ? scene.Bubble(0, 1) : scene.Bubble(1, 0);
        // Fetched before the pop, because a panda that flies off on its own can no longer be
        // looked up through its bubble.
        var panda = PandaOf(bubble);
        Assert.True(bubble.ballSpecial());
        Assert.Equal(0, scene.Controller.TargetCounter);

        PopTopRow(scene, 3);
        Assert.True(scene.Host.RunUntil(() => scene.Controller.TargetCounter > 0, 3f), $"the panda counts when its bubble {how}");
        // Flying tells the two ways apart: true when the panda leaves a popped bubble, false when
        // the falling bubble carries it.
        Assert.Equal(how == "pops", panda.Flying);
        // Runs on after the first count, so that a second count of the same panda would show up
        // below.
        scene.Host.RunFor(1.5f);

        Assert.Equal(1, scene.Controller.TargetCounter);
        Assert.False(panda.SceneObject.IsAlive, "the freed panda has left the board");
        Assert.False(bubble.SceneObject.IsAlive);
    }

    [Fact]
    public void The_flight_dips_then_reaches_the_corner_at_one_second_and_ends_just_after_one_point_one()
    {
        var start = new Vector3(-1f, 2f, 0f);
        var (x, y) = PandaAnimation.FlightCurves(start);
        Assert.Equal(start.X, x.Evaluate(0f));
        Assert.Equal(start.Y, y.Evaluate(0f));
        // With a start at y = 2, the curve goes down to y = 1 before it climbs to the corner at
        // (2.3, 6).
        Assert.Equal(start.Y - 1f, y.Evaluate(PandaAnimation.FlightDipTime), 3);
        Assert.Equal(2.3f, x.Evaluate(1f), 4);
        Assert.Equal(6f, y.Evaluate(1f), 4);
        Assert.Equal(6f, y.Evaluate(1.05f), 4);

        using var scene = Scene(Animals, "1 8 1");
        var panda = PandaOf(scene.Bubble(0, 1));
        // Detached by hand as the flight is started directly here, with no pop; keepWorld leaves
        // the panda where it is on screen.
        panda.Transform.SetParent(null, keepWorld: true);
        panda.Fly();
        // The runs end at 1.05 s and 1.2 s, on both sides of the 1.1 s end. At 1.05 s the panda
        // already rests at the corner's x.
        scene.Host.RunFor(1.05f);
        Assert.True(panda.SceneObject.IsAlive, "still there before 1.1 s");
        Assert.Equal(2.3f, panda.Transform.Position.X, 3);
        scene.Host.RunFor(0.15f);
        Assert.False(panda.SceneObject.IsAlive);
    }

    public static TheoryData<int, string, int> FallingCharacters => new()
    {
        { Animals, "1 8 1", 1 },
        // A key flies the same way, but no character comes down for it.
        { Key, "1 14 1", 0 },
    };

    [Theory]
    [MemberData(nameof(FallingCharacters))]
    public void Only_a_panda_freed_in_an_animals_level_sends_a_character_down(int mode, string row, int characters)
    {
        using var scene = Scene(mode, row);
        var bubble = scene.Bubble(0, 1);
        // Setting Destroyed is enough to free the creature; no pop routine is called.
        bubble.Destroyed = true;
        // 0.3 s is well short of the flight's 1.1 s, so the character is sent down while the panda
        // is still on its way.
        scene.Host.RunFor(0.3f);
        Assert.Equal(characters, scene.Host.Runtime.Objects.FindAll<CharacterFall>().Count());
    }

    [Fact]
    public void The_large_panda_sits_in_its_own_cell_and_leaves_the_one_beside_it_free()
    {
        // Entry c is the tag expected in column c. The large panda is in column 5, and column 6
        // must still hold its own blue bubble.
        string[] tags = ["blue", "blue", "green", "green", "red", "largepanda", "blue", "blue", "green", "green", "red"];
        // On an even row and on an odd one, whose cells sit half a cell across.
        using var scene = new BubbleScene(BoardFixture.Level(Animals, "1 1 2 2 3 13 1 1 2 2 3", "1 1 2 2 3 13 1 1 2 2 3"));
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < tags.Length; c++) Assert.Equal(tags[c], scene.Bubble(r, c).Tag);
        // Ball and cell must name each other. Two balls given the same cell would fail here, as
        // busy can hold only one of them.
        Assert.All(scene.Builder.CreatedBalls, b => Assert.Same(b.SceneObject, b.grid!.busy));
    }

    [Fact]
    public void A_match_beside_a_hidden_spider_brings_it_out_spares_its_neighbours_and_webs_them()
    {
        // A red spider bubble at (0, 1) in the red group it is part of.
        using var scene = Scene(Animals, "3 28 3 3", "2 2 2 2");
        var spider = scene.Bubble(0, 1);
        // Entries of nearBalls can be null, so they are dropped first. The list is made before the
        // match, while the group is still whole.
        var neighbours = spider.nearBalls.Where(n => n != null).Select(n => n!.GetComponent<ball>()!).ToList();
        Assert.Contains(scene.Bubble(1, 0), neighbours);
        var creature = spider.Transform.Find(ball.SpiderChildName)!.SceneObject;
        Assert.False(creature.ActiveSelf, "hidden until it comes out");
        var far = scene.Bubble(0, 3);
        // The group is the whole top row. Column 3 is two cells from the spider, so it is the one
        // member that is not spared.
        var group = new List<SceneObject?> { scene.Bubble(0, 0).SceneObject, spider.SceneObject, scene.Bubble(0, 2).SceneObject, far.SceneObject };

        far.destroy(group, 0.0001f, false);
        scene.Host.RunFor(1f);

        Assert.True(creature.ActiveSelf);
        Assert.True(spider.Appearance!.IsSpiderActive());
        Assert.False(spider.Destroyed);
        Assert.False(scene.Bubble(0, 0).Destroyed || scene.Bubble(0, 2).Destroyed, "its neighbours in the group are spared");
        Assert.True(far.Destroyed, "the rest of the group pops");
        // Once out, the spider webs its ordinary neighbours.
        Assert.All(neighbours.Where(n => !n.Destroyed), n => Assert.Equal("spider", n.Tag));
    }

    [Fact]
    public void A_spider_whose_bubble_falls_is_torn_off_drops_three_units_fading_and_is_gone_after_a_second()
    {
        using var scene = Scene(0, "3 3 3", "0 28");
        var spiderBubble = scene.Bubble(1, 1);
        // The spider must be fully out before the fall, or it would stay with its bubble and not
        // be torn off.
        spiderBubble.Appearance!.PlaySpiderAnimation();
        scene.Host.RunFor(1f);
        var creature = spiderBubble.Transform.Find(ball.SpiderChildName)!.SceneObject.GetComponent<spideranimation>()!;
        var net = creature.Transform.Find(spideranimation.NetName)!;

        var line = creature.Transform.Find(spideranimation.LineName)!.SceneObject;

        spiderBubble.StartFall();
        Assert.True(creature.TornOff);
        // Without a parent, the creature moves and ends apart from its bubble.
        Assert.Null(creature.Transform.Parent);
        float startY = creature.Transform.Position.Y;
        // Counted from the start of the fall, the checks come at 0.06, 0.26, 0.76 and 1.06 s, so
        // the last falls just after the one-second end.
        scene.Host.RunFor(0.06f);
        Assert.False(line.IsAlive, "the thread goes at once");
        // The web is near the peak of its snap here: NetSnapCurve goes from 1 to 1.1 at 0.05 s.
        Assert.InRange(net.LocalScale.X, 1f, 1.11f);
        scene.Host.RunFor(0.2f);
        Assert.False(net.SceneObject.IsAlive, "the web is gone after 0.2 s");
        scene.Host.RunFor(0.5f);
        Assert.InRange(creature.Transform.Position.Y, startY - 3f, startY - 0.5f);
        // Full alpha is 255, so 200 or less shows that the fade is under way.
        Assert.InRange((int)creature.MySprite!.Color.A, 0, 200);
        scene.Host.RunFor(0.3f);
        Assert.False(creature.SceneObject.IsAlive);
    }

    [Fact]
    public void A_miss_beside_a_spider_that_is_out_webs_the_spiders_ordinary_neighbours_but_not_a_panda()
    {
        using var scene = Scene(Animals, "1 2 3 4", "2 26 8");
        var spider = scene.Bubble(1, 1);
        spider.Appearance!.PlaySpiderAnimation();
        scene.Host.RunFor(1f);
        var neighbours = spider.nearBalls.Where(n => n != null).Select(n => n!.GetComponent<ball>()!).ToList();
        var panda = scene.Bubble(1, 2);
        Assert.Contains(panda, neighbours);
        Assert.True(panda.ballSpecial());
        // Neighbours that lost their web (as a bubble newly arrived beside the spider has none).
        var plain = neighbours.Where(n => n != spider && !n.ballSpecial()).ToList();
        // Assert.All passes on an empty list, and plain[0] is used below, so there must be at
        // least one ordinary neighbour.
        Assert.NotEmpty(plain);
        // Coming out has already webbed these bubbles. Giving them a plain colour takes the
        // "spider" tag away, so the final check can pass only if SpiderBallCheck webs them again.
        foreach (var n in plain) n.Appearance!.SetColorRemain(BallColor.green);

        Assert.True(spider.Appearance!.IsSpiderActive(), "the spider is out");
        // The check starts from plain[0], so the link must also exist from that bubble to the
        // spider.
        Assert.Contains(spider.SceneObject, plain[0].nearBalls);
        // Called on one neighbour only, yet all the ordinary neighbours are webbed, because the
        // web spreads from the spider.
        plain[0].SpiderBallCheck();

        Assert.All(plain, n => Assert.Equal("spider", n.Tag));
        Assert.Equal("blue", panda.Tag);
    }

    [Fact]
    public void A_spider_torn_off_while_it_comes_out_falls_from_where_it_was_and_webs_nothing()
    {
        using var scene = Scene(0, "3 3 3", "0 28 3");
        var spiderBubble = scene.Bubble(1, 1);
        var neighbour = scene.Bubble(1, 2);
        spiderBubble.Appearance!.PlaySpiderAnimation();
        // After 0.1 s the spider has started to come out but is not done, unlike the tests that
        // wait a full second.
        scene.Host.RunFor(0.1f);
        var creature = spiderBubble.Transform.Find(ball.SpiderChildName)!.SceneObject.GetComponent<spideranimation>()!;
        var at = creature.Transform.Position;

        spiderBubble.StartFall();
        scene.Host.RunFor(0.5f);

        Assert.Equal(at.X, creature.Transform.Position.X, 3);
        // The drop is at most three units and never rises above the starting point; the small
        // margins allow for rounding.
        Assert.InRange(creature.Transform.Position.Y, at.Y - 3.01f, at.Y + 0.001f);
        // Red is the colour this bubble was built with, so the interrupted spider has not webbed
        // it.
        Assert.Equal("red", neighbour.Tag);
    }

    [Fact]
    public void A_spider_bubble_that_goes_before_its_spider_is_out_takes_the_spider_with_it()
    {
        using var scene = Scene(0, "3 3 3", "0 28");
        var spiderBubble = scene.Bubble(1, 1);
        var creature = spiderBubble.Transform.Find(ball.SpiderChildName)!.SceneObject.GetComponent<spideranimation>()!;
        // PlaySpiderAnimation was not called, so the spider is still hidden. It must stay a child
        // of the bubble, which is how it goes when the bubble goes.
        spiderBubble.StartFall();
        Assert.False(creature.TornOff);
        Assert.Same(spiderBubble.Transform, creature.Transform.Parent);
    }

    [Theory]
    [InlineData(GameState.Playing, true)]
    [InlineData(GameState.Win, false)]
    public void A_shot_resting_beside_a_light_pops_the_light_and_itself_while_the_game_is_playing(GameState state, bool pops)
    {
        using var scene = Scene(0, "1 2 1 1 1 1 3");
        var shot = scene.Bubble(0, 0);
        var light = scene.Bubble(0, 1);
        var far = scene.Bubble(0, 6);
        // Two ordinary bubbles are made into lights by their tag alone: one next to the shot, one
        // six columns away.
        light.SceneObject.Tag = "light";
        far.SceneObject.Tag = "light";
        GamePlay.Instance!.GameStatus = state;
        // The score is static and may not start at zero, so only its growth is checked.
        int before = mainscript.score;

        shot.FindLight(shot.SceneObject);
        scene.Host.Step(2);

        Assert.Equal(pops, light.Destroyed);
        Assert.Equal(pops, shot.Destroyed);
        Assert.False(far.Destroyed, "a light out of reach stays");
        if (pops) Assert.True(mainscript.score > before);
    }

    [Fact]
    public void The_web_snaps_through_its_swell_to_nothing()
    {
        // From 1 the scale swells to 1.1 at 0.05 s, then shrinks to 0.01 at 0.2 s, small enough to
        // look gone without reaching zero.
        var c = spideranimation.NetSnapCurve(1f);
        Assert.Equal(1f, c.Evaluate(0f));
        Assert.Equal(1.1f, c.Evaluate(0.05f), 4);
        Assert.Equal(0.01f, c.Evaluate(0.2f), 4);
    }
}

/// <summary>The baby pandas' loops and their drop into view.</summary>
public sealed class BabyPandaTests
{
    /// <summary>
    /// Returns the stage together with the baby, after one step so that the baby has started. The
    /// caller must dispose the stage.
    /// </summary>
    private static (CreatureStage Stage, BabyPanda Baby) Baby(bool inLeaf = true)
    {
        var stage = new CreatureStage();
        var o = stage.Runtime.CreateObject("BabyPanda");
        o.Transform.Position = new Vector3(1f, -3f, 0f);
        if (inLeaf)
        {
            // The leaf and body are separate children that DropBaby(1) leaves behind, so its test
            // needs them here.
            stage.Runtime.CreateObject(BabyPanda.LeafName, o.Transform);
            stage.Runtime.CreateObject(BabyPanda.BodyName, o.Transform);
        }
        var look = stage.Runtime.CreateObject("Panda", o.Transform);
        var skeleton = look.AddComponent(new SkeletonAnimation());
        skeleton.Initialize(CreatureSkeletons.Character, null);
        var baby = o.AddComponent(new BabyPanda());
        // Set before the first step, so that the baby has its skeleton when it starts.
        baby.MySprite = skeleton;
        stage.Host.Step();
        return (stage, baby);
    }

    [Fact]
    public void A_baby_takes_a_random_depth_and_keeps_its_place()
    {
        var (stage, baby) = Baby();
        // A deconstructed tuple cannot be declared with using, so the stage gets its own using
        // variable for disposal at the end of the test.
        using var _ = stage;
        var p = baby.Transform.Position;
        Assert.Equal((1f, -3f), (p.X, p.Y));
        // The depth is random, so it is checked against the ten possible values 0.5, 1, 1.5 and so
        // on up to 5.
        Assert.Contains(p.Z, Enumerable.Range(1, 10).Select(k => 0.5f * k));
    }

    [Fact]
    public void A_sulking_baby_rests_only_after_a_whole_pass_once_moves_are_back()
    {
        var (stage, baby) = Baby();
        using var _ = stage;
        // The sulk repeats while this static move count is 0, so it is set before the sulk begins.
        LevelData.LimitAmountDisplay = 0;
        baby.PlayAnimLose();
        Assert.False(baby.IsNormal);
        stage.Host.RunFor(1f + CreatureSkeletons.SulkSeconds * 2);
        Assert.Equal(CreatureSkeletons.Sulk, baby.MySprite!.CurrentAnimation());

        // Moves come back in the middle of a pass: the pass is finished first.
        LevelData.LimitAmountDisplay = 5;
        // No host time has passed since the moves came back, so the change alone must not cut the
        // pass short.
        Assert.Equal(CreatureSkeletons.Sulk, baby.MySprite.CurrentAnimation());
        // One pass plus 0.2 s is enough to finish the current pass, wherever in it the moves
        // returned.
        stage.Host.RunFor(CreatureSkeletons.SulkSeconds + 0.2f);
        Assert.Equal(CreatureSkeletons.Rest, baby.MySprite.CurrentAnimation());
        stage.Host.RunFor(3f);
        Assert.Equal(CreatureSkeletons.Rest, baby.MySprite.CurrentAnimation());
        Assert.False(baby.IsNormal, "resting, not idling, until told to idle");
    }

    [Fact]
    public void A_cheer_never_ends_and_a_win_ends_the_idle_loop()
    {
        var (stage, baby) = Baby();
        using var _ = stage;
        // Idling is started first, so that the win has a running loop to end.
        baby.PlayAnimNormal();
        baby.PlayAnimWin();
        Assert.False(baby.IsNormal);
        // Looks once a second for ten seconds, as an idle loop left running could come back later.
        for (int i = 0; i < 10; i++)
        {
            stage.Host.RunFor(1f);
            Assert.NotEqual(CreatureSkeletons.Idle, baby.MySprite!.CurrentAnimation());
        }
        Assert.Equal(CreatureSkeletons.Cheer, baby.MySprite!.CurrentAnimation());
    }

    [Fact]
    public void A_squash_and_pop_leaves_the_leaf_and_ends_at_full_size_where_it_began_while_other_values_do_nothing()
    {
        var (stage, baby) = Baby();
        using var _ = stage;
        var start = baby.Transform.Position;
        // A value of 2 must change nothing: after a second the baby is in place and still has its
        // leaf.
        baby.DropBaby(2);
        stage.Host.RunFor(1f);
        Assert.Equal(start, baby.Transform.Position);
        Assert.NotNull(baby.Transform.Find(BabyPanda.LeafName));

        baby.DropBaby(1);
        // Counted from DropBaby(1), the checks come at 0.4 s (squashed), 0.9 s (leaf and body
        // gone) and 1.4 s (full size, back at its height and idling).
        stage.Host.RunFor(0.4f);
        Assert.True(baby.Transform.Position.Y < start.Y, "squashed down into the leaf");
        Assert.InRange(baby.Transform.LocalScale.Y, 0.02f, 0.5f);
        stage.Host.RunFor(0.5f);
        Assert.Null(baby.Transform.Find(BabyPanda.LeafName));
        Assert.Null(baby.Transform.Find(BabyPanda.BodyName));
        stage.Host.RunFor(0.5f);
        Assert.Equal(start.Y, baby.Transform.Position.Y, 3);
        Assert.Equal(Vector3.One, baby.Transform.LocalScale);
        Assert.True(baby.IsNormal, "it idles once out");
    }

    [Fact]
    public void The_drop_in_lands_in_its_box_after_three_seconds()
    {
        // The baby goes from (0, 4) to (2, -3.5) in three seconds. Meanwhile the angle swings to
        // -10 at 0.2 s and to 10 at 1 s, and is back at 0 on landing, so it ends upright.
        var (x, y, angle) = BabyPanda.DropCurves(new Vector2(0f, 4f), new Vector2(2f, -3.5f));
        Assert.Equal(2f, x.Evaluate(3f), 4);
        Assert.Equal(-3.5f, y.Evaluate(3f), 4);
        Assert.Equal(-10f, angle.Evaluate(0.2f), 3);
        Assert.Equal(10f, angle.Evaluate(1f), 3);
        Assert.Equal(0f, angle.Evaluate(3f), 3);
    }
}
