using System.Collections;
using Poplar.Engine.Interface;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Meta;

namespace Poplar.Game.Play;

// The win sequence, the lose sequence and the wait after a continue.
public sealed partial class GamePlay
{
    public const string CanvasName = "Canvas";
    public const string MenuCompleteName = "MenuComplete";
    public const string MenuPreGameOverName = "MenuPreGameOver";
    public const string MenuGameOverName = "MenuGameOver";

    /// <summary>The continue window's offer panel: the price, the gem, the continue for gems (third) and the advert offer (fourth).</summary>
    public const string OfferName = "Offer", OfferPath = "Panel/" + OfferName;

    /// <summary>Anchored height the offer's remaining button moves to once the second chance is spent (its own row, centred).</summary>
    public const float OfferAloneY = -60f;

    /// <summary>Seconds a bubble dropped by the win lives at most.</summary>
    public const float WinDropLifetime = 5f;

    // Indices of the shooter character's action animations.
    private const int WinAction = 1, LoseAction = 3;

    /// <summary>The win sequence: the board drops, stars and score are kept, "MenuComplete" opens.</summary>
    public IEnumerator WinRoutine()
    {
        PlayShooterAction(WinAction);
        onWinBegin?.Invoke();
        winStarted = true;
        var inventory = PlayerInventory.Instance;
        if (inventory != null) inventory.AddLife(1);
        var music = Runtime.Find("Music");
        if (music != null) music.SetActive(false);
        var player = SoundBase.Instance;
        if (player != null) player.PlayOneShotSound(SoundBase.Win);
        yield return Wait.Seconds(1f);

        foreach (var o in Runtime.Objects.FindAllWithTag("Ball"))
        {
            DropForWin(o);
        }
        var bubbleRoot = Runtime.Find(Board.creatorBall.BallsObjectName);
        if (bubbleRoot != null)
        {
            var under = new List<ball>();
            bubbleRoot.GetComponentsInChildren(under, includeInactive: true);
            foreach (var b in under)
            {
                if (b == null) continue;
                b.StartFall();
                GiveLifetime(b.SceneObject);
            }
        }
        yield return Wait.Seconds(2f);

        var left = new List<SceneObject>();
        while (true)
        {
            Runtime.Objects.FindAllWithTag(ball.LooseTag, left);
            if (left.Count == 0) break;
            // Bonus bubbles thrown out after the drop have no lifetime of their own; one that
            // misses every pot would otherwise keep the level-complete window away forever.
            foreach (var o in left) GiveLifetime(o);
            yield return Wait.Seconds(0.1f);
        }

        var controller = mainscript.Instance;
        if (controller != null) StoreResult(controller.currentLevel, controller.stars, mainscript.score);
        var remembered = gameStatus;
        GameStatus = GameState.ShowAdAfterWin;
        ShowWindow(MenuCompleteName);
        yield return Wait.Seconds(0.1f);
        GameStatus = remembered;
        onWinEnd?.Invoke();
    }

    private void DropForWin(SceneObject o)
    {
        GiveLifetime(o);
        var b = o.GetComponent<ball>();
        if (b != null) b.StartFall();
    }

    private static void GiveLifetime(SceneObject o)
    {
        if (o == null || o.GetComponent<DestroyByTime>() != null) return;
        var timer = o.AddComponent(new DestroyByTime());
        timer.SetTime(WinDropLifetime);
    }

    /// <summary>Keeps the level's stars when not fewer than stored, and the score when higher.</summary>
    public void StoreResult(int level, int stars, int score)
    {
        var settings = Runtime.Settings;
        string starsKey = SettingsKeys.LevelStars(level);
        if (stars >= settings.GetInt(starsKey, 0)) settings.SetInt(starsKey, stars);
        string scoreKey = SettingsKeys.LevelScore(level);
        if (settings.GetInt(scoreKey, 0) < score) settings.SetInt(scoreKey, score);
    }

    /// <summary>The lose sequence: "MenuPreGameOver" opens when no moves are left.</summary>
    public IEnumerator LoseRoutine()
    {
        PlayShooterAction(LoseAction);
        yield return Wait.Seconds(0.2f);
        if (gameStatus == GameState.Win) yield break;
        onLose?.Invoke();
        var player = SoundBase.Instance;
        if (player != null) player.PlayOneShotSound(SoundBase.OutOfMovesSound);
        yield return Wait.Seconds(1f);

        if (LevelData.limitAmount <= 0)
        {
            var window = ShowWindow(MenuPreGameOverName);
            if (!secondChance) secondChance = !AdvertHook.RewardedVideoReady;
            Runtime.Log.Info("secondChance " + secondChance);
            if (window != null && (window.Transform.Find(OfferPath) ?? window.Transform.Find(OfferName)) is { } offer)
                ArrangeOffer(offer.SceneObject);
            yield return Wait.Seconds(0.1f);
        }
    }

    private void ArrangeOffer(SceneObject panel)
    {
        var t = panel.Transform;
        if (secondChance && t.ChildCount > 2)
        {
            var panelRect = panel.GetComponent<RectTransform>();
            var third = t.GetChild(2).SceneObject.GetComponent<RectTransform>();
            if (panelRect != null && third != null) third.AnchoredPosition = new(panelRect.AnchoredPosition.X, OfferAloneY);
        }
        if (t.ChildCount > 3) t.GetChild(3).SceneObject.SetActive(!secondChance);
    }

    /// <summary>0.5 s after a continue, play resumes.</summary>
    public IEnumerator WaitAfterCloseRoutine()
    {
        yield return Wait.Seconds(0.5f);
        GameStatus = GameState.Playing;
    }

    /// <summary>Shows a window under "Canvas" by name; none when the scene has no such window.</summary>
    public SceneObject? ShowWindow(string name)
    {
        var canvas = Runtime.Find(CanvasName);
        if (canvas == null) return null;
        var t = canvas.Transform.Find(name);
        if (t is null) return null;
        t.SceneObject.SetActive(true);
        // In front of the play screen's own buttons (the swap switch is made after the windows).
        t.SetAsLastSibling();
        return t.SceneObject;
    }

    private static void PlayShooterAction(int index) => ShootFx.instance?.PlayCharacter(index);
}
