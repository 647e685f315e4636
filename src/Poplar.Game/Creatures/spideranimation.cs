#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Curves;
using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Art;

namespace Poplar.Game.Creatures;

/// <summary>
/// The spider creature over a spider bubble: a skeletal spider hanging from its thread ("line") in
/// its web ("net"). It idles while it is out, and is torn off the board when its bubble bursts or
/// falls: the web snaps, and the spider drops three units, turning and fading.
/// </summary>
public sealed class spideranimation : Component
{
    public const string NetName = "net", LineName = "line";

    /// <summary>The idle: first pass after this long, then a rest of a random length between passes.</summary>
    public const float IdleFirstWait = 1.5f, IdleStep = 0.05f, IdleRestMin = 0.1f, IdleRestMax = 4f;

    /// <summary>The web's snap: it swells to this size at 0.05 s and is gone at 0.2 s.</summary>
    public const float NetSwell = 1.1f, NetSwellTime = 0.05f, NetSnapSeconds = 0.2f, NetGone = 0.01f;

    /// <summary>The fall after the snap: how far, how long, and the turn each frame (clockwise negative).</summary>
    public const float FallDrop = 3f, FallSeconds = 0.8f, FallSpin = -5f;

    /// <summary>Kept for frame-by-frame assets; the idle is the skeleton's own animation.</summary>
    public Sprite?[] AnimSprites = [];

    /// <summary>The spider's skeleton, taken when first active.</summary>
    public SkeletonAnimation? MySprite;

    /// <summary>Whether the spider has been torn off.</summary>
    public bool TornOff { get; private set; }

    protected override void Start()
    {
        MySprite ??= GetComponent<SkeletonAnimation>();
        StartRoutine(IdleLoop());
    }

    private IEnumerator IdleLoop()
    {
        yield return Wait.Seconds(IdleFirstWait);
        while (true)
        {
            if (MySprite != null) MySprite.Play(CreatureSkeletons.Idle, loop: false);
            yield return Wait.Seconds(CreatureSkeletons.SpiderIdleSeconds);
            yield return Wait.Seconds(Random.Range(IdleRestMin, IdleRestMax));
            yield return Wait.Seconds(IdleStep);
        }
    }

    private SceneObject? Child(string name)
    {
        var t = Transform.Find(name);
        return t != null ? t.SceneObject : null;
    }

    /// <summary>Tears the spider off its bubble and removes it.</summary>
    public void DestroySpider()
    {
        if (TornOff) return;
        TornOff = true;
        Transform.SetParent(null, keepWorld: true);
        var line = Child(LineName);
        if (line != null) Destroy(line);
        StartRoutine(TearOff());
    }

    /// <summary>The curve of the web's scale on one axis, from its scale when the snap starts.</summary>
    public static Curve NetSnapCurve(float from)
    {
        var c = new Curve();
        c.AddKey(0f, from);
        c.AddKey(NetSwellTime, NetSwell);
        c.AddKey(NetSnapSeconds, NetGone);
        return c;
    }

    private IEnumerator TearOff()
    {
        var net = Child(NetName);
        if (net != null)
        {
            var s = net.Transform.LocalScale;
            var sx = NetSnapCurve(s.X);
            var sy = NetSnapCurve(s.Y);
            float began = Time.Time, t = 0f;
            while (true)
            {
                yield return Wait.EndOfFrame;
                if (t >= NetSnapSeconds) break;
                t = Time.Time - began;
                net.Transform.LocalScale = new Vector3(sx.Evaluate(t), sy.Evaluate(t), 1f);
            }
            Destroy(net);
        }
        if (MySprite != null) MySprite.Play(CreatureSkeletons.Kick, loop: true);
        var colour = MySprite != null ? MySprite.Color : Rgba.White;
        var start = Transform.Position;
        var y = Curve.Flat((0f, start.Y), (FallSeconds, start.Y - FallDrop));
        var alpha = Curve.Flat((0f, 1f), (FallSeconds, 0f));
        float fallBegan = Time.Time, ft = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (ft >= FallSeconds) break;
            ft = Time.Time - fallBegan;
            Transform.Position = new Vector3(start.X, y.Evaluate(ft), start.Z);
            if (MySprite != null) MySprite.Color = colour with { A = (byte)MathF.Round(colour.A * Math.Clamp(alpha.Evaluate(ft), 0f, 1f)) };
            Transform.RotateZ(FallSpin);
        }
        Destroy(SceneObject);
    }
}
