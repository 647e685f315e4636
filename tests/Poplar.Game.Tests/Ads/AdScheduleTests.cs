/*
 * Checks which adverts AdSchedule.Due picks for a game status and a number of levels started, and
 * that changing GameStatus acts on those picks. The schedule tests call Due directly with small
 * rule lists. The last two build a PlayScene, enter its runtime, put the rules into the
 * GameContext and install Adverts before they change the status. RecordingService takes the place
 * of an advert service and lists each request for comparison.
 */
using Poplar.Game.Ads;
using Poplar.Game.Play;
using Poplar.Game.Tests.PlayController;

namespace Poplar.Game.Tests.Ads;

public sealed class AdScheduleTests
{
    /// <summary>
    /// A rule is a status, an advert type and an interval in levels. The Win rule fires at counts 2
    /// and 4 but not at 1 or 3; the GameOver rule fires at every count tested from 1 up, but not at
    /// 0, although 0 is a multiple of 1.
    /// </summary>
    private static readonly AdEvents[] WinVideoEvery2AndGameOverInterstitial =
        [new(GameState.Win, AdType.VideoNetworkVideo, 2), new(GameState.GameOver, AdType.DisplayNetworkInterstitial, 1)];

    public static TheoryData<GameState, int, AdType[]> Example => new()
    {
        // The first start ends in a loss: the interstitial; the second is won: the video.
        { GameState.GameOver, 1, [AdType.DisplayNetworkInterstitial] },
        { GameState.Win, 2, [AdType.VideoNetworkVideo] },
        { GameState.Win, 1, [] },
        { GameState.Win, 3, [] },
        { GameState.Win, 4, [AdType.VideoNetworkVideo] },
        { GameState.GameOver, 7, [AdType.DisplayNetworkInterstitial] },
        // No level started yet, or a status no rule names.
        { GameState.GameOver, 0, [] },
        { GameState.Pause, 2, [] },
    };

    [Theory]
    [MemberData(nameof(Example))]
    public void Rules_fire_on_their_status_every_nth_level_start(GameState status, int levelsCounted, AdType[] expected)
    {
        Assert.Equal(expected, AdSchedule.Due(WinVideoEvery2AndGameOverInterstitial, status, levelsCounted));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_rule_every_zero_or_fewer_levels_never_fires_and_is_not_logged(int every)
    {
        var log = new List<string>();
        // An integer remainder by zero throws, so an interval of 0 has to be ruled out before any
        // division. Count 0 is included as well.
        for (int c = 0; c <= 12; c++)
            Assert.Empty(AdSchedule.Due([new AdEvents(GameState.Win, AdType.DisplayNetworkInterstitial, every)], GameState.Win, c, log.Add));
        Assert.Empty(log);
    }

    [Fact]
    public void Several_rules_for_one_status_all_fire_in_list_order_each_logged()
    {
        var log = new List<string>();
        AdEvents[] rules = [new(GameState.Win, AdType.VideoNetworkVideo, 3), new(GameState.Win, AdType.DisplayNetworkInterstitial, 1), new(GameState.Win, AdType.VideoNetworkVideo, 2)];
        // Six is a multiple of 3, 1 and 2, so all three rules are due, and the video appears twice
        // because equal types are not merged. Each log line is the count, a tab and the rule's
        // interval.
        Assert.Equal([AdType.VideoNetworkVideo, AdType.DisplayNetworkInterstitial, AdType.VideoNetworkVideo], AdSchedule.Due(rules, GameState.Win, 6, log.Add));
        Assert.Equal(["6\t3", "6\t1", "6\t2"], log);
    }

    /// <summary>An advert service that shows nothing and writes down what it was asked.</summary>
    internal sealed class RecordingService : IAdvertService
    {
        /// <summary>
        /// Drives both readiness answers, the return value of ShowInterstitial and whether a
        /// rewarded advert can succeed.
        /// </summary>
        public bool Ready = true;
        public AdResult Result = AdResult.Completed;
        public readonly List<string> Asked = new();
        public Action<AdResult>? Open;
        public bool Hold;
        public bool RewardedReady(bool videoOnly = false) => Ready;
        public bool InterstitialReady(AdType type) => Ready;
        public bool ShowInterstitial(AdType type) { Asked.Add(type.ToString()); return Ready; }
        /// <summary>
        /// With Hold set, the callback is parked in Open for a test to call later, whatever Ready
        /// says. Otherwise it runs before this method returns, with Result when ready and Failed
        /// when not.
        /// </summary>
        public void ShowRewarded(bool videoOnly, Action<AdResult> done)
        {
            Asked.Add(videoOnly ? "rewarded video only" : "rewarded");
            if (Hold) Open = done;
            else done(Ready ? Result : AdResult.Failed);
        }
        public void SetBanner(bool show) => Asked.Add(show ? "banner on" : "banner off");
        public bool BannerShowing => false;
    }

    [Fact]
    public void The_status_setter_consults_the_schedule_once_per_change_and_not_for_the_same_status_again()
    {
        using var scene = new PlayScene();
        var rt = scene.Host.Runtime;
        using var current = rt.Enter();
        var service = new RecordingService();
        var game = GameContext.For(rt);
        game.AdConfig = new LevelEditorBase { adsEvents = [.. WinVideoEvery2AndGameOverInterstitial] };
        Adverts.Install(rt, service);
        scene.Host.Step();
        game.LevelsCounted = 1;
        scene.State.GameStatus = GameState.GameOver;
        // Assigning the status it already has is not a change, so the service is asked once, not
        // twice.
        scene.State.GameStatus = GameState.GameOver;
        Assert.Equal(["DisplayNetworkInterstitial"], service.Asked);
        Assert.Equal(["DisplayNetworkInterstitial"], game.AdvertsShown);

        // Brings the count to 2, where the Win rule is due; at 1 the win would ask for nothing.
        game.LevelsCounted = 2;
        scene.State.GameStatus = GameState.Win;
        scene.State.GameStatus = GameState.Win;
        Assert.Equal(["DisplayNetworkInterstitial", "VideoNetworkVideo"], service.Asked);
    }

    [Fact]
    public void With_no_advert_service_a_status_change_shows_nothing()
    {
        using var scene = new PlayScene();
        var rt = scene.Host.Runtime;
        using var current = rt.Enter();
        var game = GameContext.For(rt);
        // The rule is due at count 1, so the empty list below comes from having no service, not
        // from the schedule. With house adverts off and none passed to Install, AdvertService
        // stays null.
        game.AdConfig = new LevelEditorBase { houseAdverts = false, adsEvents = [new(GameState.GameOver, AdType.DisplayNetworkInterstitial, 1)] };
        Adverts.Install(rt);
        game.LevelsCounted = 1;
        scene.State.GameStatus = GameState.GameOver;
        Assert.Null(game.AdvertService);
        Assert.Empty(game.AdvertsShown);
        // The hook must answer false without a service rather than fail on the null.
        Assert.False(GamePlay.AdvertHook.RewardedVideoReady);
    }
}
