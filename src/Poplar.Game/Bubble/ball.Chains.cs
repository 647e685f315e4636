#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using Poplar.Engine.Scene;

namespace Poplar.Game.Bubble;

/// <summary>Chains, spiders and lights: the kinds that change the ordinary match rules.</summary>
public sealed partial class ball
{
    /// <summary>Frees the same-coloured chain bubbles next to a stopped shot, spreading step by step.</summary>
    public IEnumerator CheckBallChain() => throw NotBuilt.Yet(nameof(CheckBallChain));

    /// <summary>Takes the chain overlay off the unlinked same-tag chain bubbles next to <paramref name="obj"/>.</summary>
    public void DestroyChain(SceneObject? obj, bool isBoost) => throw NotBuilt.Yet(nameof(DestroyChain));

    /// <summary>Removes the chain of one bubble.</summary>
    public void OffChain(ball ball) => throw NotBuilt.Yet(nameof(OffChain));

    /// <summary>A miss next to a spider that is out webs the spider's neighbours.</summary>
    public void SpiderBallCheck() => throw NotBuilt.Yet(nameof(SpiderBallCheck));

    /// <summary>A shot resting near a light pops the light and itself.</summary>
    public void FindLight(SceneObject activatedByBall) => throw NotBuilt.Yet(nameof(FindLight));
}
