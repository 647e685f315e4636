#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using Poplar.Engine.Scene;

namespace Poplar.Game.Bubble;

/// <summary>The shot: launch test, shot routine, side-wall re-aim and the contacts of a flying bubble.</summary>
public sealed partial class ball
{
    /// <summary>The shot routine: hold 0.13 s at the launcher, then the impulse toward the aim point.</summary>
    public IEnumerator ShootBall() => throw NotBuilt.Yet(nameof(ShootBall));

    /// <summary>Re-aims the bubble straight at the predicted cell (once per bubble).</summary>
    public void SetVelocity() => throw NotBuilt.Yet(nameof(SetVelocity));

    /// <summary>Pops the bubble when it overlaps a border object or a waiting launcher bubble.</summary>
    public void CheckBallCrossedBorder() => throw NotBuilt.Yet(nameof(CheckBallCrossedBorder));
}
