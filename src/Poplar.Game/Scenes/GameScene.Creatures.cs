/*
 * Fills the scene with objects that react to play, as the last of Build's steps, when the play
 * controller and the board builder have already been created. BuildCreatures first makes what
 * stands alone (effect pools, pots, flash, rain), then hands the rain, the fall template and the
 * landing points to the controller, and the sleeping babies to the builder. The other methods are
 * factories: each makes one object, some with children, from the positions, sizes and orders in
 * CreaturesLayout, and gets its pictures from CreatureSprites by name. Results travel only through
 * return values and the fields of those two components.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Game.Art;
using Poplar.Game.Board;
using Poplar.Game.Creatures;
using Poplar.Game.Play;
using C = Poplar.Game.Scenes.CreaturesLayout;

namespace Poplar.Game.Scenes;

// The creatures' side of the game scene: effect pools, pots, the thunder flash, the rain overlay and
// the falling characters' landing points.
public static partial class GameScene
{
    static partial void BuildCreatures(GameSceneContext scene)
    {
        var runtime = scene.Runtime;
        // The rules are set before the pots get their colliders, for the reason Build sets its own
        // layer rules first: each shape then goes straight into the right tables.
        MeetFallingBubblesOnly(runtime.Physics);
        BuildEffectPools(runtime);
        for (int i = 0; i < C.PotPositions.Length; i++) BuildPot(runtime, i);
        BuildThunderFlash(runtime);

        var controller = scene.Camera.GetComponent<mainscript>();
        var rain = BuildRain(runtime);
        // Without a controller the method ends here: the rain exists but is linked to nothing, and
        // neither landing points nor babies are made.
        if (controller == null) return;
        controller.rainEffect = rain;
        controller.characterFallTemplate = runtime.Resources.LoadTemplate(C.CharacterFallTemplate);
        // Cleared first, so the list holds just the entries of C.CharacterLandings, in table
        // order. Marker names count from 1: entry 0 becomes "CharacterPoint1".
        controller.pointCharacterFalls.Clear();
        for (int i = 0; i < C.CharacterLandings.Length; i++)
        {
            var (point, scale, order) = C.CharacterLandings[i];
            var marker = runtime.CreateObject("CharacterPoint" + (i + 1));
            marker.Transform.Position = point;
            controller.pointCharacterFalls.Add(new mainscript.PointCharacterFall { point = marker, scale = scale, layer = order });
        }

        var builder = scene.Creator.GetComponent<creatorBall>();
        // Build switched "Creator" on before this step, so LevelBuilt already tells whether a
        // board stands. Without one no babies are made.
        if (builder == null || !builder.LevelBuilt) return;
        builder.BabyPandas.Clear();
        for (int i = 0; i < C.BabyPositions.Length; i++) builder.BabyPandas.Add(BuildBaby(runtime, i));
        // Called after the loop, because it needs the complete list.
        builder.ShowBabies();
    }

    /// <summary>A baby panda asleep in its leaf: the leaf's back, the sleeper, the leaf's front, and the baby itself (shown once it pops out).</summary>
    private static BabyPanda BuildBaby(GameRuntime runtime, int index)
    {
        var o = runtime.CreateObject("BabyPanda" + (index + 1));
        o.Transform.Position = C.BabyPositions[index];
        Func<string, Sprite?> sprites = name => CreatureSprites.Get(runtime, name);

        // The sorting orders make the nest: with a base order of 10 the back leaf is 10, both
        // skeletons 11 and the front leaf 12, so the panda is drawn between the leaves. Changing
        // one order means checking all four.
        Leaf(runtime, o, "Seat", CreatureArt.LeafBack, C.BabyOrder);
        var sleeper = BabySkeleton(runtime, o, BabyPanda.BodyName, C.BabyOrder + 1, sprites);
        sleeper.Transform.LocalPosition = C.BabySleeperOffset;
        // Play comes after BabySkeleton has called Initialize, which gives the skeleton its bones
        // and sprites. The awake one is given no animation here and is switched off.
        sleeper.GetComponent<SkeletonAnimation>()!.Play(CreatureSkeletons.Sleep, loop: true);
        var awake = BabySkeleton(runtime, o, "Panda", C.BabyOrder + 1, sprites);
        awake.SetActive(false);
        Leaf(runtime, o, BabyPanda.LeafName, CreatureArt.Leaf, C.BabyOrder + 2);

        var baby = o.AddComponent(new BabyPanda());
        // The baby keeps the awake skeleton, and that one alone is mirrored below: a scale of (s,
        // s, 1) becomes (-s, s, 1) when the baby's x is above 0. At exactly 0 it stays as it is.
        baby.MySprite = awake.GetComponent<SkeletonAnimation>();
        // Facing the board: the one on the left looks right, the one on the right looks left.
        if (C.BabyPositions[index].X > 0f) awake.Transform.LocalScale = awake.Transform.LocalScale with { X = -awake.Transform.LocalScale.X };
        return baby;
    }

    private static void Leaf(GameRuntime runtime, SceneObject parent, string name, string sprite, int order)
    {
        var leaf = runtime.CreateObject(name, parent.Transform);
        leaf.Transform.LocalScale = new Vector3(C.BabyLeafScale, C.BabyLeafScale, 1f);
        var r = leaf.AddComponent(new SpriteRenderer());
        r.Sprite = CreatureSprites.Get(runtime, sprite);
        r.SortingLayerName = SortingLayers.Foreground;
        r.SortingOrder = order;
    }

    /// <summary>
    /// Returns the object rather than the component, because callers go on to move it, switch it
    /// off or mirror it. Both skeletons of a baby share the character data and differ by name and
    /// by what the caller does next.
    /// </summary>
    private static SceneObject BabySkeleton(GameRuntime runtime, SceneObject parent, string name, int order, Func<string, Sprite?> sprites)
    {
        var o = runtime.CreateObject(name, parent.Transform);
        o.Transform.LocalScale = new Vector3(C.BabyScale, C.BabyScale, 1f);
        var skeleton = o.AddComponent(new SkeletonAnimation());
        skeleton.Initialize(CreatureSkeletons.Character, sprites);
        skeleton.SortingLayerName = SortingLayers.Foreground;
        skeleton.SortingOrder = order;
        skeleton.Ambient = true;
        return o;
    }

    /// <summary>Bugs and pots touch falling bubbles only: shots fly past them and the aim line never sees them.</summary>
    private static void MeetFallingBubblesOnly(PhysicsWorld physics)
    {
        // Covers all 32 layers, the creature layer itself included, so every earlier rule for this
        // layer is overwritten. Only the pass where layer equals FallingBall stores true.
        for (int layer = 0; layer < 32; layer++)
            physics.SetLayerCollision(C.CreatureLayer, layer, layer == Layers.FallingBall);
    }

    private static void BuildEffectPools(GameRuntime runtime)
    {
        var o = runtime.CreateObject("EffectManager");
        // Off while the list is filled and on again at the end, so the manager's start-up finds
        // both entries instead of an empty list.
        o.SetActive(false);
        var manager = o.AddComponent<EffectManager>();
        manager.effectDetails.Add(new EffectManager.EffectDetail
        {
            template = runtime.Resources.LoadTemplate(C.BubbleBurstTemplate),
            pool = C.BubbleBurstPool,
        });
        manager.effectDetails.Add(new EffectManager.EffectDetail
        {
            template = runtime.Resources.LoadTemplate(C.ChainBurstTemplate),
            pool = C.ChainBurstPool,
        });
        o.SetActive(true);
    }

    private static void BuildPot(GameRuntime runtime, int index)
    {
        // One index reads PotPositions, PotIsHot and PotScores. The caller loops over the length
        // of PotPositions, so the other two need at least as many entries.
        var position = C.PotPositions[index];
        bool hot = C.PotIsHot[index];
        var o = runtime.CreateObject(hot ? "HotPot" : "Pot");
        o.Layer = C.CreatureLayer;
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(C.PotScale, C.PotScale, 1f);

        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = CreatureSprites.Get(runtime, hot ? ArtNames.PotHot : ArtNames.Pot);
        renderer.SortingLayerName = SortingLayers.Foreground;

        var box = o.AddComponent<BoxCollider2D>();
        box.Size = C.PotBoxSize;
        box.Offset = C.PotBoxOffset;

        var labelObject = runtime.CreateObject("label", o.Transform);
        labelObject.Transform.LocalPosition = C.PotLabelLocalPosition;
        var label = labelObject.AddComponent<TextRenderer>();
        label.Size = C.PotLabelSize;
        label.Color = C.PotLabelColor;
        label.SortingLayerName = SortingLayers.Foreground;
        label.SortingOrder = 1;

        if (hot) o.AddComponent<HotPot>();
        var pot = o.AddComponent<Pot>();
        pot.score = C.PotScores[index];
        pot.label = label;
        // Each pot gets a template of its own, because the world position of the splash is fixed
        // inside it. Moving a pot later would leave its splash behind.
        pot.splashTemplate = SplashTemplate(position + C.SplashOffset, index);
    }

    /// <summary>The splash of one pot: a short splash animation standing over its mouth.</summary>
    private static Template SplashTemplate(Vector3 at, int index) => new("Particles/Splash" + index, rt =>
    {
        // This body runs when the template makes its object, not when the pot is built, so it uses
        // the runtime passed in and the captured position. The object is handed back still
        // switched off.
        var o = rt.CreateObject("splash");
        o.SetActive(false);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(C.SplashScale, C.SplashScale, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = CreatureSprites.Get(rt, ArtNames.Splash);
        r.SortingLayerName = SortingLayers.Foreground;
        r.SortingOrder = 2;
        var burst = o.AddComponent<ParticleBurst>();
        burst.Sprite = CreatureSprites.Get(rt, ArtNames.BurstParticle);
        burst.Count = 8;
        burst.Direction = 90f;
        burst.Spread = 120f;
        burst.StartColor = Rgba.FromHex(0x9FE3FF);
        // The same colour with alpha 0, so the drops fade out without changing hue.
        burst.EndColor = Rgba.FromHex(0x9FE3FF).WithAlpha(0);
        burst.SortingLayerName = SortingLayers.Foreground;
        o.AddComponent<SplashFade>();
        return o;
    });

    private static void BuildThunderFlash(GameRuntime runtime)
    {
        var o = runtime.CreateObject(ThunderParticleMove.ObjectName);
        o.Transform.Position = C.ThunderParkedPosition;
        var burst = o.AddComponent<ParticleBurst>();
        // Creating the object must not set off the burst, so it waits at its parked position.
        burst.PlayOnEnable = false;
        burst.Sprite = CreatureSprites.Get(runtime, ArtNames.BurstParticle);
        burst.Count = 24;
        burst.Spread = 360f;
        burst.SpeedMin = 0.5f;
        burst.SpeedMax = 1.5f;
        burst.Gravity = Vector2.Zero;
        burst.StartColor = C.ThunderColor;
        burst.EndColor = C.ThunderColor.WithAlpha(0);
        burst.SortingLayerName = SortingLayers.Foreground;
        o.AddComponent<ThunderParticleMove>();
    }

    /// <summary>The rain overlay: a canvas of tiles that each scroll a rain streak. Hidden until a long combo.</summary>
    private static SceneObject BuildRain(GameRuntime runtime)
    {
        var root = runtime.CreateObject("RainEffect");
        // Switched off before the tiles are added, so none of them runs while the grid is built.
        // It is returned in that state.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortOrder = C.RainCanvasOrder;
        var streak = CreatureSprites.Get(runtime, ArtNames.RainStreak);
        for (int row = 0; row < C.RainRows; row++)
            for (int col = 0; col < C.RainColumns; col++)
            {
                var tile = runtime.CreateObject("rain", root.Transform);
                // Made with `new` rather than AddComponent<T>(), whose shared generic code constructs
                // by type more slowly: every tile has three.
                var rect = tile.AddComponent(new RectTransform());
                // Every other column is shifted half a row, so the streaks do not line up.
                float x = (col + 0.5f) / C.RainColumns;
                // With 4 rows, row 0 gives 0.5 / 4 = 0.125 in an even column and 1 / 4 = 0.25 in
                // an odd one. The last row of an odd column gives 4 / 4 = 1, so that tile is
                // centred on the edge.
                float y = (row + 0.5f + (col % 2) * 0.5f) / C.RainRows;
                rect.SetAnchor(new Vector2(x, y));
                rect.SizeDelta = C.RainTileSize;
                var image = tile.AddComponent(new Image());
                image.Sprite = streak;
                image.RaycastTarget = false;
                // The cast cuts off the fraction: an opacity of 0.5 gives 127. RainOpacity has to
                // stay between 0 and 1 to fit a byte.
                image.Color = Rgba.White.WithAlpha((byte)(255 * C.RainOpacity));
                var rain = tile.AddComponent(new Rain());
                // The speeds run diagonally: with three of them, row 0 takes 0, 1, 2, 0 and row 1
                // starts at 1. The table must not be empty, or the remainder divides by zero.
                rain.speed = C.RainSpeeds[(row + col) % C.RainSpeeds.Length];
            }
        return root;
    }
}
