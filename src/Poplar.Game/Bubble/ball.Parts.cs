#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Creatures;

namespace Poplar.Game.Bubble;

/// <summary>The parts of a bubble object that its rules reach: renderer, shapes, body, look, named children.</summary>
public sealed partial class ball
{
    /// <summary>Children found by name.</summary>
    public const string ChainChildName = "chain", SpiderChildName = "spider", SearchChildName = "Ball_Search",
        WheelChildName = "RotateWheel";

    /// <summary>Names the spawned booster effects take under a bubble.</summary>
    public const string RainbowEffectName = "Rainbow(Clone)", FireballEffectName = "Fireball(Clone)",
        ThunderHEffectName = "ThunderH(Clone)", ThunderVEffectName = "ThunderV(Clone)";

    /// <summary>Tag of a falling or thrown-out bubble (it no longer matches any kind).</summary>
    public const string LooseTag = "Ball";

    /// <summary>Where the ghost bubble is parked while no landing is shown.</summary>
    public static readonly Vector3 GhostParking = new(-999f, -999f, 0f);

    /// <summary>The bubble's own picture.</summary>
    public SpriteRenderer? SpriteRenderer => SceneObject.GetComponent<SpriteRenderer>();

    /// <summary>The round shape (contacts in flight, falling).</summary>
    public CircleCollider2D? CircleCollider => SceneObject.GetComponent<CircleCollider2D>();

    /// <summary>The square shape (the board bubble's query shape).</summary>
    public BoxCollider2D? BoxCollider => SceneObject.GetComponent<BoxCollider2D>();

    /// <summary>The physics body, while the bubble has one.</summary>
    public Body2D? Body => SceneObject.GetComponent<Body2D>();

    /// <summary>The bubble's kind and look.</summary>
    public ColorBallScript? Appearance => SceneObject.GetComponent<ColorBallScript>();

    /// <summary>The sprite currently shown, or none.</summary>
    private Sprite? CurrentSprite
    {
        get
        {
            var r = SpriteRenderer;
            return r != null ? r.Sprite : null;
        }
    }

    /// <summary>Whether the bubble shows booster look <paramref name="index"/> (0 colour, 1 bomb, 2 and 3 thunder).</summary>
    public bool ShowsBooster(int index)
    {
        var s = CurrentSprite;
        return s != null && index < boosts.Length && boosts[index] != null && ReferenceEquals(s, boosts[index]);
    }

    /// <summary>The named direct child, or none.</summary>
    private SceneObject? Child(string name)
    {
        var t = Transform.Find(name);
        return t != null ? t.SceneObject : null;
    }

    private static ball? BallOf(SceneObject? obj) => obj == null ? null : obj.GetComponent<ball>();

    /// <summary>Whether an object is a bubble, judged by its name as the rules do.</summary>
    private static bool NamedBall(SceneObject obj) => obj.Name.Contains("ball");

    private static void PlayBubbleBurst(Vector3 position)
    {
        var effects = EffectManager.instance;
        if (effects != null) effects.BubbleExplosion(position);
    }

    private static void PlayChainBurst(Vector3 position)
    {
        var effects = EffectManager.instance;
        if (effects != null) effects.ChainExplosion(position);
    }
}
