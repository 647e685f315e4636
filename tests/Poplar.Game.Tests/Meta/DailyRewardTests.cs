/*
 * Tests the daily reward calendar by running the map scene on a headless host whose clock, saved
 * settings and advert hook the test controls. The constructor prepares the game, then seeds a
 * player with no gems and a gift already due. Each test opens the calendar, directly or through a
 * helper that waits for the opening effect to end, then presses its buttons and checks positions,
 * scales or the gem balance. An advert request is only recorded, so a test plays the advert's part
 * by calling the completion method itself.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Game.Meta;
using Poplar.Game.Play;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Meta;

/// <summary>The daily calendar on the scene "map" with a rewarded advert ready: the collect-twice button and its grant.</summary>
public sealed class DailyRewardTests : IDisposable
{
    private readonly HeadlessHost _host = new(strictErrors: true);
    private readonly List<RewardedAdsType> _asked = new();
    /// <summary>
    /// The game's clock reads this field, so assigning it in the middle of a test moves the game's
    /// local time.
    /// </summary>
    private DateTime _now = new(2027, 1, 3, 10, 0, 0);

    private sealed class ReadyAdverts : IAdvertHook
    {
        public void OnStateChanging(GameState state) { }
        public bool RewardedVideoReady => true;
    }

    public DailyRewardTests()
    {
        GameBoot.Prepare(_host.Runtime);
        // The lambda reads the field at each call, so later changes to it are seen; a copied value
        // would freeze the clock.
        _host.Runtime.Clock.LocalNow = () => _now;
        var context = GameContext.For(_host.Runtime);
        context.AdvertHook = new ReadyAdverts();
        context.RewardedAdvertRequested = _asked.Add;
        var s = _host.Settings;
        s.SetInt(SettingsKeys.Lauched, 1);
        // Starting from zero lets the tests read the balance as the total paid out.
        s.SetInt(SettingsKeys.Gems, 0);
        s.SetInt(SettingsKeys.LevelStars(3), 1);
        s.SetInt(SettingsKeys.FirstLoginApp, 1);
        // The tests compute the expected gift with GiftOf(6), so this number and theirs must
        // change together.
        s.SetInt(SettingsKeys.DayReward, 6);
        // The next gift came due at 09:00 and the clock says 10:00, so it can be collected at
        // once.
        s.SetString(SettingsKeys.TimeNextDay, StoredTime.Write(_now.AddHours(-1)));
    }

    public void Dispose() => _host.Dispose();

    private DailyReward OpenMap()
    {
        _host.LoadScene(MapScene.Name);
        _host.Step(2);
        var daily = GameContext.For(_host.Runtime).DailyReward!;
        daily.OpenDailyBonus();
        _host.Step();
        // The limit of 200 steps makes an effect that never ends fail the assertion below instead
        // of hanging the run.
        for (int i = 0; i < 200 && daily.Animating; i++) _host.Step();
        Assert.False(daily.Animating);
        return daily;
    }

    private static System.Numerics.Vector2 At(RectTransform? r) => r!.AnchoredPosition;

    [Fact]
    public void Opening_slides_the_bar_aside_grows_the_cells_in_threes_then_the_buttons_and_closing_slides_it_back()
    {
        _host.LoadScene(MapScene.Name);
        _host.Step(2);
        var daily = GameContext.For(_host.Runtime).DailyReward!;
        // Resting positions are taken before opening, as the closing check compares all four with
        // them exactly.
        var home = (Heart: At(daily.heart), Gems: At(daily.gems), Daily: At(daily.dailyButton), Levels: At(daily.settingButton));
        float Scale(Poplar.Engine.Scene.Component c) => c.Transform.LocalScale.X;

        daily.OpenDailyBonus();
        _host.Step();
        Assert.True(daily.Opening);
        Assert.All(daily.dailyDetails, c => Assert.True(Scale(c) < 0.1f));
        Assert.True(Scale(daily.btnCollect!) < 0.1f);

        // A little under 0.3 s in: the bar is on its way, the first three cells are growing, the rest still hidden.
        _host.RunFor(0.27f);
        Assert.True(At(daily.heart).X < home.Heart.X && At(daily.dailyButton).X > home.Daily.X);
        Assert.True(Scale(daily.dailyDetails[0]) > 0.1f);
        Assert.True(Scale(daily.dailyDetails[3]) < 0.1f);
        Assert.True(Scale(daily.btnCollect!) < 0.1f);

        _host.RunFor(1.2f);
        Assert.False(daily.Animating);
        // The heart, gems and daily button slide along X only and keep their own Y, while the
        // setting button must match its target on both axes.
        Assert.Equal(new System.Numerics.Vector2(daily.heartMove.X, home.Heart.Y), At(daily.heart));
        Assert.Equal(new System.Numerics.Vector2(daily.gemsMove.X, home.Gems.Y), At(daily.gems));
        Assert.Equal(new System.Numerics.Vector2(daily.dailyButtonMove.X, home.Daily.Y), At(daily.dailyButton));
        Assert.Equal(daily.settingMove, At(daily.settingButton));
        Assert.All(daily.dailyDetails, c => Assert.Equal(1f, Scale(c), 3));
        Assert.Equal(1f, Scale(daily.btnCollect!), 3);
        Assert.Equal(1f, Scale(daily.btnCollectDouble!), 3);
        Assert.Equal(EconomyWindows.Layout.CollectWithDoublePosition, At(daily.btnCollect!.GetComponent<RectTransform>()));

        daily.OnClosePressed();
        _host.RunFor(0.6f);
        Assert.False(daily.WindowShowing);
        Assert.Equal(home, (At(daily.heart), At(daily.gems), At(daily.dailyButton), At(daily.settingButton)));

        // Opened again, the effect plays again from the start.
        daily.OpenDailyBonus();
        _host.Step();
        // The first opening left this cell at full scale, so a tiny scale after one step shows
        // that it was reset.
        Assert.True(Scale(daily.dailyDetails[8]) < 0.1f);
    }

    private int Gems => _host.Settings.GetInt(SettingsKeys.Gems);

    [Fact]
    public void With_an_advert_ready_the_collect_twice_button_shows_and_the_collect_button_moves_aside()
    {
        var daily = OpenMap();
        Assert.True(daily.btnCollectDouble!.SceneObject.ActiveSelf);
        Assert.Equal(EconomyWindows.Layout.CollectWithDoublePosition, daily.btnCollect!.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void Collecting_twice_after_the_plain_gift_pays_the_rest_and_restarts_the_wait()
    {
        var daily = OpenMap();
        int g = DailyCalendar.GiftOf(6);
        daily.OnDailyRewardPressed();
        Assert.Equal(g, Gems);

        // Moving from 10:00 to 13:00 tells the two waits apart: one restarted by the second
        // collection ends at 13:00 the next day, one left from the plain gift would end at 10:00.
        _now = _now.AddHours(3);
        daily.OnDailyDoubleRewardPressed();
        // Nothing is granted until the advert completes.
        Assert.Equal([RewardedAdsType.GetDailyBonus], _asked);
        Assert.Equal(g, Gems);
        daily.OnDailyBonusAdvertCompleted();
        // The plain gift paid g, so the advert adds one more g, for 2g and not 3g.
        Assert.Equal(2 * g, Gems);
        Assert.Equal(1, _host.Settings.GetInt(SettingsKeys.GetRewardDouble));
        Assert.True(StoredTime.TryRead(_host.Settings.GetString(SettingsKeys.TimeNextDay), out var next));
        Assert.Equal(_now.AddDays(1), next);

        // Neither button pays again the same day, nor does a second advert.
        daily.OnDailyRewardPressed();
        daily.OnDailyDoubleRewardPressed();
        // Completion is called here with no new request behind it, and must still leave the
        // balance at 2g.
        daily.OnDailyBonusAdvertCompleted();
        Assert.Equal(2 * g, Gems);
        Assert.Single(_asked);
    }

    [Fact]
    public void Collecting_twice_first_pays_twice_the_gift_and_the_plain_button_then_refuses()
    {
        var daily = OpenMap();
        int g = DailyCalendar.GiftOf(6);
        daily.OnDailyDoubleRewardPressed();
        // With no plain gift taken before, this single completion pays the whole 2g.
        daily.OnDailyBonusAdvertCompleted();
        Assert.Equal(2 * g, Gems);
        daily.OnDailyRewardPressed();
        Assert.Equal(2 * g, Gems);
    }
}
