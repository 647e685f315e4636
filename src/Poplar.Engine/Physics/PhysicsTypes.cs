using System.Numerics;

namespace Poplar.Engine.Physics;

/// <summary>How a body moves: pushed by velocity, forces and contacts, or only by its own velocity and moves.</summary>
public enum BodyType
{
    /// <summary>Moved by its velocity, gravity and forces; blocked and bounced by solid shapes.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or <see cref="Body2D.MovePosition"/>; nothing pushes it.</summary>
    Kinematic,
}

/// <summary>How <see cref="Body2D.AddForce"/> treats its argument.</summary>
public enum ForceMode2D
{
    /// <summary>A force in mass·units/s², integrated over the next physics step.</summary>
    Force,
    /// <summary>An impulse in mass·units/s, applied at once: Δv = J / mass.</summary>
    Impulse,
}

/// <summary>How a dynamic body finds its contacts with solid shapes.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>Shapes are tested where the body ends its step; a fast body may pass through thin shapes.</summary>
    Discrete,
    /// <summary>The body's circles are swept along the step and stop at the first time of impact.</summary>
    Continuous,
}

/// <summary>One shape crossed by a line cast or ray. A miss has no collider and converts to false.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The shape crossed, or null for a miss.</summary>
    public Collider2D? Collider { get; }

    /// <summary>Where the line enters the shape (the line's start when it starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>The shape's surface normal at <see cref="Point"/> (against the line when it starts inside).</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the line's start to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary><see cref="Distance"/> as a share of the line's length, 0..1.</summary>
    public float Fraction { get; }

    public Scene.Transform? Transform => Collider?.Transform;

    public Body2D? Body => Collider?.AttachedBody;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    public override string ToString() =>
        Collider is null ? "no hit" : $"{Collider} at {Point} (distance {Distance})";
}
