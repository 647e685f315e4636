using System.Globalization;

namespace Poplar.Game.Play.Bot;

/// <summary>
/// The stock a headless run starts with: "NAME=N,NAME=N", where NAME is a booster's
/// <see cref="BoostType"/> name, "Gems" or "Lifes", and N a whole number from 0. Any command-line
/// parser can hand its text to <see cref="TryParse"/>.
/// </summary>
public static class StockList
{
    public const string Gems = "Gems", Lifes = "Lifes";

    /// <summary>Every name a stock list accepts.</summary>
    public static IEnumerable<string> Names => ShotToken.BoosterNames.Append(Gems).Append(Lifes);

    /// <summary>Parses a stock list; on a bad entry returns false and a one-line reason.</summary>
    public static bool TryParse(string text, out Dictionary<string, int> stock, out string? error)
    {
        stock = new Dictionary<string, int>(StringComparer.Ordinal);
        error = null;
        var entries = text.Split(',', StringSplitOptions.TrimEntries);
        foreach (var entry in entries)
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0)
            {
                error = $"stock entry '{entry}' is not NAME=N";
                return false;
            }
            string name = entry[..eq].Trim();
            string value = entry[(eq + 1)..].Trim();
            if (!Names.Contains(name, StringComparer.Ordinal))
            {
                error = $"stock entry '{entry}' names nothing in stock: NAME is one of {string.Join(", ", Names)}";
                return false;
            }
            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int count))
            {
                error = $"stock entry '{entry}' needs a whole number from 0 (got '{value}')";
                return false;
            }
            if (!stock.TryAdd(name, count))
            {
                error = $"stock entry '{name}' is given twice";
                return false;
            }
        }
        return true;
    }
}
