using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>A collision shape on a scene object. (Being filled in.)</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports touches but never blocks or bounces.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>A contact between two solid shapes, seen from one side.</summary>
public sealed class Collision2D
{
    /// <summary>The other side's shape.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>This side's shape.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;
}
