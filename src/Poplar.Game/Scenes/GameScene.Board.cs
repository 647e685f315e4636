using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using L = Poplar.Game.Scenes.GameSceneLayout;

namespace Poplar.Game.Scenes;

/// <summary>The looks of the board's frame: the backdrop, the side walls and the top border.</summary>
public static partial class GameScene
{
    /// <summary>Authored values of the board's frame.</summary>
    public static class BoardLooks
    {
        /// <summary>The backdrop fills the whole 5.625 × 10 playfield.</summary>
        public static readonly Vector2 BackgroundSize = new(2f * L.CameraOrthographicSize * 9f / 16f, 2f * L.CameraOrthographicSize);

        /// <summary>Wall and border tiles: the strips repeat every 2 world units (256 px).</summary>
        public const float TileLength = 2f;
        public const int WallTiles = 6, BorderTiles = 4;

        /// <summary>Frame pieces are drawn over the board's bubbles.</summary>
        public const int FrameSortingOrder = 30;

        /// <summary>The top strip sits with its lower edge on the tops of row 0's bubbles.</summary>
        public const float TopStripRaise = 0.1f;

        /// <summary>The camera's clear colour behind the backdrop (seen only on very wide windows).</summary>
        public static readonly Rgba ClearColor = Rgba.FromHex(0xB7DCFF);
    }

    /// <summary>Backdrop, side walls and top border; pictures only, the walls' boxes come with the scene.</summary>
    private static void BuildBoardLooks(GameSceneContext scene)
    {
        var runtime = scene.Runtime;
        var camera = scene.Camera.GetComponent<Camera>();
        if (camera != null) camera.Background = BoardLooks.ClearColor;

        // Only the level's own backdrop is asked for: a window paints each when first asked.
        int sky = Poplar.Game.Meta.BackGroundChange.BackgroundIndex(
            runtime.Settings.GetInt(Poplar.Game.Meta.SettingsKeys.OpenLevel, Poplar.Game.Meta.SettingsKeys.OpenLevelDefault));
        var backdrop = GameSprites.Get(runtime, ArtNames.Backgrounds[sky]);
        if (backdrop is not null)
        {
            var bg = runtime.CreateObject("Background");
            var r = bg.AddComponent<SpriteRenderer>();
            r.Sprite = backdrop;
            r.SortingLayerName = SortingLayers.Background;
            var size = backdrop.WorldSize;
            bg.Transform.LocalScale = new Vector3(BoardLooks.BackgroundSize.X / size.X, BoardLooks.BackgroundSize.Y / size.Y, 1f);
            // The picture follows the level (all four are painted at the same size).
            var change = new Poplar.Game.Meta.BackGroundChange { bg = r };
            change.backgrounds = ArtNames.Backgrounds.Select((name, i) => i == sky ? backdrop : null).ToArray();
            bg.AddComponent(change);
        }

        WallLooks(runtime, scene.LeftWall, inward: +1f);
        WallLooks(runtime, scene.RightWall, inward: -1f);

        var strip = GameSprites.Get(runtime, ArtNames.WallTop);
        if (strip is not null)
        {
            for (int i = 0; i < BoardLooks.BorderTiles; i++)
            {
                float x = (i - (BoardLooks.BorderTiles - 1) / 2f) * BoardLooks.TileLength;
                var tile = Tile(runtime, scene.TopBorder, "TopStrip", strip);
                tile.Transform.LocalPosition = new Vector3(x, strip.WorldSize.Y / 2f + BoardLooks.TopStripRaise - L.TopBorderSize.Y / 2f, 0f);
            }
        }
    }

    /// <summary>
    /// Tiles a side wall's strip along its height, its inner edge on the inner edge of the wall's box
    /// (<paramref name="inward"/> is the direction toward the board).
    /// </summary>
    private static void WallLooks(GameRuntime runtime, SceneObject wall, float inward)
    {
        var strip = GameSprites.Get(runtime, ArtNames.WallSide);
        if (strip is null) return;
        float x = inward * (L.WallSize.X / 2f - strip.WorldSize.X / 2f);
        for (int i = 0; i < BoardLooks.WallTiles; i++)
        {
            float y = (i - (BoardLooks.WallTiles - 1) / 2f) * BoardLooks.TileLength;
            var tile = Tile(runtime, wall, "WallStrip", strip);
            tile.Transform.LocalPosition = new Vector3(x, y, 0f);
            tile.GetComponent<SpriteRenderer>()!.FlipX = inward > 0f;
        }
    }

    private static SceneObject Tile(GameRuntime runtime, SceneObject parent, string name, Sprite sprite)
    {
        var tile = runtime.CreateObject(name, parent.Transform);
        var r = tile.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = SortingLayers.MiddleGround;
        r.SortingOrder = BoardLooks.FrameSortingOrder;
        return tile;
    }
}
