using Poplar.Engine.Runtime;
using Poplar.Game.Scenes;

namespace Poplar.Game.Meta;

/// <summary>
/// Every scene change goes through here: the cell pool and the bubble registry are cleared first,
/// then the scene loads in the background.
/// </summary>
public static class LoadLevelManager
{
    /// <summary>Clears the board's pools and loads <paramref name="sceneName"/>.</summary>
    public static void LoadLevel(GameRuntime runtime, string sceneName)
    {
        GameBoot.ResetPools(runtime);
        runtime.Scenes.LoadSceneAsync(sceneName);
    }
}
