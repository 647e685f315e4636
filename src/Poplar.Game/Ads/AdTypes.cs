namespace Poplar.Game.Ads;

/// <summary>What an interstitial rule shows.</summary>
public enum AdType
{
    /// <summary>An interstitial of the display network.</summary>
    DisplayNetworkInterstitial = 0,
    /// <summary>The third network: shows nothing.</summary>
    SecondNetworkInterstitial = 1,
    /// <summary>A full-screen video of the video network.</summary>
    VideoNetworkVideo = 2,
}

/// <summary>One rule of the interstitial schedule: on the start of <paramref name="gameEvent"/>, every <paramref name="everyLevel"/>-th level start of the run.</summary>
public sealed record AdEvents(GameState gameEvent, AdType adType, int everyLevel);

/// <summary>How a shown advert ended.</summary>
public enum AdResult
{
    /// <summary>Watched to its end: a rewarded advert grants.</summary>
    Completed,
    /// <summary>Closed before its end: nothing is granted.</summary>
    Closed,
    /// <summary>Could not be shown (none ready, switched off): nothing is granted.</summary>
    Failed,
}
