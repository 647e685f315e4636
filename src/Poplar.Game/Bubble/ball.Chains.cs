#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Play;

namespace Poplar.Game.Bubble;

/// <summary>Chains, spiders and lights: the kinds that change the ordinary match rules.</summary>
public sealed partial class ball
{
    /// <summary>Step of the chain freeing that spreads from a stopped shot.</summary>
    public const float ChainCheckSeconds = 0.1f;

    /// <summary>Radius of the light search around a landed shot, and the shapes looked at.</summary>
    public const float LightSearchRadius = 0.5f;
    public const int LightSearchShapes = 10;

    /// <summary>Frees the same-coloured chain bubbles next to a stopped shot, spreading step by step.</summary>
    public IEnumerator CheckBallChain()
    {
        yield return Wait.Seconds(ChainCheckSeconds);
        foreach (var entry in nearBalls.ToArray())
        {
            if (entry == null || entry.Tag != Tag) continue;
            var chained = BallOf(entry);
            if (chained == null || !chained.isChainBall) continue;
            chained.DestroyChain(entry, false);
            OffChain(chained);
            chained.isChainBall = false;
            StartRoutine(chained.CheckBallChain());
        }
    }

    /// <summary>Takes the chain overlay off the unlinked same-tag chain bubbles next to <paramref name="obj"/>.</summary>
    public void DestroyChain(SceneObject? obj, bool isBoost)
    {
        var owner = BallOf(obj);
        if (owner == null) return;
        foreach (var entry in owner.nearBalls.ToArray())
        {
            if (entry == null || entry == SceneObject || entry.Tag != Tag) continue;
            var chained = BallOf(entry);
            if (chained == null || !chained.isChainBall || chained.numberOfJoits != 0) continue;
            var chain = chained.Child(ChainChildName);
            if (chain != null) chain.SetActive(false);
            PlayChainBurst(entry.Transform.Position + new Vector3(0, 0, -20f));
        }
    }

    /// <summary>Removes the chain of one bubble.</summary>
    public void OffChain(ball ball)
    {
        if (ball == null) return;
        PlayChainBurst(ball.Transform.Position + new Vector3(0, 0, -20f));
        var chain = ball.Child(ChainChildName);
        if (chain != null) chain.SetActive(false);
    }

    /// <summary>A miss next to a spider that is out webs the spider's ordinary neighbours.</summary>
    public void SpiderBallCheck()
    {
        var spiders = new List<ball>();
        foreach (var entry in nearBalls)
        {
            var spider = BallOf(entry);
            if (spider != null && spider.isSpiderBall && spider.SpiderOut) spiders.Add(spider);
        }
        foreach (var spider in spiders)
        {
            foreach (var entry in spider.nearBalls.ToArray())
            {
                var neighbour = BallOf(entry);
                if (neighbour == null || ballSpecial() || neighbour.ballSpecial() || neighbour.SpiderOut) continue;
                var look = neighbour.Appearance;
                if (look != null) look.SetSilver();
            }
        }
    }

    /// <summary>A shot resting near a light pops the light and itself.</summary>
    public void FindLight(SceneObject activatedByBall)
    {
        var found = Runtime.Physics.OverlapCircleAll(Transform.Position, LightSearchRadius, Layers.Mask(Layers.Ball));
        for (int i = 0; i < found.Length && i < LightSearchShapes; i++)
        {
            var obj = found[i].SceneObject;
            if (obj == null || obj.Tag != "light" || CurrentState != GameState.Playing) continue;
            DestroySingle(obj, 0f);
            if (activatedByBall != null) DestroySingle(activatedByBall, 0f);
        }
    }
}
