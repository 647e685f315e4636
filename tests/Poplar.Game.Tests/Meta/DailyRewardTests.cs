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
    private DateTime _now = new(2027, 1, 3, 10, 0, 0);

    private sealed class ReadyAdverts : IAdvertHook
    {
        public void OnStateChanging(GameState state) { }
        public bool RewardedVideoReady => true;
    }

    public DailyRewardTests()
    {
        GameBoot.Prepare(_host.Runtime);
        _host.Runtime.Clock.LocalNow = () => _now;
        var context = GameContext.For(_host.Runtime);
        context.AdvertHook = new ReadyAdverts();
        context.RewardedAdvertRequested = _asked.Add;
        var s = _host.Settings;
        s.SetInt(SettingsKeys.Lauched, 1);
        s.SetInt(SettingsKeys.Gems, 0);
        s.SetInt(SettingsKeys.LevelStars(3), 1);
        s.SetInt(SettingsKeys.FirstLoginApp, 1);
        s.SetInt(SettingsKeys.DayReward, 6);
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
        return daily;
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

        _now = _now.AddHours(3);
        daily.OnDailyDoubleRewardPressed();
        // Nothing is granted until the advert completes.
        Assert.Equal([RewardedAdsType.GetDailyBonus], _asked);
        Assert.Equal(g, Gems);
        daily.OnDailyBonusAdvertCompleted();
        Assert.Equal(2 * g, Gems);
        Assert.Equal(1, _host.Settings.GetInt(SettingsKeys.GetRewardDouble));
        Assert.True(StoredTime.TryRead(_host.Settings.GetString(SettingsKeys.TimeNextDay), out var next));
        Assert.Equal(_now.AddDays(1), next);

        // Neither button pays again the same day, nor does a second advert.
        daily.OnDailyRewardPressed();
        daily.OnDailyDoubleRewardPressed();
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
        daily.OnDailyBonusAdvertCompleted();
        Assert.Equal(2 * g, Gems);
        daily.OnDailyRewardPressed();
        Assert.Equal(2 * g, Gems);
    }
}
