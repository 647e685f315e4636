using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Routines;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Bubble;

namespace Poplar.Game.Creatures;

/// <summary>
/// Builds the spider of a spider bubble (hidden until it comes out) and plays its coming out: it
/// slides down its thread onto the bubble, its web opens around it, and the bubble's neighbours are
/// webbed. Sizes are in the bubble's own units (one bubble across).
/// </summary>
public static class SpiderCreature
{
    /// <summary>The spider's object: its web is drawn this wide at scale 1, a little wider than the bubble.</summary>
    public const float Scale = 1.66f;

    /// <summary>The body within it, and the thread's length.</summary>
    public const float BodyScale = 0.8f, LineLength = 4f;

    /// <summary>Coming out: the slide down from this high, its length, then the web opening.</summary>
    public const float DropFrom = 1.8f, DropSeconds = 0.35f, NetOpenSeconds = 0.15f;

    /// <summary>Sorting within the board's layer: thread and web under the spider, all over the bubbles.</summary>
    public const int LineOrder = 3, NetOrder = 4, BodyOrder = 5;

    public const string BodyName = "body";

    /// <summary>Makes the hidden "spider" child of a spider bubble, with its "net" and "line".</summary>
    public static SceneObject Build(GameRuntime runtime, SceneObject bubble)
    {
        var spider = runtime.CreateObject(ball.SpiderChildName, bubble.Transform);
        spider.SetActive(false);
        spider.Transform.LocalScale = new Vector3(Scale, Scale, 1f);

        var line = runtime.CreateObject(spideranimation.LineName, spider.Transform);
        line.Transform.LocalScale = new Vector3(1f, LineLength, 1f);
        var lineRenderer = line.AddComponent(new SpriteRenderer());
        lineRenderer.Sprite = GameSprites.Get(runtime, CreatureArt.SpiderLine);
        lineRenderer.SortingLayerName = SortingLayers.MiddleGround;
        lineRenderer.SortingOrder = LineOrder;

        var net = runtime.CreateObject(spideranimation.NetName, spider.Transform);
        var netRenderer = net.AddComponent(new SpriteRenderer());
        netRenderer.Sprite = GameSprites.Get(runtime, CreatureArt.SpiderNet);
        netRenderer.SortingLayerName = SortingLayers.MiddleGround;
        netRenderer.SortingOrder = NetOrder;

        var body = runtime.CreateObject(BodyName, spider.Transform);
        body.Transform.LocalScale = new Vector3(BodyScale, BodyScale, 1f);
        var skeleton = body.AddComponent(new SkeletonAnimation());
        skeleton.Initialize(CreatureSkeletons.Spider, name => GameSprites.Get(runtime, name));
        skeleton.SortingLayerName = SortingLayers.MiddleGround;
        skeleton.SortingOrder = BodyOrder;
        skeleton.Ambient = true;

        var creature = spider.AddComponent(new spideranimation());
        creature.MySprite = skeleton;
        return spider;
    }

    /// <summary>The coming out, run on the bubble's appearance: the slide, the web, then the webbing of the neighbours.</summary>
    public static IEnumerator ComeOut(ColorBallScript look, SceneObject spider)
    {
        spider.SetActive(true);
        var creature = spider.GetComponent<spideranimation>();
        var net = spider.Transform.Find(spideranimation.NetName);
        if (net != null) net.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        // A spider torn off while it comes out (its bubble went meanwhile) is the tear-off's to move.
        bool Gone() => spider == null || (creature != null && creature.TornOff);
        float began = look.Runtime.Clock.Time, t;
        do
        {
            if (Gone()) yield break;
            t = Math.Min(1f, (look.Runtime.Clock.Time - began) / DropSeconds);
            // Eased out: fast off the thread, settling on the bubble.
            float k = 1f - (1f - t) * (1f - t);
            spider.Transform.LocalPosition = new Vector3(0f, DropFrom * (1f - k), 0f);
            yield return Wait.Frame;
        } while (t < 1f);
        began = look.Runtime.Clock.Time;
        do
        {
            if (Gone()) yield break;
            t = Math.Min(1f, (look.Runtime.Clock.Time - began) / NetOpenSeconds);
            if (net != null && net.SceneObject.IsAlive) net.LocalScale = new Vector3(t, t, 1f);
            yield return Wait.Frame;
        } while (t < 1f);
        look.EndSpiderAnimation();
    }
}
