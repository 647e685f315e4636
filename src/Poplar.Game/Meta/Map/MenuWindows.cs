using Poplar.Engine.Scene;
using Poplar.Game.Scenes;

namespace Poplar.Game.Meta;

/// <summary>
/// What the buttons of the title and map windows do: start the chosen level for a life (or open the
/// life shop without one), close a window, open the level grid, and quit.
/// </summary>
public sealed class MenuWindows : Component
{
    public SceneObject? menuPlay, liveShop, levelGrid, gemsShop, quitPrompt;

    /// <summary>The quit prompt's name under "Canvas".</summary>
    public const string QuitPromptName = "PanelQuit";

    /// <summary>The map's quit button and Escape: asks before leaving the game.</summary>
    public void AskQuit() => Open(quitPrompt);

    /// <summary>
    /// The level-start window's play button: with a life, spends it, loads the play scene through the
    /// loader, counts the start for the rate prompt and closes the window; with none, opens the life shop.
    /// </summary>
    public void Play()
    {
        var inventory = PlayerInventory.Instance;
        if (inventory == null || inventory.Lifes < 1)
        {
            OpenLiveShop();
            return;
        }
        inventory.Lifes -= 1;
        Runtime.Settings.Save();
        GameContext.For(Runtime).TutorialsAllowed = true;
        LoadLevelManager.LoadLevel(Runtime, GameScene.Name);
        GameContext.For(Runtime).RateUsCount++;
        if (menuPlay != null) menuPlay.SetActive(false);
    }

    /// <summary>The title's play button: the map, loaded directly.</summary>
    public void PlayMain() => Runtime.Scenes.LoadSceneAsync(MapScene.Name);

    /// <summary>The life shop, in front of the other windows.</summary>
    public void OpenLiveShop() => Open(liveShop);

    /// <summary>The gem shop, in front of the other windows.</summary>
    public void OpenGemsShop() => Open(gemsShop);

    private static void Open(SceneObject? window)
    {
        if (window == null) return;
        window.SetActive(true);
        window.Transform.SetAsLastSibling();
    }

    public void Close(SceneObject? window) => WindowStyle.Close(window);

    public void OpenGrid()
    {
        if (levelGrid == null) return;
        levelGrid.SetActive(true);
        levelGrid.Transform.SetAsLastSibling();
    }

    /// <summary>Ends the program (outside the play scene, quitting means leaving the game).</summary>
    public void Quit()
    {
        Runtime.Settings.Save();
        GameContext.For(Runtime).QuitRequested?.Invoke();
    }
}
