using Poplar.Engine.Runtime;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Ads;

/// <summary>
/// Where the game meets its advert service: the interstitial schedule told about every status change,
/// the rewarded readiness test, and the rewarded request whose grant comes only when the advert
/// completes.
/// </summary>
public static class Adverts
{
    /// <summary>The pending rewarded kind of the current game.</summary>
    public static RewardedAdsType PendingReward { get => GameContext.Current.PendingReward; set => GameContext.Current.PendingReward = value; }

    /// <summary>
    /// Sets the game's advert service up from its configuration: the house adverts (unless switched
    /// off), the status hook with the schedule, and the rewarded request of the shops and the calendar.
    /// </summary>
    public static void Install(GameRuntime runtime, IAdvertService? service = null)
    {
        var game = GameContext.For(runtime);
        var config = game.AdConfig;
        service ??= config.houseAdverts ? new HouseAdverts(runtime) : null;
        game.AdvertService = service;
        if (service is null)
        {
            game.AdvertHook = NoAdverts.Instance;
            game.RewardedAdvertRequested = null;
            return;
        }
        game.AdvertHook = new ScheduleHook(runtime);
        game.RewardedAdvertRequested = kind => Request(runtime, kind, videoOnly: false);
        if (config.banner) service.SetBanner(true);
        if (service is HouseAdverts house) runtime.Scenes.SceneLoaded += _ => house.SceneLoaded();
    }

    /// <summary>Leaving the level-complete window: the banner may show again (when it is switched on).</summary>
    public static void BannerMayShowAgain(GameRuntime runtime)
    {
        var game = GameContext.For(runtime);
        if (game.AdvertService is { } service && game.AdConfig.banner) service.SetBanner(true);
    }

    /// <summary>Whether a rewarded advert could be shown now.</summary>
    public static bool RewardedReady(GameRuntime runtime, bool videoOnly = false) =>
        GameContext.For(runtime).AdvertService is { } s && s.RewardedReady(videoOnly);

    /// <summary>
    /// Asks for a rewarded advert of <paramref name="kind"/>: the kind is pending until the advert ends;
    /// its grant comes only when the advert completes, and a closed or failed one grants nothing.
    /// </summary>
    public static void Request(GameRuntime runtime, RewardedAdsType kind, bool videoOnly)
    {
        var game = GameContext.For(runtime);
        game.PendingReward = kind;
        var service = game.AdvertService;
        if (service is null || !service.RewardedReady(videoOnly))
        {
            runtime.Log.Debug("rewarded advert " + kind + ": none ready");
            game.PendingReward = RewardedAdsType.None;
            return;
        }
        game.AdvertsShown.Add(kind.ToString());
        service.ShowRewarded(videoOnly, result =>
        {
            runtime.Log.Debug("rewarded advert " + kind + ": " + result);
            if (result == AdResult.Completed && game.PendingReward == kind) RewardedGrants.Grant(runtime, kind);
            // Whatever the outcome, nothing is pending any more.
            game.PendingReward = RewardedAdsType.None;
        });
    }

    /// <summary>The game status is about to become <paramref name="status"/>: the schedule's due interstitials are shown.</summary>
    public static void OnStatusChanging(GameRuntime runtime, GameState status)
    {
        var game = GameContext.For(runtime);
        var service = game.AdvertService;
        if (service is null) return;
        var due = AdSchedule.Due(game.AdConfig.adsEvents, status, game.LevelsCounted, line => runtime.Log.Debug(line));
        foreach (var type in due)
        {
            if (type == AdType.SecondNetworkInterstitial) continue;
            runtime.Log.Debug("interstitial " + type + " at " + status);
            if (service.ShowInterstitial(type)) game.AdvertsShown.Add(type.ToString());
        }
    }

    /// <summary>The status hook of <see cref="GamePlay"/>: the schedule and the readiness test.</summary>
    private sealed class ScheduleHook(GameRuntime runtime) : IAdvertHook
    {
        public void OnStateChanging(GameState state) => OnStatusChanging(runtime, state);

        public bool RewardedVideoReady => RewardedReady(runtime);
    }
}
