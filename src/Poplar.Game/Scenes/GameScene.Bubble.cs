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
        /// Height of the rounded levels' bottom zone above the launcher's mouth: a turned board bubble
        /// whose centre comes below it pops at the border check. It leaves a little more than two rows
        /// of room to aim past the board's lower edge.
        /// </summary>
        public const float BottomZoneHeightAboveLauncher = 1.3f;

        /// <summary>The playfield's bottom edge; the zone reaches down to it.</summary>
        public const float PlayfieldBottom = -5f;

        /// <summary>
        /// The bottom zone: as wide as the top border, from <see cref="BottomZoneHeightAboveLauncher"/>
        /// above the launcher down to the bottom edge, so a bubble that one turn carries past its top
        /// edge still lands inside it.
        /// </summary>
        public static float BottomZoneTop => GameSceneLayout.LauncherCellPosition.Y + BottomZoneHeightAboveLauncher;
        public static System.Numerics.Vector3 BottomZonePosition => new(0f, (BottomZoneTop + PlayfieldBottom) / 2f, 0f);
        public static System.Numerics.Vector2 BottomZoneSize => new(RoundedBorderSize.X, BottomZoneTop - PlayfieldBottom);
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
        var builder = scene.Creator.GetComponent<Poplar.Game.Board.creatorBall>();
        if (builder != null) builder.plusBall = scene.Runtime.Resources.LoadTemplate(GameBoot.PlusBallTemplate);
    }

    /// <summary>
    /// Cells and the bubbles' search circles are there to be found by queries: the aim line, the
    /// landing and the neighbour searches ask for them by layer mask. No contact handler acts on a
    /// cell, or on one search circle meeting another, so those touches are not tracked at all: cells
    /// meet no layer, and search circles do not meet each other. Queries do not read this matrix.
    /// Set before the scene's first object is made (see <see cref="Build"/>).
    /// <para>Bubbles on the launcher layer (waiting, flying, or thrown out after a win) are live
    /// bubbles, and a bubble's contact rules pass over a live bubble, so they pass through each other
    /// and through each other's search circles (after a win the bonus bubbles leave the launcher one
    /// on top of the other).</para>
    /// <para>Falling and thrown-out bubbles pass through each other (moving bodies do not stop one
    /// another) and through the board's bubbles (triggers), and neither a loose bubble's contact rules
    /// nor a board bubble's do anything (only a shot in flight acts on what it meets), so those touches
    /// are not tracked either. Nor are loose bubbles met by search circles: the bubbles thrown out
    /// after a win keep theirs, and a shot in flight meets a loose bubble with its own shapes.</para>
    /// </summary>
    private static void QueryOnlyLayers(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++) physics.SetLayerCollision(Poplar.Engine.Scene.Layers.Mesh, layer, false);
        physics.SetLayerCollision(Poplar.Engine.Scene.Layers.BallSearch, Poplar.Engine.Scene.Layers.BallSearch, false);
        physics.SetLayerCollision(Poplar.Engine.Scene.Layers.Launcher, Poplar.Engine.Scene.Layers.Launcher, false);
        physics.SetLayerCollision(Poplar.Engine.Scene.Layers.BallSearch, Poplar.Engine.Scene.Layers.Launcher, false);
        physics.SetLayerCollision(Poplar.Engine.Scene.Layers.FallingBall, Poplar.Engine.Scene.Layers.FallingBall, false);
        physics.SetLayerCollision(Poplar.Engine.Scene.Layers.FallingBall, Poplar.Engine.Scene.Layers.Ball, false);
        physics.SetLayerCollision(Poplar.Engine.Scene.Layers.FallingBall, Poplar.Engine.Scene.Layers.BallSearch, false);
    }

    private static void RoundedBorder(GameSceneContext scene)
    {
        var border = scene.Runtime.CreateObject(RoundedLevelsOnly.BorderName);
        border.Layer = BubbleLayout.RoundedBorderLayer;
        scene.Runtime.Physics.SetLayerCollision(BubbleLayout.RoundedBorderLayer, Poplar.Engine.Scene.Layers.FallingBall, false);
        border.Transform.Position = BubbleLayout.RoundedBorderPosition;
        var box = border.AddComponent<BoxCollider2D>();
        box.Size = BubbleLayout.RoundedBorderSize;
        box.Bounciness = BubbleLayout.WallBounciness;
        box.Enabled = false;
        border.AddComponent<RoundedLevelsOnly>();

        // Only the border check looks for the bottom zone; it meets no layer, so shots fly through it.
        var zone = scene.Runtime.CreateObject(RoundedLevelsOnly.BottomZoneName);
        zone.Layer = ball.CrossBorderLayer;
        zone.Transform.Position = BubbleLayout.BottomZonePosition;
        var area = zone.AddComponent<BoxCollider2D>();
        area.Size = BubbleLayout.BottomZoneSize;
        area.IsTrigger = true;
        area.Enabled = false;
        for (int layer = 0; layer < 32; layer++) scene.Runtime.Physics.SetLayerCollision(ball.CrossBorderLayer, layer, false);
        zone.AddComponent<RoundedLevelsOnly>();
    }

    private static void Wall(Poplar.Engine.Scene.SceneObject wall, float factor)
    {
        var side = wall.GetComponent<ColliderToTheSide>() ?? wall.AddComponent<ColliderToTheSide>();
        side.factor = factor;
        var box = wall.GetComponent<BoxCollider2D>();
        if (box != null && box.SharedMaterial is null) box.Bounciness = BubbleLayout.WallBounciness;
    }
}
