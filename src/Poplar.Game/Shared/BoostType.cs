namespace Poplar.Game;

/// <summary>The boosters. The names are also the settings keys of the booster stocks.</summary>
public enum BoostType
{
    FiveBallsBoost = 0,
    ColorBallBoost = 1,
    BombBallBoost = 2,
    ThunderHBallBoost = 3,
    ThunderVBallBoost = 4,
    None = 5,
}
