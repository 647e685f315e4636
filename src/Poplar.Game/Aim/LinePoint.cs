using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// One dot of the aim line: its contact probe, the choice of the landing cell, and its own small
/// crawl toward the next dot.
/// </summary>
public sealed class LinePoint : Component
{
    /// <summary>Largest radius of the contact probe.</summary>
    public const float maxRadius = 0.23f;

    /// <summary>Speed of the dot's own crawl, world units per second.</summary>
    public float speed = 1.25f;

    /// <summary>Where the crawl starts and where it heads.</summary>
    public Vector2 startPoint, nextPoint;

    /// <summary>Copied from the aim line when the dot is made.</summary>
    public Transform? EndBar;

    /// <summary>Radius of the contact probe.</summary>
    public float radius = 0.23f;

    /// <summary>The next-bubble cell, whose bubble the probe ignores.</summary>
    public SceneObject? boxSecond;

    /// <summary>Whether a probe circle of <see cref="radius"/> around <paramref name="other"/> touches a bubble that counts, or the top.</summary>
    public bool ScanBall(Transform other) => throw NotBuilt.Yet(nameof(ScanBall));

    /// <summary>Chooses the free cell nearest to this dot, makes it the predicted cell and places the ghost bubble there.</summary>
    public void ScanMeshPlaceBall() => throw NotBuilt.Yet(nameof(ScanMeshPlaceBall));

    /// <summary>Sets the probe radius back to its default.</summary>
    public void Reset() => radius = maxRadius;
}
