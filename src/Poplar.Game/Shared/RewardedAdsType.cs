namespace Poplar.Game;

/// <summary>What a rewarded advert grants.</summary>
public enum RewardedAdsType
{
    GetLifes = 0,
    GetGems = 1,
    GetGoOn = 2,
    GetDailyBonus = 3,
    GetBonus = 4,
    GetSecondChance = 5,
    None = 6,
}
