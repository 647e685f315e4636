using Poplar.Engine.Runtime;

namespace Poplar.Game.Scenes;

// The meta game's scenes around the play scene.
public static partial class GameBoot
{
    static partial void RegisterScenes(GameRuntime runtime)
    {
        TitleScene.Register(runtime);
        MapScene.Register(runtime);
    }

    /// <summary>Prepares the runtime and opens the title, as a plain start does.</summary>
    public static void StartTitle(GameRuntime runtime)
    {
        Prepare(runtime);
        runtime.Scenes.LoadScene(TitleScene.Name);
    }
}
