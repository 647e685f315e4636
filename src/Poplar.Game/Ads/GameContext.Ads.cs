using Poplar.Game.Ads;

namespace Poplar.Game;

// The adverts of a game: its configuration, its advert service, the pending rewarded kind, what was
// shown and granted in this run, and the cross-promotion feed's run-long state.
public sealed partial class GameContext
{
    private LevelEditorBase? _adConfig;

    /// <summary>The advert configuration (<see cref="LevelEditorBase.THIS"/>); the shipped one until another is set.</summary>
    public LevelEditorBase AdConfig { get => _adConfig ??= LevelEditorBase.Shipped(); set => _adConfig = value; }

    /// <summary>The advertising service; none when adverts are switched off.</summary>
    public IAdvertService? AdvertService { get; set; }

    /// <summary>The rewarded kind asked for and not yet granted (<see cref="Adverts.PendingReward"/>).</summary>
    public RewardedAdsType PendingReward { get; set; } = RewardedAdsType.None;

    /// <summary>What was shown in this run, in order: interstitial types and rewarded kinds.</summary>
    public List<string> AdvertsShown { get; } = new();

    /// <summary>The rewarded kinds granted in this run, in order.</summary>
    public List<RewardedAdsType> AdvertsGranted { get; } = new();

    /// <summary>Called with 2 when a rewarded advert of the bonus stage completes (set by the bonus window).</summary>
    public Action? BonusAdvertCompleted { get; set; }

    /// <summary>The cross-promotion feed of this run (<see cref="ServerAds"/>).</summary>
    public FeedState Feed { get; } = new();

    /// <summary>Opens a web address with the desktop's opener; none in a headless run (the address is only logged).</summary>
    public Action<string>? OpenLink { get; set; }
}
