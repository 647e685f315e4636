using System.Globalization;
using Poplar.Engine.Scene;
using Poplar.Engine.Storage;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Meta;

/// <summary>
/// The player's lives, gems and booster stocks, kept in the settings store. Every change is stored
/// and saved at once. The first launch grants 5 lives, 50 gems and both volumes at 1.0.
/// </summary>
public sealed class PlayerInventory : Component
{
    /// <summary>Lives never go above this through <see cref="AddLife"/>.</summary>
    public const int MaxLifes = 5;

    public const int FirstLaunchLifes = 5;
    public const int FirstLaunchGems = 50;

    /// <summary>Moves added by the extra-moves booster.</summary>
    public const int FiveBallsMoves = 5;

    /// <summary>The inventory of the running game.</summary>
    public static PlayerInventory? Instance { get => GameContext.Current.Inventory; set => GameContext.Current.Inventory = value; }

    /// <summary>A booster bubble is waiting in the launcher (cleared when a bubble is shot).</summary>
    public bool BoostActivated;

    /// <summary>Which booster is waiting.</summary>
    public BoostType ActiveBoost = BoostType.None;

    private readonly Dictionary<BoostType, int> _boostCounts = new();

    /// <summary>Raised after the booster counts were reloaded (a buy, a use, a count set).</summary>
    public event Action? CountsChanged;

    private SettingsStore Settings => Runtime.Settings;

    /// <summary>The level last chosen through <see cref="LevelClick"/>, and the kind of target it has.</summary>
    public int OpenLevel;
    public Target CurrentTarget = Target.Top;

    /// <summary>The name of the level-start window under "Canvas".</summary>
    public const string MenuPlayName = "MenuPlay";

    /// <summary>The level-start window is placed at this sibling position on the map, in front of the map's other windows.</summary>
    public const int MenuPlaySiblingOnMap = 11;

    /// <summary>
    /// The player picked a level: unless another window keeps the level-start window closed (or it is
    /// already showing), shows that level's stars in it, chooses the level (saved at once) and opens it.
    /// </summary>
    public void LevelClick(int level)
    {
        var canvas = Runtime.Find("Canvas");
        var menu = canvas != null ? canvas.Transform.Find(MenuPlayName)?.SceneObject : null;
        var guard = Runtime.Objects.FindAll<WindowPlayOpen>().FirstOrDefault();
        if (guard != null && guard.WindowPlayCanOpen()) return;
        if (menu != null && menu.ActiveInHierarchy) return;

        var stars = Runtime.Objects.FindAll<StarWindowPlayShow>(includeInactive: true).FirstOrDefault();
        if (stars != null)
        {
            stars.HideAllStar();
            stars.ShowStar(level - 1);
        }

        Settings.SetInt(SettingsKeys.OpenLevel, level);
        Settings.Save();
        OpenLevel = level;
        LevelBonusManager.currentLevel = level;
        CurrentTarget = TargetOf(Runtime, level);

        if (menu == null) return;
        menu.SetActive(true);
        if (Runtime.Scenes.ActiveSceneName == Poplar.Game.Scenes.MapScene.Name) menu.Transform.SetSiblingIndex(MenuPlaySiblingOnMap);
    }

    /// <summary>The kind of target a level shows: the one of its mode (the top when its file names none or is missing).</summary>
    public static Target TargetOf(Poplar.Engine.Runtime.GameRuntime runtime, int level)
    {
        string? text = runtime.Resources.LoadText(creatorBall.LevelPath(level));
        if (text is null) return Target.Top;
        try { return (Target)(int)(LevelFileReader.ReadMode(text, creatorBall.LevelPath(level)) ?? ModeGame.Vertical); }
        catch (LevelLoadException) { return Target.Top; }
    }

    protected override void Awake()
    {
        Instance = this;
        if (!Settings.HasKey(SettingsKeys.Lauched)) GrantFirstLaunch(Settings);
        ReloadCounts();
        TickLifeTimer();
    }

    /// <summary>Game seconds between two looks at the lives timer: a life is due to the second, not to the frame.</summary>
    public const double LifeTimerTickSeconds = 0.2;

    private double _nextTick = double.NegativeInfinity;

    /// <summary>The local clock was moved (the system's time-change notice): the next frame looks at the timer.</summary>
    public void ClockChanged() => _nextTick = double.NegativeInfinity;

    protected override void Update()
    {
        double t = Runtime.Clock.TimeAsDouble;
        if (t < _nextTick) return;
        _nextTick = t + LifeTimerTickSeconds;
        TickLifeTimer();
    }

    /// <summary>The first-launch grant: 5 lives, 50 more gems, both volumes on.</summary>
    public static void GrantFirstLaunch(SettingsStore settings)
    {
        settings.SetInt(SettingsKeys.Lifes, FirstLaunchLifes);
        settings.SetInt(SettingsKeys.Gems, settings.GetInt(SettingsKeys.Gems, 0) + FirstLaunchGems);
        settings.SetInt(SettingsKeys.Lauched, 1);
        settings.SetFloat(SettingsKeys.Music, 1f);
        settings.SetFloat(SettingsKeys.Sound, 1f);
        settings.Save();
    }

    /// <summary>Lives; writing stores them at once.</summary>
    public int Lifes
    {
        get => Settings.GetInt(SettingsKeys.Lifes, 0);
        set => Settings.SetInt(SettingsKeys.Lifes, value);
    }

    /// <summary>Gems; writing stores them at once.</summary>
    public int Gems
    {
        get => Settings.GetInt(SettingsKeys.Gems, 0);
        set => Settings.SetInt(SettingsKeys.Gems, value);
    }

    /// <summary>Gems + n, stored and saved.</summary>
    public void AddGems(int n)
    {
        Gems += n;
        Settings.Save();
    }

    /// <summary>Plays the coins sound, gems − n, stored and saved. Callers check the balance.</summary>
    public void SpendGems(int n)
    {
        var player = SoundBase.Instance;
        if (player != null) player.PlayOneShotSound(SoundBase.Coins);
        Gems -= n;
        Settings.Save();
    }

    /// <summary>Lives + n, lowered to <see cref="MaxLifes"/> if above, stored and saved.</summary>
    public void AddLife(int n)
    {
        Lifes = Math.Min(Lifes + n, MaxLifes);
        Settings.Save();
    }

    /// <summary>Whether the player has at least <paramref name="price"/> gems: spending never starts without them.</summary>
    public bool CanAfford(int price) => Gems >= price;

    /// <summary>Buys <paramref name="count"/> boosters for <paramref name="price"/> gems when the player has them; a shortfall changes nothing.</summary>
    public bool TryBuyBoost(BoostType type, int count, int price)
    {
        if (!CanAfford(price)) return false;
        BuyBoost(type, count, price);
        return true;
    }

    /// <summary>Two lives for <paramref name="cost"/> gems when the player has them (lives may go above five this way); a shortfall changes nothing.</summary>
    public bool Buy2Lifes(int cost)
    {
        if (!CanAfford(cost)) return false;
        Lifes += BoughtLifes;
        SpendGems(cost);
        return true;
    }

    /// <summary>Lives bought at once in the life shop.</summary>
    public const int BoughtLifes = 2;

    // ---- lives-restoring timer -------------------------------------------------------------------

    private string? _sinceText;
    private DateTime? _since;

    /// <summary>The lives-restoring timer as stored.</summary>
    public LifeTimerState LifeTimerState
    {
        get
        {
            string text = Settings.GetString(SettingsKeys.DateOfExit, "");
            if (!ReferenceEquals(text, _sinceText))
            {
                _sinceText = text;
                _since = StoredTime.TryRead(text, out var t) ? t : null;
            }
            return new LifeTimerState(Lifes, _since, Settings.GetFloat(SettingsKeys.RestLifeTimer, 0f));
        }
    }

    /// <summary>The countdown to the next life, "mm:ss", or "FULL" at five lives and above.</summary>
    public string LifeCountdown => LifeTimer.Countdown(LifeTimerState, Runtime.Clock.LocalNow());

    /// <summary>Brings the lives-restoring timer up to the local clock: lives due come back, and the wait is stored.</summary>
    public void TickLifeTimer()
    {
        var before = LifeTimerState;
        var after = LifeTimer.Advance(before, Runtime.Clock.LocalNow());
        if (after == before) return;
        if (after.Lifes != before.Lifes) Lifes = after.Lifes;
        if (after.Since is { } since) Settings.SetString(SettingsKeys.DateOfExit, StoredTime.Write(since));
        else if (Settings.HasKey(SettingsKeys.DateOfExit)) Settings.DeleteKey(SettingsKeys.DateOfExit);
        Settings.SetFloat(SettingsKeys.RestLifeTimer, (float)after.Rest);
        if (after.Lifes != before.Lifes) Settings.Save();
    }

    /// <summary>The booster count as last reloaded from the store.</summary>
    public int GetBoostCount(BoostType type) =>
        _boostCounts.TryGetValue(type, out int c) ? c : Settings.GetInt(SettingsKeys.Boost(type), 0);

    /// <summary>Spends <paramref name="price"/> gems and sets the booster's stock to exactly <paramref name="count"/>.</summary>
    public void BuyBoost(BoostType type, int count, int price)
    {
        SpendGems(price);
        StoreBoost(type, count);
    }

    /// <summary>Sets the stock of a booster to exactly <paramref name="count"/>, stored and saved (its count label follows).</summary>
    public void SetBoostCount(BoostType type, int count) => StoreBoost(type, count);

    /// <summary>Uses one booster: a bubble booster goes into the launcher, the extra-moves booster adds 5 moves.</summary>
    public void UseBoost(BoostType type)
    {
        if (BoostActivated && type != BoostType.FiveBallsBoost && ActiveBoost != BoostType.None)
            Settings.SetInt(SettingsKeys.Boost(ActiveBoost), Settings.GetInt(SettingsKeys.Boost(ActiveBoost), 0) + 1);
        BoostActivated = true;
        if (type != BoostType.FiveBallsBoost)
        {
            var launcherBubble = BoosterPanel.LauncherBubble();
            if (launcherBubble != null) launcherBubble.SetBoost(type);
            ActiveBoost = type;
        }
        else
        {
            LevelData.LimitAmount = LevelData.limitAmount + FiveBallsMoves;
            LevelData.LimitAmountDisplay = LevelData.limitAmountDisplay + FiveBallsMoves;
        }
        StoreBoost(type, Settings.GetInt(SettingsKeys.Boost(type), 0) - 1);
    }

    private void StoreBoost(BoostType type, int count)
    {
        Settings.SetInt(SettingsKeys.Boost(type), count);
        TextManager.SetText(SettingsKeys.Boost(type), count.ToString(CultureInfo.InvariantCulture));
        Settings.Save();
        ReloadCounts();
    }

    private void ReloadCounts()
    {
        for (var t = BoostType.FiveBallsBoost; t < BoostType.None; t++)
            _boostCounts[t] = Settings.GetInt(SettingsKeys.Boost(t), 0);
        CountsChanged?.Invoke();
    }
}
