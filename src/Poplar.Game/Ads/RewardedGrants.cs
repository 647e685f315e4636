using Poplar.Engine.Runtime;
using Poplar.Game.Aim;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;
using Poplar.Game.Scenes;

namespace Poplar.Game.Ads;

/// <summary>What a completed rewarded advert grants, by kind. Each grant is a function of its own.</summary>
public static class RewardedGrants
{
    /// <summary>Moves a rewarded continue gives (the continue window's advert action).</summary>
    public const int GoOnMoves = 12;

    /// <summary>Moves the second-chance advert sets.</summary>
    public const int SecondChanceMoves = 3;

    /// <summary>Grants <paramref name="kind"/>, records it, and clears the pending kind.</summary>
    public static void Grant(GameRuntime runtime, RewardedAdsType kind)
    {
        var game = GameContext.For(runtime);
        switch (kind)
        {
            case RewardedAdsType.GetLifes: GetLifes(runtime); break;
            case RewardedAdsType.GetGems: GetGems(runtime, game.AdConfig.rewardedGems); break;
            case RewardedAdsType.GetGoOn: GetGoOn(runtime); break;
            case RewardedAdsType.GetDailyBonus: game.DailyReward?.OnDailyBonusAdvertCompleted(); break;
            case RewardedAdsType.GetBonus: game.BonusAdvertCompleted?.Invoke(); break;
            case RewardedAdsType.GetSecondChance: GetSecondChance(runtime); break;
            default: return;
        }
        game.AdvertsGranted.Add(kind);
        game.PendingReward = RewardedAdsType.None;
    }

    /// <summary>Lives refilled to five (more stay as they are) and the life shop closed.</summary>
    public static void GetLifes(GameRuntime runtime)
    {
        var inventory = PlayerInventory.Instance;
        if (inventory != null) { if (inventory.Lifes < PlayerInventory.MaxLifes) inventory.Lifes = PlayerInventory.MaxLifes; }
        else if (runtime.Settings.GetInt(SettingsKeys.Lifes, 0) < PlayerInventory.MaxLifes) runtime.Settings.SetInt(SettingsKeys.Lifes, PlayerInventory.MaxLifes);
        runtime.Settings.Save();
        RewardFlash.Show(runtime, Art.ArtNames.Heart, new Poplar.Engine.Drawing.Rgba(232, 32, 58), "FULL LIVES");
        Hide(runtime, EconomyWindows.LiveShopName);
    }

    /// <summary>The configured gems added, with the gem burst, and the gem shop closed.</summary>
    public static void GetGems(GameRuntime runtime, int gems)
    {
        var inventory = PlayerInventory.Instance;
        if (inventory != null) inventory.AddGems(gems);
        else
        {
            runtime.Settings.SetInt(SettingsKeys.Gems, runtime.Settings.GetInt(SettingsKeys.Gems, 0) + gems);
            runtime.Settings.Save();
        }
        RewardFlash.Show(runtime, Art.ArtNames.Gem, new Poplar.Engine.Drawing.Rgba(224, 30, 120), "+" + gems.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Hide(runtime, EconomyWindows.GemsShopName);
    }

    /// <summary>The continue window's advert continue: twelve more moves, the window hidden, play resumes.</summary>
    public static void GetGoOn(GameRuntime runtime)
    {
        LevelData.LimitAmount = LevelData.limitAmount + GoOnMoves;
        LevelData.LimitAmountDisplay = LevelData.limitAmountDisplay + GoOnMoves;
        Resume(runtime);
    }

    /// <summary>The second chance: three moves, the offer spent for the rest of the level, play resumes.</summary>
    public static void GetSecondChance(GameRuntime runtime)
    {
        LevelData.LimitAmount = SecondChanceMoves;
        LevelData.LimitAmountDisplay = SecondChanceMoves;
        Resume(runtime);
        var state = GamePlay.Instance;
        if (state != null) state.secondChance = true;
    }

    private static void Resume(GameRuntime runtime)
    {
        var state = GamePlay.Instance;
        if (state != null) state.GameStatus = GameState.WaitAfterClose;
        ShootFx.instance?.PlayCharacter(0);
        Hide(runtime, GamePlay.MenuPreGameOverName);
        var controller = mainscript.Instance;
        if (controller != null)
        {
            controller.checkGameOver = false;
            controller.StopAllCoroutine();
        }
    }

    private static void Hide(GameRuntime runtime, string window)
    {
        var o = runtime.Find(window);
        if (o != null) o.SetActive(false);
    }
}
