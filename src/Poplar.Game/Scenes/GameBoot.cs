using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using L = Poplar.Game.Scenes.GameSceneLayout;

namespace Poplar.Game.Scenes;

/// <summary>
/// Prepares a runtime to play: packaged resources, templates and scenes. The desktop host, the
/// headless commands and the tests all start a game through <see cref="Prepare"/> and <see cref="StartLevel"/>.
/// </summary>
public static partial class GameBoot
{
    public const string CellTemplate = "Prefabs/Cell";
    public const string BallTemplate = "Prefabs/Ball";
    public const string BugTemplate = "Prefabs/Bug";
    public const string LightTemplate = "Prefabs/Light";
    public const string TargetStarTemplate = creatorBall.TargetStarPath;

    /// <summary>Templates of the play screen.</summary>
    static partial void RegisterPlayTemplates(GameRuntime runtime);

    /// <summary>Templates of aiming and launching.</summary>
    static partial void RegisterAimTemplates(GameRuntime runtime);

    /// <summary>Templates of the bubble side ("Particles/Blast", the booster effects, ...).</summary>
    static partial void RegisterBubbleTemplates(GameRuntime runtime);

    /// <summary>Templates of the creatures and effects.</summary>
    static partial void RegisterCreaturesTemplates(GameRuntime runtime);

    /// <summary>Other scenes ("map").</summary>
    static partial void RegisterScenes(GameRuntime runtime);

    /// <summary>Adds the bubble's named children and looks to a new copy of the bubble template.</summary>
    static partial void DecorateBall(GameRuntime runtime, SceneObject bubble);

    /// <summary>Adds the bug's looks and animation to a new copy of the bug template.</summary>
    static partial void DecorateBug(GameRuntime runtime, SceneObject bug);

    /// <summary>Adds the light's particle effect to a new copy of the light template.</summary>
    static partial void DecorateLight(GameRuntime runtime, SceneObject light);

    /// <summary>Registers resources, templates and scenes for the runtime. A second call does nothing.</summary>
    public static void Prepare(GameRuntime runtime)
    {
        var game = GameContext.For(runtime);
        if (game.Prepared) return;
        game.Prepared = true;

        runtime.Resources.AddAssembly(typeof(GameBoot).Assembly);
        runtime.Settings.KeepsHighest ??= Meta.ProgressMerge.OnlyRises;
        RegisterBoardTemplates(runtime);
        RegisterPlayTemplates(runtime);
        RegisterAimTemplates(runtime);
        RegisterBubbleTemplates(runtime);
        RegisterCreaturesTemplates(runtime);

        GameScene.Register(runtime);
        RegisterScenes(runtime);
        Ads.Adverts.Install(runtime);

        // Cells and bubbles belong to run-long pools: take them back before any scene goes away, so
        // no load can destroy pooled cells with the old board.
        runtime.Scenes.SceneUnloading += _ => ResetPools(runtime);
    }

    /// <summary>Takes every cell back into the cell pool and empties the bubble registry.</summary>
    public static void ResetPools(GameRuntime runtime)
    {
        var cells = MeshRegister.For(runtime);
        if (cells != null) cells!.Reset();
        var bubbles = BallMeshRegister.For(runtime);
        if (bubbles != null) bubbles!.Reset();
    }

    /// <summary>Prepares the runtime and starts level <paramref name="level"/> in the scene "game" now.</summary>
    public static void StartLevel(GameRuntime runtime, int level)
    {
        Prepare(runtime);
        runtime.Settings.SetInt(creatorBall.OpenLevelKey, level);
        ResetPools(runtime);
        runtime.Scenes.LoadScene(GameScene.Name);
    }

    // The templates make their components with `new` rather than by AddComponent<T>(), whose shared
    // generic code makes a component through the runtime's slower construction by type: a level makes
    // hundreds of copies (781 cells, a bubble for every layout entry, the aim line's dots).
    /// <summary>How many components a copy of the bubble template has.</summary>
    internal const int BallComponentCount = 6;

    private static void RegisterBoardTemplates(GameRuntime runtime)
    {
        var resources = runtime.Resources;
        resources.RegisterTemplate(CellTemplate, rt =>
        {
            var cell = rt.CreateObject("Box");
            // Made switched off: a cell waits in the pool until a board lays it out, and only then
            // wakes and enters the physics world.
            cell.SetActive(false);
            cell.Tag = creatorBall.CellTag;
            cell.Layer = Layers.Mesh;
            cell.AddComponent(new Grid());
            var box = cell.AddComponent(new BoxCollider2D());
            box.Size = L.CellBoxSize;
            box.IsTrigger = true;
            // On from the start, so the aim line finds a landing cell and shows the ghost bubble for
            // the first shot too (a fired bubble's stop switches every cell on, and they stay on).
            box.Enabled = true;
            return cell;
        });

        resources.RegisterTemplate(BallTemplate, rt =>
        {
            var bubble = rt.CreateObject("ball");
            // Two shapes, its look, the bouncer, the picture and the bubble itself, and the body it
            // is given when it falls or flies off.
            bubble.EnsureComponentCapacity(BallComponentCount + 1);
            bubble.Layer = Layers.Ball;
            // The circle takes part only once the bubble flies or falls (its look keeps it switched
            // off until then), so it is added switched off: it does not enter the physics world at
            // the origin only to be taken out again at once.
            bubble.AddComponent(new CircleCollider2D { Enabled = false, Radius = L.BubbleCircleRadius, Bounciness = 1f });
            var box = bubble.AddComponent(new BoxCollider2D());
            box.Size = L.BubbleBoxSize;
            box.IsTrigger = true;
            bubble.AddComponent(new ColorBallScript());
            bubble.AddComponent(new bouncer());
            DecorateBall(rt, bubble);
            // Made with the first plain look, so the registry sizes a bubble from a real picture.
            var look = bubble.GetComponent<SpriteRenderer>() ?? bubble.AddComponent(new SpriteRenderer());
            look.Sprite ??= GameSprites.Get(rt, ArtNames.BallBlue);
            bubble.AddComponent(new ball());
            return bubble;
        });

        resources.RegisterTemplate(BugTemplate, rt =>
        {
            var bug = rt.CreateObject("bug");
            bug.AddComponent(new CircleCollider2D()).Radius = L.BubbleCircleRadius;
            DecorateBug(rt, bug);
            if (bug.GetComponent<Bug>() == null) bug.AddComponent(new Bug());
            return bug;
        });

        resources.RegisterTemplate(LightTemplate, rt =>
        {
            var light = rt.CreateObject("Light");
            LightSparks(rt, light, BoardLooks.LightUp);
            LightSparks(rt, light, BoardLooks.LightDown);
            light.AddComponent(new BoardLight());
            DecorateLight(rt, light);
            return light;
        });

        resources.RegisterTemplate(TargetStarTemplate, rt =>
        {
            var star = rt.CreateObject("TargetStar");
            var r = star.AddComponent(new SpriteRenderer());
            r.Sprite = GameSprites.Get(rt, ArtNames.TargetStar);
            r.SortingLayerName = SortingLayers.MiddleGround;
            r.SortingOrder = BoardLooks.TargetStarSortingOrder;
            star.Transform.LocalScale = Vector3.One * BoardLooks.TargetStarScale;
            star.AddComponent(new Meta.TargetStarCustom());
            return star;
        });
    }

    /// <summary>Authored looks of the board's templates.</summary>
    public static class BoardLooks
    {
        /// <summary>The vertical light: sparks shot up and down along a column.</summary>
        public const float LightUp = 90f, LightDown = 270f;
        public const float LightSpread = 8f, LightSpeedMin = 6f, LightSpeedMax = 14f, LightLifetime = 0.45f;
        public const int LightSparkCount = 18;
        public static readonly Rgba LightColor = Rgba.FromHex(0xFFF3A0);

        /// <summary>The target star is drawn at half a cell.</summary>
        public const float TargetStarScale = 0.45f;
        public const int TargetStarSortingOrder = 5;
    }

    private static void LightSparks(GameRuntime runtime, SceneObject light, float direction)
    {
        var sparks = runtime.CreateObject("Sparks", light.Transform);
        var burst = sparks.AddComponent(new ParticleBurst());
        burst.Sprite = GameSprites.Get(runtime, ArtNames.BurstParticle);
        burst.PlayOnEnable = false;
        burst.Count = BoardLooks.LightSparkCount;
        burst.Direction = direction;
        burst.Spread = BoardLooks.LightSpread;
        burst.SpeedMin = BoardLooks.LightSpeedMin;
        burst.SpeedMax = BoardLooks.LightSpeedMax;
        burst.LifetimeMin = BoardLooks.LightLifetime * 0.5f;
        burst.LifetimeMax = BoardLooks.LightLifetime;
        burst.Gravity = System.Numerics.Vector2.Zero;
        burst.StartSize = 0.28f;
        burst.EndSize = 0.04f;
        burst.StartColor = BoardLooks.LightColor;
        burst.EndColor = BoardLooks.LightColor.WithAlpha(0);
        burst.SortingLayerName = SortingLayers.Foreground;
    }
}
