namespace Poplar.Game.Meta;

/// <summary>
/// Every key the game keeps in the settings store, with its type and the default it is read with.
/// Integers unless marked; keys with a level number are built by the helpers below.
/// </summary>
public static class SettingsKeys
{
    /// <summary>int: the level chosen to play. Read default 0; the play controller reads it with 1.</summary>
    public const string OpenLevel = "OpenLevel";
    public const int OpenLevelDefault = 0;
    public const int OpenLevelPlayDefault = 1;

    /// <summary>int, default 0: best stars of level n (0..3).</summary>
    public static string LevelStars(int level) => "Level" + level + "Stars";

    /// <summary>int, default 0: best score of level n.</summary>
    public static string LevelScore(int level) => "Score" + level;

    /// <summary>int, default 0: 1 when the bonus stage of level n was collected.</summary>
    public static string Bonus(int level) => "Bonus_" + level;

    /// <summary>int, default 0: current day of the daily calendar, 0..8.</summary>
    public const string DayReward = "DayReward";

    /// <summary>int, default 0: 1 when today's plain daily gift was taken.</summary>
    public const string GetReward = "GetReward";

    /// <summary>int, default 0: 1 when today's doubled daily gift was taken.</summary>
    public const string GetRewardDouble = "GetRewardDouble";

    /// <summary>text, default empty: local time from which the next daily day may start.</summary>
    public const string TimeNextDay = "TimeNextDay";

    /// <summary>text, no default: local time of the first daily unlock.</summary>
    public const string TimeGetReward = "TimeGetReward";

    /// <summary>int, default 0: 1 after the daily calendar's first unlock.</summary>
    public const string FirstLoginApp = "FirstLoginApp";

    /// <summary>int, default 0: 1 once the player has chosen to rate the game.</summary>
    public const string RateUs = "RateUs";

    /// <summary>decimal: sound-effect volume, 0 or 1. The sound player reads it with 1.0, everything else with 0.</summary>
    public const string Sound = "Sound";
    public const float SoundPlayerDefault = 1f;
    public const float SoundDefault = 0f;

    /// <summary>decimal, default 0: music volume, 0 or 1.</summary>
    public const string Music = "Music";
    public const float MusicDefault = 0f;

    /// <summary>int, default 0: 1 mutes the play controller's own sound source.</summary>
    public const string NoSound = "noSound";

    /// <summary>int, default 0: lives.</summary>
    public const string Lifes = "Lifes";

    /// <summary>int, default 0: gems.</summary>
    public const string Gems = "Gems";

    /// <summary>int, default 0: 1 after the first-launch grant.</summary>
    public const string Lauched = "Lauched";

    /// <summary>int, default 0: the stock of a booster; the key is the booster's name.</summary>
    public static string Boost(BoostType type) => type.ToString();

    public const string FiveBallsBoost = nameof(BoostType.FiveBallsBoost);
    public const string ColorBallBoost = nameof(BoostType.ColorBallBoost);
    public const string BombBallBoost = nameof(BoostType.BombBallBoost);
    public const string ThunderHBallBoost = nameof(BoostType.ThunderHBallBoost);
    public const string ThunderVBallBoost = nameof(BoostType.ThunderVBallBoost);

    /// <summary>decimal, default 0: the lives-restoring timer of the player inventory.</summary>
    public const string RestLifeTimer = "RestLifeTimer";

    /// <summary>text, default empty: when the player left, for the lives timer.</summary>
    public const string DateOfExit = "DateOfExit";
}
