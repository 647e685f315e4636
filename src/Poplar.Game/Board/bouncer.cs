#pragma warning disable CS8981 // the game's own lower-case class names
using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// The bounce component on every bubble: the straight hop from the next-bubble cell into the
/// launcher cell. On arrival the bubble is told it is the bubble ready to fire ("newBall").
/// </summary>
public sealed class bouncer : Component
{
    /// <summary>Length of the hop into the launcher cell in seconds.</summary>
    public const float HopSeconds = 0.3f;

    /// <summary>Copy of the play controller's pause flag taken at <see cref="Initialize"/>.</summary>
    public bool isPaused;

    /// <summary>Copy of the play controller's top border taken at <see cref="Initialize"/>.</summary>
    public float topBorder;

    /// <summary>The bubble's position when it was last initialised.</summary>
    public Vector3 startPosition;

    /// <summary>True while a hop is under way.</summary>
    public bool moving;

    public void Initialize() => throw NotBuilt.Yet(nameof(Initialize));

    public void bounceToCatapult(Vector3 position) => throw NotBuilt.Yet(nameof(bounceToCatapult));
}
