using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Board;
using Poplar.Game.Creatures;

namespace Poplar.Game.Bubble;

/// <summary>
/// The bubble object the bubble registry spawns copies of: picture, a solid circle (flight, falling)
/// and a trigger box (board queries, contacts with a shot passing through), the bubble's rules, its
/// look, the launcher hop and the named children its rules reach.
/// </summary>
public static class BallTemplate
{
    /// <summary>Resource path of the template.</summary>
    public const string Path = "Prefabs/Ball";

    /// <summary>Children, by name and by index (the small-key check reads child 1; the big pictures are 2 and 3).</summary>
    public const string SmallPandaChild = "smallpanda", LargePandaChild = "largepanda", CenterBallChild = "centerball";
    public const int SearchChildIndex = 0, SmallPandaChildIndex = 1, LargePandaChildIndex = 2, CenterBallChildIndex = 3, ChainChildIndex = 4;

    /// <summary>Shape sizes in the bubble's local units (the registry scales a bubble to one cell).</summary>
    public const float CircleRadius = 0.5f;
    public static readonly Vector2 BoxSize = new(0.5f, 0.5f);

    /// <summary>Sorting of the picture and its decorations.</summary>
    public const int BallSortingOrder = 0, DecorationSortingOrder = 1;

    /// <summary>
    /// The kinds shown by <see cref="ColorBallScript.sprites"/>, in order: the five plain colours at 0..4,
    /// then stone, the centre ball at 6 (as the look rules expect), the large panda and key and the specials.
    /// </summary>
    public static readonly BallColor[] LookOrder =
    [
        BallColor.blue, BallColor.green, BallColor.red, BallColor.violet, BallColor.yellow,
        BallColor.stone, BallColor.centerball, BallColor.largepanda, BallColor.largekey,
        BallColor.plus3, BallColor.fire, BallColor.thunder, BallColor.water, BallColor.spider,
    ];

    /// <summary>The sprite name of a kind's look: "ball_" + the kind's name.</summary>
    public static string LookName(BallColor kind) => ArtNames.BallPrefix + kind;

    /// <summary>Registers the template at <see cref="Path"/>.</summary>
    public static Template Register(GameRuntime runtime, Func<string, Sprite?> sprite) =>
        runtime.Resources.RegisterTemplate(Path, rt => Build(rt, sprite));

    /// <summary>Builds one bubble object; <paramref name="sprite"/> finds a painted sprite by name (none in headless runs).</summary>
    public static SceneObject Build(GameRuntime runtime, Func<string, Sprite?> sprite)
    {
        var o = runtime.CreateObject("ball");
        o.Layer = Layers.Ball;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = SortingLayers.MiddleGround;
        renderer.SortingOrder = BallSortingOrder;
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = CircleRadius;
        circle.Enabled = false;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = BoxSize;
        box.IsTrigger = true;

        var b = o.AddComponent<ball>();
        b.boosts = [sprite(ArtNames.BoosterRainbow), sprite(ArtNames.BoosterBomb), sprite(ArtNames.BoosterThunderH), sprite(ArtNames.BoosterThunderV)];
        var look = o.AddComponent<ColorBallScript>();
        look.sprites = LookOrder.Select(k => sprite(LookName(k))).ToArray();
        look.LargePandaAnimation = ArtNames.LargePandaFrames.Select(sprite).ToArray();
        look.smallPanda = sprite(ArtNames.SmallPanda);
        look.smallKey = sprite(ArtNames.SmallKey);
        look.smallKeyAnimation = sprite(ArtNames.SmallKeyFly);
        look.largeKeyAnimation = sprite(ArtNames.LargeKeyFly);
        look.smallspider = sprite(ArtNames.SmallSpider);
        look.silverBall = sprite(ArtNames.SilverBall);
        look.plus3Wheel = sprite(ArtNames.Plus3Wheel);
        look.fireWheel = sprite(ArtNames.FireWheel);
        look.thunderWheel1 = sprite(ArtNames.ThunderWheel1);
        look.thunderWheel2 = sprite(ArtNames.ThunderWheel2);
        o.AddComponent<bouncer>();

        var search = runtime.CreateObject(ball.SearchChildName, o.Transform);
        search.Layer = Layers.BallSearch;
        b.boxSearch = null;
        Picture(runtime, o, SmallPandaChild, null, DecorationSortingOrder, active: true);
        Picture(runtime, o, LargePandaChild, sprite(ArtNames.LargePandaFrame0), ColorBallScript.BigKindSortingOrder, active: false);
        Picture(runtime, o, CenterBallChild, null, ColorBallScript.BigKindSortingOrder, active: false);
        Picture(runtime, o, ball.ChainChildName, sprite(ArtNames.Chain), DecorationSortingOrder, active: false);
        return o;
    }

    private static void Picture(GameRuntime runtime, SceneObject parent, string name, Sprite? s, int order, bool active)
    {
        var child = runtime.CreateObject(name, parent.Transform);
        var r = child.AddComponent<SpriteRenderer>();
        r.Sprite = s;
        r.SortingLayerName = SortingLayers.MiddleGround;
        r.SortingOrder = order;
        child.SetActive(active);
    }
}
