#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using Poplar.Engine.Scene;
using Poplar.Game.Board;

namespace Poplar.Game.Bubble;

/// <summary>Boosters on a shot and the bursting board kinds (thunder, fire, plus-three).</summary>
public sealed partial class ball
{
    /// <summary>Puts a booster on this bubble.</summary>
    public void SetBoost(BoostType boostType) => throw NotBuilt.Yet(nameof(SetBoost));

    /// <summary>The colour booster's sweep around the hit bubble.</summary>
    public void DestroyAround(SceneObject? obj) => throw NotBuilt.Yet(nameof(DestroyAround));

    /// <summary>The horizontal sweep list of this bubble.</summary>
    public List<SceneObject?> GetGridThunderBall() => throw NotBuilt.Yet(nameof(GetGridThunderBall));

    /// <summary>Pops the horizontal sweep list.</summary>
    public void DestroyGridThunderBall() => throw NotBuilt.Yet(nameof(DestroyGridThunderBall));

    /// <summary>The vertical sweep from the chosen cell.</summary>
    public IEnumerator ThunderVBall(Grid? grid) => throw NotBuilt.Yet(nameof(ThunderVBall));

    /// <summary>Clears the vertical sweep marks after a while.</summary>
    public IEnumerator ResetThunderV() => throw NotBuilt.Yet(nameof(ResetThunderV));

    /// <summary>The fire sweep (message "DestroyGridFireBall").</summary>
    public void DestroyGridFireBall() => throw NotBuilt.Yet(nameof(DestroyGridFireBall));

    /// <summary>Plus-three burst after a touch.</summary>
    public IEnumerator Create3Ball(SceneObject Other) => throw NotBuilt.Yet(nameof(Create3Ball));

    /// <summary>Plus-three burst inside a sweep.</summary>
    public IEnumerator DestroyPlus3(SceneObject obj) => throw NotBuilt.Yet(nameof(DestroyPlus3));
}
