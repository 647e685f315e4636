namespace Poplar.Game.Ads;

/// <summary>
/// An advertising service as the game uses it: interstitials, rewarded adverts with their readiness,
/// and a banner. A rewarded advert reports how it ended; only <see cref="AdResult.Completed"/> grants.
/// </summary>
public interface IAdvertService
{
    /// <summary>Whether a rewarded advert could be shown now (the video network only when <paramref name="videoOnly"/>).</summary>
    bool RewardedReady(bool videoOnly = false);

    /// <summary>Whether an interstitial of that type could be shown now.</summary>
    bool InterstitialReady(AdType type);

    /// <summary>Shows an interstitial; false when none could be shown.</summary>
    bool ShowInterstitial(AdType type);

    /// <summary>Shows a rewarded advert; <paramref name="done"/> is told how it ended (at once with <see cref="AdResult.Failed"/> when none is ready).</summary>
    void ShowRewarded(bool videoOnly, Action<AdResult> done);

    /// <summary>Shows or hides the banner.</summary>
    void SetBanner(bool show);

    /// <summary>Whether the banner is showing.</summary>
    bool BannerShowing { get; }
}
