#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Game.Bubble;

/// <summary>Stopping a shot, choosing its cell, the board's reaction and the hit wobble.</summary>
public sealed partial class ball
{
    /// <summary>Stops a flying bubble; <paramref name="pulltoMesh"/> asks for a landing.</summary>
    public void StopBall(bool pulltoMesh, SceneObject? otherBall) => throw NotBuilt.Yet(nameof(StopBall));

    /// <summary>The landing routine: choose a free cell, register, move the board, react, wobble.</summary>
    public IEnumerator pullToMesh(SceneObject? otherBall) => throw NotBuilt.Yet(nameof(pullToMesh));

    /// <summary>Spreads the hit wobble to the bubbles around this one.</summary>
    public void PlayHitAnim(Vector3 newBallPos, Hashtable animTable) => throw NotBuilt.Yet(nameof(PlayHitAnim));

    /// <summary>Starts this bubble's wobble unless it is already running, then spreads it on.</summary>
    public void PlayHitAnimCorStart(Vector3 newBallPos, float force, Hashtable animTable) =>
        throw NotBuilt.Yet(nameof(PlayHitAnimCorStart));

    /// <summary>The wobble of one bubble: out, back, settle.</summary>
    public IEnumerator PlayHitAnimCor(Vector3 newBallPos, float force, Hashtable animTable) =>
        throw NotBuilt.Yet(nameof(PlayHitAnimCor));

    /// <summary>The top-anchor routine run shortly after a bubble is made.</summary>
    public IEnumerator AddTopBorderBall() => throw NotBuilt.Yet(nameof(AddTopBorderBall));

    /// <summary>Makes the bubble a child of the main camera (launcher swap).</summary>
    public void ResetParent() => throw NotBuilt.Yet(nameof(ResetParent));
}
