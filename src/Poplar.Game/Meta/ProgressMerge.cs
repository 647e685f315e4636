namespace Poplar.Game.Meta;

/// <summary>
/// How the player's progress is merged when two copies of the game play on one settings file: the
/// best stars and best score of a level, and a collected bonus stage, only ever go up, so when both
/// copies changed one the higher number is kept. Every other key (gems, lives, boosters: counts)
/// takes the value of the copy that saved last.
/// </summary>
public static class ProgressMerge
{
    /// <summary>True for "Level" + n + "Stars", "Score" + n and "Bonus_" + n.</summary>
    public static bool OnlyRises(string key) =>
        NumberBetween(key, "Level", "Stars") || NumberBetween(key, "Score", "") || NumberBetween(key, "Bonus_", "");

    private static bool NumberBetween(string key, string prefix, string suffix)
    {
        if (key.Length <= prefix.Length + suffix.Length
            || !key.StartsWith(prefix, StringComparison.Ordinal) || !key.EndsWith(suffix, StringComparison.Ordinal))
            return false;
        foreach (char c in key.AsSpan(prefix.Length, key.Length - prefix.Length - suffix.Length))
            if (c is < '0' or > '9') return false;
        return true;
    }
}
