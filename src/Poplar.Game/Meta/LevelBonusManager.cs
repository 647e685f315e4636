using System.Globalization;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Play;

namespace Poplar.Game.Meta;

/// <summary>
/// The bonus stage of every seventh level: after the win, leaving the level-complete window opens a
/// gift window granting a random booster, once per level, with an offer to double it after a rewarded
/// advert. One copy lives in the play scene's gift window, another on the level map, where it hides
/// the gift markers of the levels whose bonus was collected.
/// </summary>
public sealed class LevelBonusManager : Component
{
    /// <summary>The gift window's name under "Canvas".</summary>
    public const string WindowName = "BonusStage";

    /// <summary>The gift marker's name under a level point of the map.</summary>
    public const string MarkerName = "BonusStage";

    /// <summary>Every how many levels a bonus stage comes.</summary>
    public const int Every = 7;

    public static LevelBonusManager? instance { get => GameContext.Current.BonusManager; set => GameContext.Current.BonusManager = value; }

    /// <summary>The level the bonus belongs to; the level click sets it.</summary>
    public static int currentLevel { get => GameContext.Current.BonusCurrentLevel; set => GameContext.Current.BonusCurrentLevel = value; }

    public bool hideUIWorldMap;
    public Image? window;
    public SceneObject? bonusScene, buttonCollectX2;
    public Sprite?[] Sprites = [];
    public string[] inforBooster = [];
    public Label? txt_inforBooster;
    public List<LevelPoint> levels = new();
    public int reward;

    /// <summary>What to do once the stage has ended (the complete window's button that led here: the next level or the map).</summary>
    public Action? afterStage;

    /// <summary>Whether a level carries a bonus stage. Level 0 (no level chosen yet) has none.</summary>
    public static bool IsBonusLevel(int level) => level > 0 && level % Every == 0;

    /// <summary>The booster a reward index grants; none for index 4 and above (an empty gift).</summary>
    public static BoostType? BoosterOf(int reward) => reward switch
    {
        0 => BoostType.ColorBallBoost,
        1 => BoostType.BombBallBoost,
        2 => BoostType.ThunderHBallBoost,
        3 => BoostType.ThunderVBallBoost,
        _ => null,
    };

    /// <summary>The settings key marking a level's bonus collected.</summary>
    public static string BonusKey(int level) => "Bonus_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the bonus of the current level is due now.</summary>
    public static bool CheckStageSpecial() => IsBonusLevel(currentLevel);

    public bool CheckBonusReceived(int level) => Runtime.Settings.GetInt(BonusKey(level), 0) == 1;

    public void SaveBonusReceived(int level)
    {
        Runtime.Settings.SetInt(BonusKey(level), 1);
        Runtime.Settings.Save();
    }

    /// <summary>Whether leaving the level-complete window goes through the gift window first.</summary>
    public bool BonusDue() => CheckStageSpecial() && !CheckBonusReceived(currentLevel);

    protected override void Awake()
    {
        instance = this;
        if (hideUIWorldMap) return;
        // The advert network calls this back when a rewarded advert of the bonus kind completes.
        GameContext.For(Runtime).BonusAdvertCompleted = OnBonusAdvertCompleted;
        // Chosen once per play-scene load, before anyone knows whether the bonus will be offered.
        reward = Sprites.Length > 0 ? GiftRandom().Range(0, Sprites.Length) : 0;
        if (txt_inforBooster != null && reward < inforBooster.Length) txt_inforBooster.Text = inforBooster[reward];
    }

    protected override void Start()
    {
        if (!hideUIWorldMap)
        {
            // A level can start without a click (a retry, the command line): the bonus is the played level's.
            var controller = mainscript.Instance;
            if (controller != null && controller.currentLevel > 0) currentLevel = controller.currentLevel;
            return;
        }
        foreach (var point in levels)
        {
            if (point == null) continue;
            string digits = point.SceneObject.Name.Replace("Level", "", StringComparison.Ordinal);
            if (!int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) continue;
            var marker = point.Transform.Find(MarkerName);
            if (marker != null && IsBonusLevel(level) && CheckBonusReceived(level)) marker.SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        var context = GameContext.For(Runtime);
        if (context.BonusAdvertCompleted == OnBonusAdvertCompleted) context.BonusAdvertCompleted = null;
    }

    /// <summary>Shows or hides the gift window; the double offer shows only while an advert is ready.</summary>
    public void VisibleBonusScene(bool show)
    {
        if (buttonCollectX2 != null) buttonCollectX2.SetActive(AdvertButtons.Ready(Runtime));
        if (bonusScene != null)
        {
            bonusScene.SetActive(show);
            if (show) bonusScene.Transform.SetAsLastSibling();
        }
        if (show && window != null && reward >= 0 && reward < Sprites.Length && Sprites[reward] is { } picture) window.Sprite = picture;
    }

    /// <summary>The collect button: the gift once, then on to where the player was going.</summary>
    public void OnCloseScenePressed()
    {
        if (bonusScene != null && !bonusScene.ActiveInHierarchy) return;
        VisibleBonusScene(false);
        SetStatus(GameState.BonusStageSpecial);
        GetReward(1);
        Leave();
    }

    /// <summary>The collect-twice button: asks for a rewarded advert; the doubled gift comes only when it completes.</summary>
    public void OnGetRewardPressed()
    {
        if (!AdvertButtons.Ready(Runtime)) return;
        SetStatus(GameState.BonusStageSpecial);
        GameContext.For(Runtime).RewardedAdvertRequested?.Invoke(RewardedAdsType.GetBonus);
    }

    /// <summary>A rewarded advert of kind <see cref="RewardedAdsType.GetBonus"/> completed: the gift twice, then on.</summary>
    public void OnBonusAdvertCompleted()
    {
        if (CheckBonusReceived(currentLevel)) return;
        GetReward(2);
        Leave();
    }

    /// <summary>Grants the gift <paramref name="multiplier"/> times and ends the stage; an empty gift ends it too.</summary>
    public void GetReward(int multiplier)
    {
        SaveBonusReceived(currentLevel);
        if (bonusScene != null) bonusScene.SetActive(false);
        if (BoosterOf(reward) is { } booster)
        {
            int count = Runtime.Settings.GetInt(SettingsKeys.Boost(booster), 0) + multiplier;
            var inventory = PlayerInventory.Instance;
            if (inventory != null) inventory.SetBoostCount(booster, count);
            else Runtime.Settings.SetInt(SettingsKeys.Boost(booster), count);
            TextManager.SetText(SettingsKeys.Boost(booster), count.ToString(CultureInfo.InvariantCulture));
        }
        SetStatus(GameState.Win);
    }

    /// <summary>Mixed into the game's seed for the gift's draw.</summary>
    public const ulong SeedSalt = 0xB0A5_61F7_0000_0007;

    // The gift is drawn from a source of its own, made from the game's seed and the number of gifts
    // drawn so far, so a seeded game's own draws (the bubbles' colours) are the same with or without it.
    private Poplar.Engine.Timing.IRandomSource GiftRandom()
    {
        var context = GameContext.For(Runtime);
        ulong seed = Runtime.Random is Poplar.Engine.Timing.SeededRandom game ? game.Seed : 0UL;
        ulong draw = (ulong)++context.BonusDraws;
        return new Poplar.Engine.Timing.SeededRandom(seed ^ SeedSalt ^ (draw * 0x9E37_79B9_7F4A_7C15UL));
    }

    private void Leave()
    {
        var next = afterStage;
        afterStage = null;
        next?.Invoke();
    }

    private static void SetStatus(GameState state)
    {
        var holder = GamePlay.Instance;
        if (holder != null) holder.GameStatus = state;
    }
}
