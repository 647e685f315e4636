/*
 * Checks which settings keys ProgressMerge.OnlyRises accepts, setting near misses beside keys that
 * fit: the level number must be there, and nothing may follow the Stars ending.
 */
using Poplar.Game.Meta;

namespace Poplar.Game.Tests.Meta;

public class ProgressMergeTests
{
    [Theory]
    [InlineData("Level12Stars", true)]
    [InlineData("Level1Stars", true)]
    [InlineData("Score12", true)]
    [InlineData("Bonus_7", true)]
    [InlineData("LevelStars", false)]
    [InlineData("Level12Starsx", false)]
    [InlineData("LevelXStars", false)]
    [InlineData("Score", false)]
    [InlineData("Scores", false)]
    [InlineData("Gems", false)]
    [InlineData("Lifes", false)]
    [InlineData("BombBallBoost", false)]
    [InlineData("OpenLevel", false)]
    public void Only_best_stars_best_scores_and_collected_bonuses_keep_the_higher_number(string key, bool rises)
    {
        Assert.Equal(rises, ProgressMerge.OnlyRises(key));
        // Asks again with three of the keys built by SettingsKeys, so the rule and the code that
        // names the keys cannot drift apart unnoticed.
        Assert.Equal(rises, ProgressMerge.OnlyRises(key switch
        {
            "Level12Stars" => SettingsKeys.LevelStars(12),
            "Score12" => SettingsKeys.LevelScore(12),
            "Bonus_7" => SettingsKeys.Bonus(7),
            _ => key,
        }));
    }
}
