using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Level;
using Poplar.Game.Meta;

namespace Poplar.Game.Play;

/// <summary>
/// What the buttons of the play screen's windows do: continue for gems or decline when the moves
/// run out, play again or stop after a lost level, go on or replay after a won one, and pause.
/// </summary>
public sealed class PlayWindows : Component
{
    /// <summary>Price and reward of the continue.</summary>
    public const int ContinuePrice = 12, ContinueMoves = 5;

    /// <summary>Asked to end the program when there is no map scene to quit to (the desktop host sets it).</summary>
    public static Action? QuitRequested { get => GameContext.Current.QuitRequested; set => GameContext.Current.QuitRequested = value; }

    public SceneObject? menuPreGameOver, menuGameOver, menuComplete, gemsShop, pauseMenu, restartConfirm;

    /// <summary>The restart confirmation's name under "Canvas".</summary>
    public const string RestartName = "PanelRestart";

    /// <summary>The bonus stage's gift window manager.</summary>
    public LevelBonusManager? bonusStage;

    /// <summary>The continue button.</summary>
    public Poplar.Engine.Interface.Button? continueButton;

    /// <summary>
    /// More moves for 12 gems: +5 moves, a short wait, then play goes on. With fewer gems the gem shop
    /// opens over the window instead and nothing is spent; the player may buy gems and continue then.
    /// </summary>
    public void ContinueForGems()
    {
        var inventory = PlayerInventory.Instance;
        var state = GamePlay.Instance;
        if (inventory == null || state == null) return;
        if (!inventory.CanAfford(ContinuePrice))
        {
            if (gemsShop != null)
            {
                gemsShop.SetActive(true);
                gemsShop.Transform.SetAsLastSibling();
            }
            return;
        }
        inventory.SpendGems(ContinuePrice);
        LevelData.LimitAmount = LevelData.limitAmount + ContinueMoves;
        LevelData.LimitAmountDisplay = LevelData.limitAmountDisplay + ContinueMoves;
        state.GameStatus = GameState.WaitAfterClose;
        if (menuPreGameOver != null) menuPreGameOver.SetActive(false);
        ShootFx.instance?.PlayCharacter(0);
        var controller = mainscript.Instance;
        if (controller != null)
        {
            controller.checkGameOver = false;
            controller.StopAllCoroutine();
        }
    }

    /// <summary>The advert offer: a second chance (three moves) once a rewarded advert has been watched to its end.</summary>
    public void WatchVideo()
    {
        if (!Ads.Adverts.RewardedReady(Runtime)) return;
        Ads.Adverts.Request(Runtime, RewardedAdsType.GetSecondChance, videoOnly: false);
    }

    /// <summary>No continue: the game-over window.</summary>
    public void Decline()
    {
        if (menuPreGameOver != null) menuPreGameOver.SetActive(false);
        if (menuGameOver != null)
        {
            menuGameOver.SetActive(true);
            menuGameOver.Transform.SetAsLastSibling();
        }
    }

    /// <summary>Plays the level again for a life; without one, the map with the level-start window (and its life shop).</summary>
    public void Retry()
    {
        var inventory = PlayerInventory.Instance;
        if (inventory != null && inventory.Lifes > 0)
        {
            inventory.Lifes -= 1;
            Runtime.Settings.Save();
            GameContext.For(Runtime).TutorialsAllowed = true;
            LoadLevelManager.LoadLevel(Runtime, "game");
            return;
        }
        ToMap(openLevelStart: true);
    }

    /// <summary>
    /// After a win: the next level is chosen (when there is one) and the map opens, where the avatar
    /// walks on to it and its level-start window opens on arrival.
    /// </summary>
    public void Next() => LeaveComplete(GoNext);

    /// <summary>
    /// Leaving the level-complete window: on a bonus level whose gift has not been collected, the gift
    /// window opens first and <paramref name="go"/> follows once the stage has ended.
    /// </summary>
    public void LeaveComplete(Action go)
    {
        var bonus = bonusStage;
        if (bonus != null && bonus.BonusDue())
        {
            bonus.afterStage = go;
            bonus.VisibleBonusScene(true);
            if (menuComplete != null) menuComplete.SetActive(false);
            return;
        }
        go();
    }

    private void GoNext()
    {
        var controller = mainscript.Instance;
        int level = controller != null ? controller.currentLevel : Runtime.Settings.GetInt(SettingsKeys.OpenLevel, 1);
        if (EmbeddedLevelSource.Exists(level + 1)) level++;
        Runtime.Settings.SetInt(SettingsKeys.OpenLevel, level);
        Runtime.Settings.Save();
        Ads.Adverts.BannerMayShowAgain(Runtime);
        ToMap(openLevelStart: true);
    }

    /// <summary>After a win: the same level again, for a life.</summary>
    public void Replay() => Retry();

    /// <summary>After a win: back to the map.</summary>
    public void Map() => LeaveComplete(() =>
    {
        Ads.Adverts.BannerMayShowAgain(Runtime);
        ToMap(openLevelStart: false);
    });

    /// <summary>Leaves the level: the life spent on it comes back, then the map (or the program ends).</summary>
    public void Quit()
    {
        var inventory = PlayerInventory.Instance;
        if (inventory != null) inventory.AddLife(1);
        ToMap(openLevelStart: false);
    }

    private void ToMap(bool openLevelStart)
    {
        if (!Runtime.Scenes.IsRegistered(Scenes.MapScene.Name))
        {
            QuitRequested?.Invoke();
            return;
        }
        // A walk opens the level-start window on arrival; with the avatar already on the level, the
        // map is told to open it itself.
        if (openLevelStart) GameContext.For(Runtime).MapOpenLevelStart = true;
        LoadLevelManager.LoadLevel(Runtime, Scenes.MapScene.Name);
    }

    /// <summary>Whether play can be paused now: only while the level is being played.</summary>
    public static bool CanPause(GameState state) => state is GameState.Playing or GameState.WaitForTarget2;

    /// <summary>The pause button and Escape: opens the pause window while the level is being played.</summary>
    public void OpenPause()
    {
        var state = GamePlay.Instance;
        if (state == null || pauseMenu == null || pauseMenu.ActiveSelf || !CanPause(state.GameStatus)) return;
        pauseMenu.SetActive(true);
        pauseMenu.Transform.SetAsLastSibling();
    }

    /// <summary>The pause window's restart: asks first, since it costs a life.</summary>
    public void AskRestart()
    {
        if (restartConfirm == null) return;
        restartConfirm.SetActive(true);
        restartConfirm.Transform.SetAsLastSibling();
    }

    /// <summary>Restart confirmed: the level again for a life (without one, the map and its life shop).</summary>
    public void Restart()
    {
        if (restartConfirm != null) restartConfirm.SetActive(false);
        if (pauseMenu != null) pauseMenu.SetActive(false);
        Retry();
    }

    /// <summary>The pause window's map: the level is left (the life spent on it stays spent) for the map.</summary>
    public void PauseToMap()
    {
        if (pauseMenu != null) pauseMenu.SetActive(false);
        ToMap(openLevelStart: false);
    }
}
