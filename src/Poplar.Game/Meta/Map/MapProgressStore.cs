using Poplar.Engine.Storage;

namespace Poplar.Game.Meta;

/// <summary>
/// The level progress kept in the settings store: the best stars of each level, under "Level" + n +
/// "Stars". A level number below 1 reads and writes the key of level 1.
/// </summary>
public sealed class MapProgressStore(SettingsStore settings)
{
    /// <summary>The star key of a level; levels below 1 share the key of level 1.</summary>
    public static string StarsKey(int level) => SettingsKeys.LevelStars(Math.Max(level, 1));

    /// <summary>The stored stars of a level, 0 when none are stored.</summary>
    public int LoadStars(int level) => settings.GetInt(StarsKey(level), 0);

    public void SaveStars(int level, int stars) => settings.SetInt(StarsKey(level), stars);

    public void ClearProgress(int level) => settings.DeleteKey(StarsKey(level));

    /// <summary>A level is locked when it is above 1 and the level before it has no stored star.</summary>
    public static bool IsLevelLocked(SettingsStore settings, int level) =>
        level >= 2 && settings.GetInt(StarsKey(level - 1), 0) == 0;
}
