using Poplar.Game.Meta;

namespace Poplar.Game;

// The economy's per-run state: the live daily calendar, the store that sells gem packs and the way a
// rewarded advert is asked for.
public sealed partial class GameContext
{
    /// <summary>The daily calendar of the map now showing (<see cref="DailyReward.instance"/>).</summary>
    public DailyReward? DailyReward { get; set; }

    /// <summary>The store that sells the gem packs; the desktop has only the stand-in.</summary>
    public IPurchaseService PurchaseService { get; set; } = new StandInPurchaseService();

    /// <summary>
    /// Asks for a rewarded advert of a kind; the advert network calls the grant back when the advert
    /// completes. None while the game has no advert network (the advert buttons are hidden then).
    /// </summary>
    public Action<RewardedAdsType>? RewardedAdvertRequested { get; set; }
}
