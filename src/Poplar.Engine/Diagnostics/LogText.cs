using System.Globalization;
using System.Text;

namespace Poplar.Engine.Diagnostics;

/// <summary>
/// A whole line made safe to print as one line: only control characters are escaped, so a line
/// whose quoted pieces were already made safe (with <see cref="SafeText"/>) reads as it was.
/// </summary>
public static class LogText
{
    /// <summary>
    /// The text with every control character written as an escape (\n, \r, \t, \e, \0, else \xHH or
    /// \uHHHH), so that it prints on one line and cannot move the terminal's cursor or change its colours.
    /// </summary>
    public static string OneLine(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var s = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { s.Append(c); continue; }
            s.Append(c switch
            {
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                '\0' => @"\0",
                '\u001b' => @"\e",
                < '\u0100' => string.Create(CultureInfo.InvariantCulture, $@"\x{(int)c:x2}"),
                _ => string.Create(CultureInfo.InvariantCulture, $@"\u{(int)c:x4}"),
            });
        }
        return s.ToString();
    }

    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators.
    private static bool NeedsEscape(char c) => c < ' ' || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029';
}
