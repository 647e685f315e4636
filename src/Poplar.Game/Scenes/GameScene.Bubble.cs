using Poplar.Engine.Physics;
using Poplar.Game.Bubble;

namespace Poplar.Game.Scenes;

public static partial class GameScene
{
    /// <summary>Authored values of the bubble side of the scene.</summary>
    public static class BubbleLayout
    {
        /// <summary>The side walls reflect a shot with its speed kept.</summary>
        public const float WallBounciness = 1f;

        /// <summary>Side factors of the walls: the left one stands at minus the board's half width.</summary>
        public const float LeftWallFactor = -1f, RightWallFactor = 1f;

        /// <summary>The rounded levels' top border: just above the top of the screen, as wide as the walls are apart.</summary>
        public static readonly System.Numerics.Vector3 RoundedBorderPosition = new(0f, 5.3f, 0f);
        public static readonly System.Numerics.Vector2 RoundedBorderSize = new(6.2f, 0.4f);

        /// <summary>
        /// Physics layer of the rounded levels' top border. It sends shots back but lets falling and
        /// thrown-out bubbles through: a turned board may lift bubbles above it, and one that starts
        /// falling there would otherwise come to rest on the border and never reach the pots.
        /// </summary>
        public const int RoundedBorderLayer = 16;

        /// <summary>
        /// The rounded levels' border zone along the bottom, over the pots: a board bubble that the
        /// turning board carries into it pops at the border check, so the board never grows down
        /// into the launcher.
        /// </summary>
        public const string BottomZoneName = "RoundedBottomZone";
        public static readonly System.Numerics.Vector3 BottomZonePosition =
            new(0f, CreaturesLayout.PotPositions[0].Y + CreaturesLayout.PotBoxOffset.Y * CreaturesLayout.PotScale, 0f);
        public static readonly System.Numerics.Vector2 BottomZoneSize =
            new(CreaturesLayout.PotPositions.Length * CreaturesLayout.PotBoxSize.X * CreaturesLayout.PotScale,
                CreaturesLayout.PotBoxSize.Y * CreaturesLayout.PotScale);
    }

    static partial void BuildBubble(GameSceneContext scene)
    {
        // The bubble root hangs in the board container, so board bubbles move and turn with their
        // cells (the board glide, the rounded turn, and the wobble's frame all rely on it).
        if (scene.Balls.Transform.Parent != scene.Meshes.Transform)
            scene.Balls.Transform.SetParent(scene.Meshes.Transform, keepWorld: true);
        Wall(scene.LeftWall, BubbleLayout.LeftWallFactor);
        Wall(scene.RightWall, BubbleLayout.RightWallFactor);
        RoundedBorder(scene);
    }

    private static void RoundedBorder(GameSceneContext scene)
    {
        var border = scene.Runtime.CreateObject(RoundedLevelBorder.ObjectName);
        border.Layer = BubbleLayout.RoundedBorderLayer;
        scene.Runtime.Physics.SetLayerCollision(BubbleLayout.RoundedBorderLayer, Poplar.Engine.Scene.Layers.FallingBall, false);
        border.Transform.Position = BubbleLayout.RoundedBorderPosition;
        var box = border.AddComponent<BoxCollider2D>();
        box.Size = BubbleLayout.RoundedBorderSize;
        box.Bounciness = BubbleLayout.WallBounciness;
        box.Enabled = false;
        border.AddComponent<RoundedLevelBorder>();

        // Only the border check looks for it; it meets nothing.
        var zone = scene.Runtime.CreateObject(BubbleLayout.BottomZoneName);
        zone.Layer = ball.CrossBorderLayer;
        zone.Transform.Position = BubbleLayout.BottomZonePosition;
        var area = zone.AddComponent<BoxCollider2D>();
        area.Size = BubbleLayout.BottomZoneSize;
        area.IsTrigger = true;
        for (int layer = 0; layer < 32; layer++) scene.Runtime.Physics.SetLayerCollision(ball.CrossBorderLayer, layer, false);
    }

    private static void Wall(Poplar.Engine.Scene.SceneObject wall, float factor)
    {
        var side = wall.GetComponent<ColliderToTheSide>() ?? wall.AddComponent<ColliderToTheSide>();
        side.factor = factor;
        var box = wall.GetComponent<BoxCollider2D>();
        if (box != null && box.SharedMaterial is null) box.Bounciness = BubbleLayout.WallBounciness;
    }
}
