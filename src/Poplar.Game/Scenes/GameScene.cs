using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using L = Poplar.Game.Scenes.GameSceneLayout;

namespace Poplar.Game.Scenes;

/// <summary>
/// The scene "game": one level. Built in code in three phases.
/// <list type="number">
/// <item>The named objects, with no ordered behaviour yet; the board builder's object "Creator" is
/// made switched off, its builder attached but not started. <see cref="BuildPlay"/> adds the play
/// screen's own objects here.</item>
/// <item>The creation steps in their required order: <see cref="BuildPlayControllers"/> adds the
/// game-state holder and then the play controller on the camera; then the cell pool and bubble
/// registry components; then "Creator" is switched on, which runs the builder's start-up (it reads the
/// level and builds the board).</item>
/// <item><see cref="BuildAim"/>, <see cref="BuildBubble"/> and <see cref="BuildCreatures"/> add their
/// objects and components; the board stands by then.</item>
/// </list>
/// </summary>
public static partial class GameScene
{
    public const string Name = "game";

    /// <summary>The objects of the last built scene of the game running on this thread (tests and tools look at it).</summary>
    public static GameSceneContext? Current
    {
        get => GameContext.Current.GameScene;
        internal set => GameContext.Current.GameScene = value;
    }

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>The play screen's own objects (labels, windows, sound player), made before any controller.</summary>
    static partial void BuildPlay(GameSceneContext scene);

    /// <summary>Adds the game-state holder and then the play controller (on <see cref="GameSceneContext.Camera"/>), in that order.</summary>
    static partial void BuildPlayControllers(GameSceneContext scene);

    /// <summary>The aim line, the launcher and the swap switch.</summary>
    static partial void BuildAim(GameSceneContext scene);

    /// <summary>The bubble side of the scene (for example the side walls' behaviour).</summary>
    static partial void BuildBubble(GameSceneContext scene);

    /// <summary>Creatures, pots and pooled effects.</summary>
    static partial void BuildCreatures(GameSceneContext scene);

    public static void Build(GameRuntime runtime)
    {
        // The layers' contact rules come first, so that every shape goes straight into the grid's
        // tables for its layer as the scene fills, instead of being filed again once they are set.
        QueryOnlyLayers(runtime.Physics);

        // Phase 1: the named objects.
        var camera = runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = L.CameraPosition;
        camera.AddComponent<Camera>().OrthographicSize = L.CameraOrthographicSize;

        var music = runtime.CreateObject("Music");
        music.AddComponent<Poplar.Engine.Audio.AudioSource>();

        var meshes = runtime.CreateObject(creatorBall.MeshesObjectName);
        var topBorder = runtime.CreateObject(creatorBall.TopBorderObjectName, meshes.Transform);
        topBorder.Tag = "line";
        topBorder.Transform.LocalPosition = L.TopBorderLocalPosition;
        var topBox = topBorder.AddComponent<Poplar.Engine.Physics.BoxCollider2D>();
        topBox.Size = L.TopBorderSize;
        topBox.IsTrigger = true;

        var balls = runtime.CreateObject(creatorBall.BallsObjectName);

        var cannon = Placed(runtime, "cannon", L.CannonPosition);
        var boxCatapult = Placed(runtime, Grid.LauncherCellName, L.LauncherCellPosition);
        var boxSecond = Placed(runtime, Grid.NextCellName, L.NextCellPosition);
        var boxFirst = Placed(runtime, Grid.FirstCellName, L.FirstCellPosition);
        var launcherCell = boxCatapult.AddComponent<Grid>();
        var nextCell = boxSecond.AddComponent<Grid>();
        boxFirst.AddComponent<Grid>();
        launcherCell.boxSecond = boxSecond;
        nextCell.boxCatapult = boxCatapult.Transform;

        var aimLine = Placed(runtime, "line", L.AimLinePosition);
        var endBar = Placed(runtime, "EndBar", L.EndBarPosition);
        var limitLine = Placed(runtime, "limitLine", L.LimitLinePosition);

        var leftWall = Wall(runtime, "LeftBorder", L.LeftWallPosition);
        var rightWall = Wall(runtime, "RightBorder", L.RightWallPosition);

        var spiders = runtime.CreateObject(creatorBall.SpidersObjectName);
        for (int i = 0; i < L.BugHolderPositions.Length; i++)
            Placed(runtime, "Holder" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), L.BugHolderPositions[i])
                .Transform.SetParent(spiders.Transform, keepWorld: true);

        var canvas = runtime.CreateObject("Canvas");
        var canvasScore = runtime.CreateObject("CanvasScore");

        // The builder's object is made switched off: its start-up runs when it is switched on below.
        var creator = Placed(runtime, "Creator", L.CreatorPosition);
        creator.SetActive(false);
        var builder = creator.AddComponent<creatorBall>();
        builder.cannon = cannon;
        builder.ball_hd = runtime.Resources.LoadTemplate(GameBoot.BallTemplate);
        builder.bug_hd = runtime.Resources.LoadTemplate(GameBoot.BugTemplate);
        builder.theTemplate = builder.ball_hd;
        builder.lightTemplate = runtime.Resources.LoadTemplate(GameBoot.LightTemplate);
        builder.lightCount = L.LightCount;
        builder.ballcurrentShoot = launcherCell;
        builder.limitLine = limitLine.Transform;

        var pools = runtime.CreateObject("BoardPools");
        pools.SetActive(false);

        var scene = new GameSceneContext
        {
            Runtime = runtime,
            Camera = camera,
            Music = music,
            Meshes = meshes,
            Balls = balls,
            TopBorder = topBorder,
            Creator = creator,
            Cannon = cannon,
            BoxCatapult = boxCatapult,
            BoxSecond = boxSecond,
            BoxFirst = boxFirst,
            AimLine = aimLine,
            EndBar = endBar,
            LimitLine = limitLine,
            LeftWall = leftWall,
            RightWall = rightWall,
            Spiders = spiders,
            Canvas = canvas,
            CanvasScore = canvasScore,
            Pools = pools,
        };
        Current = scene;
        BuildBoardLooks(scene);
        BuildPlay(scene);

        // Phase 2: the creation steps in their order.
        BuildPlayControllers(scene);
        pools.AddComponent<MeshIntialize>().box = runtime.Resources.LoadTemplate(GameBoot.CellTemplate);
        pools.AddComponent<BallMeshIntialize>().box = runtime.Resources.LoadTemplate(GameBoot.BallTemplate);
        pools.SetActive(true);
        creator.SetActive(true);
        // The controller's link to the builder, as the scene wires it (the builder's object was
        // still switched off when the controller was created).
        var controller = camera.GetComponent<Poplar.Game.Play.mainscript>();
        if (controller != null && controller.creatorBall == null) controller.creatorBall = builder;

        // Phase 3: everything that works on the standing board.
        BuildAim(scene);
        BuildBubble(scene);
        BuildCreatures(scene);
    }

    private static SceneObject Placed(GameRuntime runtime, string name, System.Numerics.Vector3 position)
    {
        var o = runtime.CreateObject(name);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A side wall on the layer "Border": a solid box the flying bubble bounces off.</summary>
    private static SceneObject Wall(GameRuntime runtime, string name, System.Numerics.Vector3 position)
    {
        var wall = Placed(runtime, name, position);
        wall.Layer = Layers.Border;
        var box = wall.AddComponent<Poplar.Engine.Physics.BoxCollider2D>();
        box.Size = L.WallSize;
        box.Bounciness = 1f;
        return wall;
    }
}
