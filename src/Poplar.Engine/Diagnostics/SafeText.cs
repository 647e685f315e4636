using System.Globalization;
using System.Text;

namespace Poplar.Engine.Diagnostics;

/// <summary>
/// Puts text from outside (a line of a file, a key, a path) into a message safely: at most a given
/// number of characters, and every control or invisible formatting character written as an escape, so
/// a message stays one short line and cannot move the terminal's cursor or change its colours.
/// </summary>
public static class SafeText
{
    /// <summary>The longest piece of outside text a message quotes.</summary>
    public const int DefaultMaxChars = 80;

    /// <summary>
    /// <paramref name="text"/> with control characters escaped (\n, \r, \t, \0, \e, \xNN, \uNNNN),
    /// cut after <paramref name="maxChars"/> characters of the original with "…" and the full length.
    /// </summary>
    public static string Escape(string? text, int maxChars = DefaultMaxChars)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= maxChars && !NeedsEscape(text)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, maxChars) + 16);
        int i = 0;
        for (; i < text.Length && i < maxChars; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                if (i + 1 >= maxChars) break; // never cut a pair in two
                sb.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            AppendChar(sb, c);
        }
        if (i < text.Length)
            sb.Append("…(").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    /// <summary><see cref="Escape"/> in double quotes.</summary>
    public static string Quote(string? text, int maxChars = DefaultMaxChars) => "\"" + Escape(text, maxChars) + "\"";

    private static bool NeedsEscape(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
                return true;
            }
            if (IsUnsafe(c)) return true;
        }
        return false;
    }

    /// <summary>Control characters, invisible format characters (bidirectional overrides among them) and line separators.</summary>
    private static bool IsUnsafe(char c) =>
        c < ' ' || c == '"' || c == '\\' || c is >= '\u007F' and <= '\u009F'
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse;

    private static void AppendChar(StringBuilder sb, char c)
    {
        if (!IsUnsafe(c) && !char.IsSurrogate(c)) { sb.Append(c); return; }
        switch (c)
        {
            case '\n': sb.Append("\\n"); return;
            case '\r': sb.Append("\\r"); return;
            case '\t': sb.Append("\\t"); return;
            case '\0': sb.Append("\\0"); return;
            case '\u001B': sb.Append("\\e"); return;
            case '"': sb.Append("\\\""); return;
            case '\\': sb.Append("\\\\"); return;
        }
        if (c <= '\u00FF') sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
        else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
    }
}
