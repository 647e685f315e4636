using System.Globalization;

namespace Poplar.Game.Ads;

/// <summary>
/// The interstitial schedule: which rules fire when the game status becomes a new value. Rules are
/// taken in list order and several may fire for the same status; a rule fires on every
/// <c>everyLevel</c>-th level start of the run (<c>everyLevel</c> of 0 or less never fires).
/// </summary>
public static class AdSchedule
{
    /// <summary>
    /// The advert types due for status <paramref name="status"/> after <paramref name="levelsCounted"/>
    /// level starts, in rule order; <paramref name="log"/> gets "c\teveryLevel" for every rule looked at.
    /// </summary>
    public static List<AdType> Due(IReadOnlyList<AdEvents> rules, GameState status, int levelsCounted, Action<string>? log = null)
    {
        var due = new List<AdType>();
        foreach (var rule in rules)
        {
            if (rule.gameEvent != status || levelsCounted < 1 || rule.everyLevel < 1) continue;
            log?.Invoke(levelsCounted.ToString(CultureInfo.InvariantCulture) + "\t" + rule.everyLevel.ToString(CultureInfo.InvariantCulture));
            if (levelsCounted % rule.everyLevel == 0) due.Add(rule.adType);
        }
        return due;
    }
}
