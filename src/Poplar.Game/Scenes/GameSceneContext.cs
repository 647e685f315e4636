using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Scenes;

/// <summary>The named objects of the game scene, handed to every part that adds its own objects.</summary>
public sealed class GameSceneContext
{
    public required GameRuntime Runtime { get; init; }

    /// <summary>"Main Camera", tagged "MainCamera"; the play controller goes on it.</summary>
    public required SceneObject Camera { get; init; }

    /// <summary>"Music": the music source.</summary>
    public required SceneObject Music { get; init; }

    /// <summary>"-Meshes": the board container (cells, top border).</summary>
    public required SceneObject Meshes { get; init; }

    /// <summary>"-Ball": parent of every board bubble.</summary>
    public required SceneObject Balls { get; init; }

    /// <summary>"TopBorder", tagged "line": the top line of the board, a child of "-Meshes".</summary>
    public required SceneObject TopBorder { get; init; }

    /// <summary>"Creator": the board builder's object.</summary>
    public required SceneObject Creator { get; init; }

    /// <summary>"cannon": the launcher's mouth.</summary>
    public required SceneObject Cannon { get; init; }

    /// <summary>The launcher cell "boxCatapult", the next-bubble cell "boxSecond" and "boxFirst".</summary>
    public required SceneObject BoxCatapult { get; init; }
    public required SceneObject BoxSecond { get; init; }
    public required SceneObject BoxFirst { get; init; }

    /// <summary>"line": the aim line's object, at the launcher's mouth.</summary>
    public required SceneObject AimLine { get; init; }

    /// <summary>"EndBar": aim dots at or above its height are hidden.</summary>
    public required SceneObject EndBar { get; init; }

    /// <summary>"limitLine": the lowest allowed line of the board move.</summary>
    public required SceneObject LimitLine { get; init; }

    /// <summary>The side walls "LeftBorder" and "RightBorder", on the layer "Border".</summary>
    public required SceneObject LeftWall { get; init; }
    public required SceneObject RightWall { get; init; }

    /// <summary>"Spiders": its children are the bug holders.</summary>
    public required SceneObject Spiders { get; init; }

    /// <summary>"Canvas" (windows) and "CanvasScore" (the score and targets bar).</summary>
    public required SceneObject Canvas { get; init; }
    public required SceneObject CanvasScore { get; init; }

    /// <summary>"BoardPools": carries the components that create or reset the cell pool and the bubble registry.</summary>
    public required SceneObject Pools { get; init; }
}
