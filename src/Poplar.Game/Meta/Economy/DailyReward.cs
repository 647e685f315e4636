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

    /// <summary>
    /// The map's top-bar items that slide aside while the window is open (the lives, the gems, the
    /// daily button, and the levels button in the settings button's place), and where they go: for the
    /// first three only the x counts (they keep their height).
    /// </summary>
    public RectTransform? gems, heart, dailyButton, settingButton;
    public System.Numerics.Vector2 gemsMove, heartMove, dailyButtonMove, settingMove;

    /// <summary>The bar items' places when the map started, where they come back to.</summary>
    private System.Numerics.Vector2 _gemsHome, _heartHome, _dailyHome, settingButtonOrigin;
    private readonly List<Poplar.Engine.Tweening.Tween> _barTweens = new();
    private Poplar.Engine.Routines.Routine? _opening;

    /// <summary>True while the opening effect runs (the cells and buttons still growing in).</summary>
    public bool Opening { get; private set; }

    /// <summary>True while the opening effect runs or the bar items are still sliding.</summary>
    public bool Animating => Opening || _barTweens.Exists(t => !t.IsDone);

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
        if (gems != null) _gemsHome = gems.AnchoredPosition;
        if (heart != null) _heartHome = heart.AnchoredPosition;
        if (dailyButton != null) _dailyHome = dailyButton.AnchoredPosition;
        if (settingButton != null) settingButtonOrigin = settingButton.AnchoredPosition;
        // The cells and buttons start at a scale of nothing: the opening effect grows them in.
        foreach (var cell in dailyDetails) cell.Transform.LocalScale = Hidden;
        if (btnCollect != null) btnCollect.Transform.LocalScale = Hidden;
        if (btnCollectDouble != null) btnCollectDouble.Transform.LocalScale = Hidden;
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
        if (_wasShowing && !showing) Closed();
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
        _wasShowing = true;
        if (_opening != null) StopRoutine(_opening);
        Opening = true;
        ShowCells();
        ShowTexts();
        _opening = StartRoutine(OpeningEffect());
    }

    /// <summary>Seconds the bar items take to slide, and the wait after they start.</summary>
    public const float BarSlideSeconds = 0.5f, BarSlidePause = 0.22f;

    /// <summary>Seconds a cell takes to grow in, and the pause after each group of three.</summary>
    public const float CellGrowSeconds = 0.2f, CellGroupPause = 0.1f;

    /// <summary>Seconds the collect button takes to slide to its place, the pause after, and the buttons' growing in.</summary>
    public const float CollectSlideSeconds = 0.2f, CollectSlidePause = 0.1f, ButtonGrowSeconds = 0.2f;

    private static readonly System.Numerics.Vector3 Hidden = new(0.01f, 0.01f, 1f);

    /// <summary>
    /// The opening effect: the top-bar items slide aside, the day cells grow in three by three, the
    /// collect button slides to its place (beside the collect-twice button when an advert is ready,
    /// alone in the middle otherwise) and both buttons grow in.
    /// </summary>
    private IEnumerator OpeningEffect()
    {
        Opening = true;
        foreach (var cell in dailyDetails)
        {
            Runtime.Tweens.StopAll(cell.Transform);
            cell.Transform.LocalScale = Hidden;
        }
        foreach (var b in (Image?[])[btnCollect, btnCollectDouble])
            if (b != null)
            {
                Runtime.Tweens.StopAll(b.Transform);
                b.Transform.LocalScale = Hidden;
            }
        // The collect button sets out from the middle, and moves aside only for the collect-twice button.
        if (collectPositions.Rect is { } start) start.AnchoredPosition = collectPositions.Alone;
        SlideBar(aside: true);
        yield return Poplar.Engine.Routines.Wait.Seconds(BarSlidePause);

        for (int i = 0; i < dailyDetails.Length; i++)
        {
            Runtime.Tweens.ScaleTo(dailyDetails[i].Transform, System.Numerics.Vector3.One, CellGrowSeconds, Poplar.Engine.Tweening.Ease.OutBack);
            if (i % 3 == 2 || i == dailyDetails.Length - 1) yield return Poplar.Engine.Routines.Wait.Seconds(CellGroupPause);
        }

        bool twice = AdvertReady;
        if (btnCollectDouble != null) btnCollectDouble.SceneObject.SetActive(twice);
        if (collectPositions.Rect is { } rect)
        {
            var from = rect.AnchoredPosition;
            var to = twice ? collectPositions.Beside : collectPositions.Alone;
            Runtime.Tweens.ValueTo(0f, 1f, CollectSlideSeconds,
                t => rect.AnchoredPosition = System.Numerics.Vector2.Lerp(from, to, t), Poplar.Engine.Tweening.Ease.OutQuad);
        }
        yield return Poplar.Engine.Routines.Wait.Seconds(CollectSlidePause);

        foreach (var b in (Image?[])[btnCollect, btnCollectDouble])
            if (b != null) Runtime.Tweens.ScaleTo(b.Transform, System.Numerics.Vector3.One, ButtonGrowSeconds, Poplar.Engine.Tweening.Ease.OutBack);
        yield return Poplar.Engine.Routines.Wait.Seconds(ButtonGrowSeconds);
        Opening = false;
        _opening = null;
    }

    /// <summary>Slides the top-bar items aside (keeping their heights) or back to their places.</summary>
    private void SlideBar(bool aside)
    {
        foreach (var t in _barTweens) t.Stop();
        _barTweens.Clear();
        Slide(heart, aside ? new(heartMove.X, _heartHome.Y) : _heartHome);
        Slide(gems, aside ? new(gemsMove.X, _gemsHome.Y) : _gemsHome);
        Slide(dailyButton, aside ? new(dailyButtonMove.X, _dailyHome.Y) : _dailyHome);
        Slide(settingButton, aside ? settingMove : settingButtonOrigin);
    }

    private void Slide(RectTransform? rect, System.Numerics.Vector2 to)
    {
        if (rect == null) return;
        var from = rect.AnchoredPosition;
        if (from == to) return;
        _barTweens.Add(Runtime.Tweens.ValueTo(0f, 1f, BarSlideSeconds,
            t => rect.AnchoredPosition = System.Numerics.Vector2.Lerp(from, to, t), Poplar.Engine.Tweening.Ease.OutQuad));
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
        _wasShowing = false;
        Closed();
    }

    /// <summary>
    /// The window went away (its close button or the back key): the opening effect stops, the cells
    /// and buttons shrink back for the next opening, the bar items slide home, and after the first
    /// unlock the level-start window opens a moment later.
    /// </summary>
    private void Closed()
    {
        if (_opening != null) StopRoutine(_opening);
        _opening = null;
        Opening = false;
        foreach (var cell in dailyDetails)
        {
            Runtime.Tweens.StopAll(cell.Transform);
            cell.Transform.LocalScale = Hidden;
        }
        foreach (var b in (Image?[])[btnCollect, btnCollectDouble])
            if (b != null)
            {
                Runtime.Tweens.StopAll(b.Transform);
                b.Transform.LocalScale = Hidden;
            }
        SlideBar(aside: false);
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
            // (The opening effect places them itself; after it, a change of readiness moves them at once.)
            bool show = AdvertReady;
            if (!Opening)
            {
                if (btnCollectDouble.SceneObject.ActiveSelf != show) btnCollectDouble.SceneObject.SetActive(show);
                if (collectPositions.Rect != null) collectPositions.Rect.AnchoredPosition = show ? collectPositions.Beside : collectPositions.Alone;
            }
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
