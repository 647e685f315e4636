using System.Collections;
using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Engine.Storage;
using Poplar.Game.Play;

namespace Poplar.Game.Meta;

/// <summary>Where the daily calendar is kept in the settings store.</summary>
public static class DailyStore
{
    /// <summary>
    /// Reads the calendar. A "TimeNextDay" that cannot be read (damaged, or written in a form this
    /// machine does not know) counts as "the next day may start now" and is rewritten as
    /// <paramref name="now"/>: the day index and today's marks are kept, so no calendar day is lost.
    /// </summary>
    public static DailyState Load(SettingsStore settings, DateTime now)
    {
        DateTime? next = null;
        string text = settings.GetString(SettingsKeys.TimeNextDay, "");
        if (StoredTime.TryRead(text, out var t)) next = t;
        else if (settings.HasKey(SettingsKeys.TimeNextDay))
        {
            next = now;
            settings.SetString(SettingsKeys.TimeNextDay, StoredTime.Write(now));
        }
        int day = settings.GetInt(SettingsKeys.DayReward, 0);
        return new DailyState(DailyCalendar.ValidDay(day), settings.GetInt(SettingsKeys.GetReward, 0) == 1,
            settings.GetInt(SettingsKeys.GetRewardDouble, 0) == 1, next);
    }

    public static void Save(SettingsStore settings, DailyState s)
    {
        settings.SetInt(SettingsKeys.DayReward, s.Day);
        settings.SetInt(SettingsKeys.GetReward, s.Got ? 1 : 0);
        settings.SetInt(SettingsKeys.GetRewardDouble, s.GotDouble ? 1 : 0);
        if (s.NextDay is { } next) settings.SetString(SettingsKeys.TimeNextDay, StoredTime.Write(next));
        settings.Save();
    }
}

/// <summary>One day cell of the calendar window.</summary>
public sealed class DailyDetail : Component
{
    public Label? txtDay, txtReward;
    public Image? board;
    public SceneObject? highLight, check;

    public void Initialized(int day, int reward)
    {
        if (txtDay != null) txtDay.Text = "DAY " + (day + 1).ToString(CultureInfo.InvariantCulture);
        if (txtReward != null) txtReward.Text = reward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Marks the day as received (checked) or not.</summary>
    public void SetBoardReceived(bool received)
    {
        if (check != null) check.SetActive(received);
        if (board != null) board.Color = received ? DailyLooks.ReceivedColour : DailyLooks.CellColour;
    }

    public void VisibleHighLight(bool shown)
    {
        if (highLight != null) highLight.SetActive(shown);
    }
}

/// <summary>The gem burst of a collected gift: the gem swells and fades, then hides itself.</summary>
public sealed class GemBurst : Component
{
    public const float Seconds = 0.8f, StartScale = 0.4f, EndScale = 1.5f;

    private Image? _image;
    private double _start;

    protected override void OnEnable()
    {
        _image = GetComponent<Image>();
        _start = Runtime.Clock.TimeAsDouble;
        Show(0f);
    }

    protected override void Update()
    {
        float t = (float)((Runtime.Clock.TimeAsDouble - _start) / Seconds);
        if (t >= 1f)
        {
            SceneObject.SetActive(false);
            return;
        }
        Show(t);
    }

    private void Show(float t)
    {
        float s = StartScale + (EndScale - StartScale) * t;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        if (_image != null)
        {
            var c = _image.Color;
            _image.Color = new Poplar.Engine.Drawing.Rgba(c.R, c.G, c.B, (byte)(255 * (1f - t)));
        }
    }
}

/// <summary>Colours of the calendar's cells and buttons.</summary>
public static class DailyLooks
{
    public static readonly Poplar.Engine.Drawing.Rgba CellColour = new(255, 255, 255), ReceivedColour = new(150, 200, 150);
    public static readonly Poplar.Engine.Drawing.Rgba ButtonOn = new(255, 255, 255), ButtonOff = new(140, 140, 150);
}

/// <summary>
/// The daily calendar of the map: nine day cells, a gem gift a day, the window with its collect
/// buttons and countdown, and the map button with its own countdown. Locked until level 3 has been
/// won; the first time it unlocks the window opens by itself with the first gift ready.
/// </summary>
public sealed class DailyReward : Component
{
    public static DailyReward? instance
    {
        get => GameContext.Current.DailyReward;
        set => GameContext.Current.DailyReward = value;
    }

    /// <summary>Wait after closing the first-unlock window before the level-start window opens.</summary>
    public const float OpenPlayDelay = 0.4f;

    public SceneObject? dailyScene, buttonDailyBonus;
    public Label? txtUpdateTime, txtRemainTimeInMenu;
    public Image? btnCollect, btnCollectDouble;
    public SceneObject? effect_gold;
    public DailyDetail[] dailyDetails = [];

    /// <summary>Where the collect button stands alone, where it stands beside the collect-twice button, and its rectangle.</summary>
    public (System.Numerics.Vector2 Alone, System.Numerics.Vector2 Beside, RectTransform? Rect) collectPositions;
    public AutoOpenWindowPlay? autoOpen;

    public int currentLevel;
    public int starLevel3;
    public bool openWindowPlay;

    private DailyState _state;
    private bool _wasShowing;

    public DailyState State => _state;

    public bool Unlocked => DailyCalendar.IsUnlocked(starLevel3);

    public bool pressCollect => _state.Got;

    public bool pressCollectDouble => _state.GotDouble;

    public int dayReward => _state.Day;

    public bool WindowShowing => dailyScene != null && dailyScene.ActiveInHierarchy;

    private DateTime Now => Runtime.Clock.LocalNow();

    protected override void Awake() => instance = this;

    /// <summary>Reads the calendar when the map starts: its day, today's marks, the lock, and the first unlock.</summary>
    protected override void Start()
    {
        var settings = Runtime.Settings;
        currentLevel = settings.GetInt(SettingsKeys.OpenLevel, 0);
        starLevel3 = settings.GetInt(SettingsKeys.LevelStars(DailyCalendar.UnlockLevel), 0);
        if (buttonDailyBonus != null) buttonDailyBonus.SetActive(true);
        for (int i = 0; i < dailyDetails.Length && i < DailyCalendar.Days; i++) dailyDetails[i].Initialized(i, DailyCalendar.GiftOf(i));
        _state = DailyStore.Load(settings, Now);
        if (Unlocked)
        {
            if (settings.GetInt(SettingsKeys.FirstLoginApp, 0) == 0) FirstUnlock();
            else Advance();
        }
        ShowCells();
        ShowTexts();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameContext.For(Runtime).DailyReward, this)) GameContext.For(Runtime).DailyReward = null;
    }

    /// <summary>The first unlock: the first gift is available at once and the window opens by itself.</summary>
    private void FirstUnlock()
    {
        var settings = Runtime.Settings;
        var now = Now;
        settings.SetInt(SettingsKeys.FirstLoginApp, 1);
        settings.SetString(SettingsKeys.TimeGetReward, StoredTime.Write(now));
        _state = new DailyState(0, false, false, now);
        DailyStore.Save(settings, _state);
        openWindowPlay = true;
        if (autoOpen != null) autoOpen.PreventAutoOpen();
        OpenDailyBonus();
    }

    protected override void Update()
    {
        if (Unlocked) Advance();
        bool showing = WindowShowing;
        // Closed another way than its button (the back key): the same as closing it.
        if (_wasShowing && !showing && openWindowPlay) OnClosePressed();
        _wasShowing = showing;
        if (showing) ShowCells();
        ShowTexts();
    }

    private void Advance()
    {
        var next = DailyCalendar.Advance(_state, Now);
        if (next == _state) return;
        _state = next;
        DailyStore.Save(Runtime.Settings, _state);
        ShowCells();
    }

    /// <summary>Opens the window (the map's daily button).</summary>
    public void OpenDailyBonus()
    {
        if (dailyScene == null) return;
        dailyScene.SetActive(true);
        dailyScene.Transform.SetAsLastSibling();
        ShowCells();
        ShowTexts();
        StartRoutine(CellsAppear());
    }

    /// <summary>Seconds a cell takes to grow in, and the pause after each group of three.</summary>
    public const float CellGrowSeconds = 0.2f, CellGroupPause = 0.1f;

    /// <summary>The opening effect: the day cells grow in, three by three.</summary>
    private IEnumerator CellsAppear()
    {
        foreach (var cell in dailyDetails) cell.Transform.LocalScale = new System.Numerics.Vector3(0.01f, 0.01f, 1f);
        for (int i = 0; i < dailyDetails.Length; i++)
        {
            Runtime.Tweens.ScaleTo(dailyDetails[i].Transform, System.Numerics.Vector3.One, CellGrowSeconds, Poplar.Engine.Tweening.Ease.OutBack);
            if (i % 3 == 2) yield return Poplar.Engine.Routines.Wait.Seconds(CellGroupPause);
        }
    }

    /// <summary>The gems of the current day.</summary>
    public int GetReward()
    {
        int gems = DailyCalendar.GiftOf(_state.Day);
        Runtime.Log.Debug("Reward " + gems.ToString(CultureInfo.InvariantCulture));
        return gems;
    }

    /// <summary>The collect button: the day's gift, once a day.</summary>
    public void OnDailyRewardPressed()
    {
        var result = DailyCalendar.Collect(_state, Unlocked, Now);
        if (result is not { } r) return;
        Grant(r.Gems, r.After);
    }

    /// <summary>The collect-twice button: asks for a rewarded advert; the doubled gift comes when it completes.</summary>
    public void OnDailyDoubleRewardPressed()
    {
        if (!DailyCalendar.CanCollectDouble(_state, Unlocked) || !AdvertReady) return;
        GameContext.For(Runtime).RewardedAdvertRequested?.Invoke(RewardedAdsType.GetDailyBonus);
    }

    /// <summary>A rewarded advert of kind <see cref="RewardedAdsType.GetDailyBonus"/> completed: the doubled gift.</summary>
    public void OnDailyBonusAdvertCompleted()
    {
        var result = DailyCalendar.CollectDouble(_state, Unlocked, Now);
        if (result is not { } r) return;
        Grant(r.Gems, r.After);
    }

    private void Grant(int gems, DailyState after)
    {
        var inventory = PlayerInventory.Instance;
        _state = after;
        DailyStore.Save(Runtime.Settings, _state);
        if (inventory != null) inventory.AddGems(gems);
        else
        {
            Runtime.Settings.SetInt(SettingsKeys.Gems, Runtime.Settings.GetInt(SettingsKeys.Gems, 0) + gems);
            Runtime.Settings.Save();
        }
        OffDailyScene();
    }

    /// <summary>Marks the collected cell and plays the gem burst.</summary>
    public void OffDailyScene()
    {
        ShowCells();
        if (effect_gold != null)
        {
            effect_gold.SetActive(false);
            effect_gold.SetActive(true);
        }
    }

    /// <summary>The close button: hides the window; after the first unlock, the level-start window opens a moment later.</summary>
    public void OnClosePressed()
    {
        if (dailyScene != null) dailyScene.SetActive(false);
        if (!openWindowPlay) return;
        openWindowPlay = false;
        StartRoutine(OpenPlayLater());
    }

    private IEnumerator OpenPlayLater()
    {
        yield return Poplar.Engine.Routines.Wait.Seconds(OpenPlayDelay);
        if (autoOpen != null)
        {
            autoOpen.currentLevel = Math.Max(1, Runtime.Settings.GetInt(SettingsKeys.OpenLevel, 1));
            autoOpen.ManualOpenWindowPlay();
        }
    }

    /// <summary>Whether a rewarded advert could be shown now (the collect-twice button shows only then).</summary>
    public bool AdvertReady => GamePlay.AdvertHook.RewardedVideoReady && GameContext.For(Runtime).RewardedAdvertRequested != null;

    private void ShowCells()
    {
        for (int i = 0; i < dailyDetails.Length; i++)
        {
            var cell = dailyDetails[i];
            bool received = i < _state.Day || (i == _state.Day && _state.Collected);
            cell.SetBoardReceived(received);
            cell.VisibleHighLight(Unlocked && i == _state.Day && !_state.Collected);
        }
        if (btnCollect != null)
        {
            bool can = DailyCalendar.CanCollect(_state, Unlocked);
            // The buttons stay pressable and only dim: a press that is refused does nothing.
            btnCollect.Color = can ? DailyLooks.ButtonOn : DailyLooks.ButtonOff;
        }
        if (btnCollectDouble != null)
        {
            bool can = DailyCalendar.CanCollectDouble(_state, Unlocked);
            btnCollectDouble.Color = can ? DailyLooks.ButtonOn : DailyLooks.ButtonOff;
            // The collect-twice button shows only while a rewarded advert is ready; the collect button
            // then moves aside for it.
            bool show = AdvertReady;
            if (btnCollectDouble.SceneObject.ActiveSelf != show) btnCollectDouble.SceneObject.SetActive(show);
            if (collectPositions.Rect != null) collectPositions.Rect.AnchoredPosition = show ? collectPositions.Beside : collectPositions.Alone;
        }
    }

    private string? _menuText, _windowText;

    private void ShowTexts()
    {
        var now = Now;
        string menu = Unlocked ? DailyCalendar.Clock(DailyCalendar.Left(_state, now)) : "LOCKED";
        string window = DailyCalendar.WindowText(_state, Unlocked, now);
        if (txtRemainTimeInMenu != null && menu != _menuText)
        {
            txtRemainTimeInMenu.Text = _menuText = menu;
            // The map button is dimmed while the calendar is locked.
            var image = buttonDailyBonus != null ? buttonDailyBonus.GetComponent<Image>() : null;
            if (image != null) image.Color = Unlocked ? DailyLooks.ButtonOn : DailyLooks.ButtonOff;
        }
        if (txtUpdateTime != null && window != _windowText) txtUpdateTime.Text = _windowText = window;
    }
}
