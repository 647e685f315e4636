#pragma warning disable CS8981 // the game keeps its own lower-case class names
using Poplar.Engine.Scene;

namespace Poplar.Game.Bubble;

/// <summary>Neighbour queries, the match test and the flood searches.</summary>
public sealed partial class ball
{
    /// <summary>Refreshes <see cref="nearBalls"/> from a circle query; a lone bubble may fall.</summary>
    public void connectNearBalls() => throw NotBuilt.Yet(nameof(connectNearBalls));

    /// <summary>The match test of a landed shot.</summary>
    public void checkNearestColor() => throw NotBuilt.Yet(nameof(checkNearestColor));

    /// <summary>One step of the match flood.</summary>
    public void checkNextNearestColor(List<SceneObject?> b, int counter) => throw NotBuilt.Yet(nameof(checkNextNearestColor));

    /// <summary>Whether <paramref name="b"/> holds this very object.</summary>
    public bool findInArray(List<SceneObject?> b, SceneObject? destObj) => throw NotBuilt.Yet(nameof(findInArray));

    /// <summary>Flood through neighbour queries into the play controller's <c>connectedBalls</c>.</summary>
    public void GetConnectedBalls() => throw NotBuilt.Yet(nameof(GetConnectedBalls));

    /// <summary>Flood through circle queries into <c>connectedBalls</c>, marking every reached bubble.</summary>
    public void connectNearTopBalls() => throw NotBuilt.Yet(nameof(connectNearTopBalls));

    /// <summary>True when the neighbour list has fewer than 2 entries.</summary>
    public bool BallDropWhenNoBallAround() => throw NotBuilt.Yet(nameof(BallDropWhenNoBallAround));
}
