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

    /// <summary>The objects of the last built scene (tests and tools look at it).</summary>
    public static GameSceneContext? Current { get; private set; }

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
        throw NotBuilt.Yet(nameof(Build));
    }
}
