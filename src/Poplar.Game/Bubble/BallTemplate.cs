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
/// The bubble's side of the bubble template: its picture and looks, and the named children its rules
/// reach. The box shape is a trigger, so a shot passes through the bubbles it brushes and still hears
/// of them; the solid circle is switched on only while the bubble flies or falls.
/// </summary>
public static class BallTemplate
{
    /// <summary>Children, by name and by index (the small-key check reads child 1; the big pictures are 2 and 3).</summary>
    public const string SmallPandaChild = "smallpanda", LargePandaChild = "largepanda", CenterBallChild = "centerball";
    public const int SearchChildIndex = 0, SmallPandaChildIndex = 1, LargePandaChildIndex = 2, CenterBallChildIndex = 3, ChainChildIndex = 4;

    /// <summary>Sorting of the picture and its decorations.</summary>
    public const int BallSortingOrder = 0, DecorationSortingOrder = 1;

    /// <summary>Radius of the search shape in the bubble's own units: the sprite is one unit wide, so this is the bubble's edge.</summary>
    public const float SearchRadius = 0.5f;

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
    public static string LookName(BallColor kind) =>
        (uint)kind < (uint)LookNames.Length ? LookNames[(int)kind] : ArtNames.BallPrefix + kind;

    // The look names of every kind, by the kind's number, made once.
    private static readonly string[] LookNames = MakeLookNames();

    private static string[] MakeLookNames()
    {
        var names = new string[(int)BallColor.spider + 1];
        for (int i = 0; i < names.Length; i++) names[i] = ArtNames.BallPrefix + (BallColor)i;
        return names;
    }

    /// <summary>The four booster looks of bubbles made in <paramref name="runtime"/> (none before <see cref="Decorate"/> ran).</summary>
    public static Sprite?[] BoosterLooks(GameRuntime runtime) =>
        GameContext.For(runtime).BoosterLooks is { } looks ? (Sprite?[])looks.Clone() : new Sprite?[4];

    /// <summary>
    /// Every look a bubble is given, found by name once. A sprite source always gives the same
    /// sprite for a name, so one set serves every bubble drawn from it.
    /// </summary>
    public sealed class Looks
    {
        internal Sprite?[] Kinds = [], PandaFrames = [], Boosters = [];
        internal Sprite? SmallPanda, SmallKey, SmallKeyFly, LargeKeyFly, SmallSpider, SilverBall;
        internal Sprite? Plus3Wheel, FireWheel, ThunderWheel1, ThunderWheel2, LargePandaFrame0, Chain;

        /// <summary>Looks up every look of a bubble in <paramref name="sprite"/>, which finds a sprite by name.</summary>
        public static Looks From(Func<string, Sprite?> sprite)
        {
            var kinds = new Sprite?[LookOrder.Length];
            for (int i = 0; i < kinds.Length; i++) kinds[i] = sprite(LookName(LookOrder[i]));
            var frames = new Sprite?[ArtNames.LargePandaFrames.Length];
            for (int i = 0; i < frames.Length; i++) frames[i] = sprite(ArtNames.LargePandaFrames[i]);
            return new Looks
            {
                Kinds = kinds,
                PandaFrames = frames,
                Boosters = [sprite(ArtNames.BoosterRainbow), sprite(ArtNames.BoosterBomb), sprite(ArtNames.BoosterThunderH), sprite(ArtNames.BoosterThunderV)],
                SmallPanda = sprite(ArtNames.SmallPanda),
                SmallKey = sprite(ArtNames.SmallKey),
                SmallKeyFly = sprite(ArtNames.SmallKeyFly),
                LargeKeyFly = sprite(ArtNames.LargeKeyFly),
                SmallSpider = sprite(ArtNames.SmallSpider),
                SilverBall = sprite(ArtNames.SilverBall),
                Plus3Wheel = sprite(ArtNames.Plus3Wheel),
                FireWheel = sprite(ArtNames.FireWheel),
                ThunderWheel1 = sprite(ArtNames.ThunderWheel1),
                ThunderWheel2 = sprite(ArtNames.ThunderWheel2),
                LargePandaFrame0 = sprite(ArtNames.LargePandaFrame0),
                Chain = sprite(ArtNames.Chain),
            };
        }
    }

    /// <summary>
    /// Completes a new copy of the bubble template: its picture, the looks of its appearance, the
    /// booster looks, the circle switched off until the bubble flies or falls, and the named children.
    /// <paramref name="sprite"/> finds a painted sprite by name (none in headless runs).
    /// </summary>
    public static void Decorate(GameRuntime runtime, SceneObject o, Func<string, Sprite?> sprite) =>
        Decorate(runtime, o, Looks.From(sprite));

    /// <summary>Completes a new copy of the bubble template with looks found beforehand.</summary>
    public static void Decorate(GameRuntime runtime, SceneObject o, Looks looks)
    {
        // Components are made with `new` rather than by AddComponent<T>(), whose shared generic code
        // constructs by type through the runtime's slower path: every bubble of a board is decorated.
        var renderer = o.GetComponent<SpriteRenderer>() ?? o.AddComponent(new SpriteRenderer());
        renderer.SortingLayerName = SortingLayers.MiddleGround;
        renderer.SortingOrder = BallSortingOrder;
        var circle = o.GetComponent<CircleCollider2D>();
        if (circle != null) circle.Enabled = false;
        var box = o.GetComponent<BoxCollider2D>();
        if (box != null)
        {
            // The same small square a landed shot gets: the cell scan (0.2 around a cell) and the
            // neighbour query must reach the bubble of a cell without reaching the next ring.
            box.IsTrigger = true;
            box.Size = ball.StoppedBoxSize;
        }

        GameContext.For(runtime).BoosterLooks ??= (Sprite?[])looks.Boosters.Clone();
        var look = o.GetComponent<ColorBallScript>() ?? o.AddComponent(new ColorBallScript());
        // Each bubble keeps arrays of its own, as when they were filled for it alone.
        look.sprites = (Sprite?[])looks.Kinds.Clone();
        look.LargePandaAnimation = (Sprite?[])looks.PandaFrames.Clone();
        look.smallPanda = looks.SmallPanda;
        look.smallKey = looks.SmallKey;
        look.smallKeyAnimation = looks.SmallKeyFly;
        look.largeKeyAnimation = looks.LargeKeyFly;
        look.smallspider = looks.SmallSpider;
        look.silverBall = looks.SilverBall;
        look.plus3Wheel = looks.Plus3Wheel;
        look.fireWheel = looks.FireWheel;
        look.thunderWheel1 = looks.ThunderWheel1;
        look.thunderWheel2 = looks.ThunderWheel2;

        var search = runtime.CreateObject(ball.SearchChildName, o.Transform);
        search.Layer = Layers.BallSearch;
        // The shape the aim line's dots probe for: a trigger the size of the bubble.
        var probe = search.AddComponent(new CircleCollider2D());
        probe.Radius = SearchRadius;
        probe.IsTrigger = true;
        // The small panda or key of a decorated bubble, which flies off when the bubble goes.
        Picture(runtime, o, SmallPandaChild, null, DecorationSortingOrder, active: true).AddComponent(new PandaAnimation());
        Picture(runtime, o, LargePandaChild, looks.LargePandaFrame0, ColorBallScript.BigKindSortingOrder, active: false);
        Picture(runtime, o, CenterBallChild, null, ColorBallScript.BigKindSortingOrder, active: false);
        Picture(runtime, o, ball.ChainChildName, looks.Chain, DecorationSortingOrder, active: false);
    }

    private static SceneObject Picture(GameRuntime runtime, SceneObject parent, string name, Sprite? s, int order, bool active)
    {
        var child = runtime.CreateObject(name, parent.Transform);
        var r = child.AddComponent(new SpriteRenderer());
        r.Sprite = s;
        r.SortingLayerName = SortingLayers.MiddleGround;
        r.SortingOrder = order;
        child.SetActive(active);
        return child;
    }
}
