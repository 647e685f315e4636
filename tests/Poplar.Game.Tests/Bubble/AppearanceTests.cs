/*
 * Checks what a bubble shows for each kind, when a stray bubble is removed, and how an extra-move
 * token pays out. NewBubble takes a bubble from the registry and gives its look a distinct fake
 * sprite per kind; a test then calls SetColor and reads the renderers, child objects, tag and
 * flags that the call changed. The registry is reached through a static instance, so a BubbleScene
 * has to be alive before a bubble is asked for. The last two tests depend on time and step the
 * scene's host.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;

namespace Poplar.Game.Tests.Bubbles;

public sealed class AppearanceTests
{
    /// <summary>
    /// The number is the decoration: 1 panda, 2 key, 3 chain, 4 spider, 0 none. Large kinds and the
    /// plain spider are kinds of their own and so give 0, and an undefined value such as 99 comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData(BallColor.red, BallColor.red, 0)]
    [InlineData(BallColor.centerball, BallColor.centerball, 0)]
    [InlineData(BallColor.bluepanda, BallColor.blue, 1)]
    [InlineData(BallColor.yellowpanda, BallColor.yellow, 1)]
    [InlineData(BallColor.largepanda, BallColor.largepanda, 0)]
    [InlineData(BallColor.greenkey, BallColor.green, 2)]
    [InlineData(BallColor.largekey, BallColor.largekey, 0)]
    [InlineData(BallColor.stone, BallColor.stone, 0)]
    [InlineData(BallColor.redchain, BallColor.red, 3)]
    [InlineData(BallColor.violetspider, BallColor.violet, 4)]
    [InlineData(BallColor.spider, BallColor.spider, 0)]
    [InlineData((BallColor)99, (BallColor)99, 0)]
    public void Kind_splits_into_its_own_colour_and_a_decoration(BallColor kind, BallColor main, int decoration)
    {
        Assert.Equal(main, ColorBallScript.ConvertColor(kind));
        Assert.Equal(decoration, ColorBallScript.PandaKeyBall(kind));
    }

    /// <summary>A bubble from the registry with a painted look of its own for every kind, so sprite choices can be told apart.</summary>
    private static (ball Ball, ColorBallScript Look) NewBubble(BubbleScene scene)
    {
        var b = BallMeshRegister.instance!.GetBall();
        var look = b.Appearance!;
        // Built in LookOrder, so each sprite sits at the index where the look expects that kind;
        // another order would show the wrong picture for a colour.
        look.sprites = BallTemplate.LookOrder.Select(k => FakeSprite(BallTemplate.LookName(k))).ToArray();
        look.smallPanda = FakeSprite("panda");
        look.smallKey = FakeSprite("key");
        look.smallspider = FakeSprite("spiderling");
        look.silverBall = FakeSprite("silver");
        return (b, look);
    }

    /// <summary>
    /// Only the name tells these sprites apart; size and centre pivot are the same for all of them.
    /// </summary>
    private static Sprite FakeSprite(string name) => new(name, 0, 0, 0, 128, 128, 256, 256, new Vector2(0.5f, 0.5f));

    private static Sprite? SpriteOf(SceneObject o) => o.GetComponent<SpriteRenderer>()!.Sprite;

    private static SceneObject Child(ball b, string name) => b.Transform.Find(name)!.SceneObject;

    [Fact]
    public void Decorated_kinds_show_their_colour_and_their_decoration()
    {
        using var scene = BubbleScene.Vertical("0");
        var (panda, pandaLook) = NewBubble(scene);
        pandaLook.SetColor(BallColor.bluepanda);
        Assert.Equal(BallColor.blue, pandaLook.mainColor);
        Assert.Equal("ball_blue", SpriteOf(panda.SceneObject)!.Name);
        Assert.Equal("blue", panda.Tag);
        Assert.Same(pandaLook.smallPanda, SpriteOf(Child(panda, BallTemplate.SmallPandaChild)));
        Assert.True(pandaLook.SmallPandaKey);

        // A chain is its own child object that gets switched on, unlike the panda, key and spider,
        // which are sprites on one shared child.
        var (chained, chainLook) = NewBubble(scene);
        chainLook.SetColor(BallColor.redchain);
        Assert.Equal("ball_red", SpriteOf(chained.SceneObject)!.Name);
        Assert.True(Child(chained, ball.ChainChildName).ActiveSelf);
        Assert.True(chained.isChainBall);
        Assert.False(chainLook.SmallPandaKey);

        var (spider, spiderLook) = NewBubble(scene);
        spiderLook.SetColor(BallColor.yellowspider);
        Assert.Equal("ball_yellow", SpriteOf(spider.SceneObject)!.Name);
        Assert.Same(spiderLook.smallspider, SpriteOf(Child(spider, BallTemplate.SmallPandaChild)));
        Assert.True(spider.isSpiderBall);
        Assert.False(spiderLook.SmallPandaKey);

        var (key, keyLook) = NewBubble(scene);
        // The second call replaces the colour of a bubble that already has one: sprite and tag go
        // from blue to green while the key picture stays.
        keyLook.SetColor(BallColor.bluekey);
        keyLook.SetColorRemain(BallColor.greenkey);
        Assert.Equal("ball_green", SpriteOf(key.SceneObject)!.Name);
        Assert.Equal("green", key.Tag);
        Assert.Same(keyLook.smallKey, SpriteOf(Child(key, BallTemplate.SmallPandaChild)));
    }

    [Fact]
    public void Big_kinds_draw_their_own_picture()
    {
        using var scene = BubbleScene.Vertical("0");
        var (panda, pandaLook) = NewBubble(scene);
        // Position and scale are read before SetColor, because the large panda is checked as a
        // change relative to them.
        var before = panda.Transform.Position;
        var size = panda.Transform.LocalScale;
        pandaLook.SetColor(BallColor.largepanda);
        Assert.Null(SpriteOf(panda.SceneObject));
        Assert.True(panda.Transform.GetChild(BallTemplate.LargePandaChildIndex).SceneObject.ActiveSelf);
        // Drawn a little larger than the board's bubbles, its shape still one cell's.
        Assert.Equal(size * new Vector3(1.15f, 1.15f, 1f), panda.Transform.LocalScale);
        var box = panda.SceneObject.GetComponent<Poplar.Engine.Physics.BoxCollider2D>()!;
        // The collider's size is scaled along with the object, so it has to be divided by 1.15 for
        // the shape to stay one cell wide.
        Assert.Equal(ball.StoppedBoxSize.X, box.Size.X * 1.15f, 4);
        Assert.Equal(before + new Vector3(-0.015f, 0.0155f, 0f), panda.Transform.Position);
        Assert.Equal("largepanda", panda.Tag);

        var (centre, centreLook) = NewBubble(scene);
        centreLook.SetColor(BallColor.centerball);
        var picture = centre.Transform.GetChild(BallTemplate.CenterBallChildIndex).SceneObject;
        Assert.True(picture.ActiveSelf);
        Assert.Same(centreLook.sprites[ColorBallScript.CenterBallSpriteIndex], SpriteOf(picture));
        Assert.True(centre.isTarget);
        Assert.Equal(2, centre.SpriteRenderer!.SortingOrder);
    }

    [Fact]
    public void Thunder_gets_a_turning_ring_and_a_still_halo()
    {
        using var scene = BubbleScene.Vertical("0");
        var (thunder, look) = NewBubble(scene);
        look.SetColor(BallColor.thunder);
        // Both children carry the same name, so they are told apart by whether they have a
        // TransformRotator.
        var wheels = thunder.Transform.Children.Where(c => c.SceneObject.Name == ball.WheelChildName).ToList();
        Assert.Equal(2, wheels.Count);
        var ring = wheels.Single(w => w.SceneObject.GetComponent<TransformRotator>() != null);
        var halo = wheels.Single(w => w.SceneObject.GetComponent<TransformRotator>() == null);
        Assert.Equal(0.7f, ring.LocalScale.X, 5);
        Assert.True(ring.SceneObject.GetComponent<TransformRotator>()!.speed < 0, "the ring turns clockwise");
        Assert.Equal(1f, halo.LocalScale.X, 5);
        Assert.Equal(-1, halo.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    // Frames on the board (with a parent) before the bubble is let loose, and whether it passes
    // through another parent first: its look holds the lost-bubble check while it has a parent.
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void A_bubble_lost_below_the_screen_without_a_parent_is_removed(int framesOnBoard, bool viaOtherParent)
    {
        using var scene = BubbleScene.Vertical("0");
        var (low, _) = NewBubble(scene);
        var (held, _) = NewBubble(scene);
        // Held is placed even lower than the lost bubble will be (-20 against -16), so its parent
        // is the only thing that can keep it.
        held.Transform.Position = new Vector3(0, -20f, 0);
        scene.Host.Step(framesOnBoard);
        if (viaOtherParent)
        {
            low.Transform.SetParent(held.Transform);
            scene.Host.Step(2);
        }
        // The parent is cleared before the position is set, so the height of -16 doesn't depend on
        // where a parent stands.
        low.Transform.SetParent(null);
        low.Transform.Position = new Vector3(0, -16f, 0);
        scene.Host.Step(2);
        // Compared with == because a destroyed object equals null while the reference itself is
        // still there; Assert.Null looks only at the reference.
        Assert.True(low.SceneObject == null, "a lost bubble is removed");
        Assert.True(held.SceneObject != null, "a bubble that still has a parent stays");
    }

    [Fact]
    public void An_extra_move_token_adds_one_move_after_its_flight_and_ends_in_the_launcher()
    {
        using var scene = BubbleScene.Vertical("1 2 3");
        scene.ReadyShot();
        scene.Host.RunFor(0.6f);
        // Both counts are read after the shot is ready and some time has passed, so only the token
        // can account for the difference.
        var before = (LevelData.LimitAmount, LevelData.LimitAmountDisplay);
        var token = scene.Host.Runtime.CreateObject("PlusBall");
        token.Transform.Position = new Vector3(2f, 2f, 0f);
        token.AddComponent<PlusBall>().PlayAnim();
        // The flight curves end at 0.3. At 0.25 the token is still on its way and nothing is paid;
        // 0.2 later, at 0.45, it has arrived, added one to both counts and been destroyed.
        scene.Host.RunFor(0.25f);
        Assert.Equal(before, (LevelData.LimitAmount, LevelData.LimitAmountDisplay));
        scene.Host.RunFor(0.2f);
        Assert.True(token == null, "the token is gone once it has arrived");
        Assert.Equal((before.LimitAmount + 1, before.LimitAmountDisplay + 1), (LevelData.LimitAmount, LevelData.LimitAmountDisplay));

        var launcher = scene.Host.Runtime.Find("boxCatapult")!.Transform.Position;
        // The curves are built from the token's own starting point, and their values at 0.3 must
        // match the launcher's position.
        var (x, y) = PlusBall.FlightCurves(new Vector3(2f, 2f, 0f), launcher);
        Assert.Equal(launcher.X, x.Evaluate(0.3f), 4);
        Assert.Equal(launcher.Y, y.Evaluate(0.3f), 4);
    }
}
