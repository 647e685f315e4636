using Poplar.Engine.Runtime;

namespace Poplar.Game.Scenes;

/// <summary>
/// Prepares a runtime to play: packaged resources, templates and scenes. The desktop host, the
/// headless commands and the tests all start a game through <see cref="Prepare"/>.
/// </summary>
public static partial class GameBoot
{
    public const string CellTemplate = "Prefabs/Cell";
    public const string BallTemplate = "Prefabs/Ball";
    public const string BugTemplate = "Prefabs/Bug";
    public const string LightTemplate = "Prefabs/Light";
    public const string TargetStarTemplate = "Prefabs/TargetStar";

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

    /// <summary>Registers resources, templates and scenes for the runtime. Safe to call once per runtime.</summary>
    public static void Prepare(GameRuntime runtime)
    {
        throw NotBuilt.Yet(nameof(Prepare));
    }

    /// <summary>Prepares the runtime and starts level <paramref name="level"/> in the scene "game".</summary>
    public static void StartLevel(GameRuntime runtime, int level)
    {
        throw NotBuilt.Yet(nameof(StartLevel));
    }
}
