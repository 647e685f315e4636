using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;

namespace Poplar.Game.Bubble;

/// <summary>
/// A side wall of the playfield. It stands just outside the board and re-aims a shot that touches it
/// at the predicted cell, once per shot.
/// </summary>
public sealed class ColliderToTheSide : Component
{
    /// <summary>Scales the wall's x position; its sign picks the side of the board.</summary>
    public float factor = 1f;

    protected override void Start()
    {
        var builder = creatorBall.Instance;
        if (builder == null) return;
        var box = SceneObject.GetComponent<BoxCollider2D>();
        float ownWidth = box != null ? box.WorldHalfExtents.X * 2f : 0f;
        var p = Transform.Position;
        float x = factor * (builder.map_width * 0.5f + ownWidth * 0.5f + builder.box_width * 0.25f);
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.Collider.SceneObject;
        if (!other.Name.Contains("ball")) return;
        var shot = other.GetComponent<ball>();
        if (shot != null && !shot.activeVelocity) shot.SetVelocity();
    }
}
