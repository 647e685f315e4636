using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Scenes;

namespace Poplar.Game.Meta;

/// <summary>
/// Holds a target star at its fixed height over the board's top (local height 6), whatever else
/// moves it: only its height is held, its column and depth stay as they are.
/// </summary>
public sealed class TargetStarCustom : Component
{
    /// <summary>The position <paramref name="local"/> brought to the marker's height.</summary>
    public static Vector3 Held(Vector3 local) => new(local.X, GameSceneLayout.TargetStarLocalHeight, local.Z);

    protected override void Update()
    {
        var local = Transform.LocalPosition;
        if (local.Y != GameSceneLayout.TargetStarLocalHeight) Transform.LocalPosition = Held(local);
    }
}
