/*
 * Checks, case by case, that control characters and the Unicode line separator become visible
 * escapes with lower-case hex digits, while accented letters, quotes and backslashes pass
 * unchanged, so a piece escaped earlier is not escaped a second time when a whole line is written.
 */
using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Tests.Diagnostics;

public class LogTextTests
{
    [Theory]
    [InlineData("plain name.txt", "plain name.txt")]
    [InlineData("a\nb", @"a\nb")]
    [InlineData("a\r\nb", @"a\r\nb")]
    [InlineData("tab\there", @"tab\there")]
    [InlineData("\u001b[31mred\u001b[0m", @"\e[31mred\e[0m")]
    [InlineData("nul\0byte", @"nul\0byte")]
    [InlineData("bell\u0007 del\u007f c1\u009b", @"bell\x07 del\x7f c1\x9b")]
    [InlineData("line\u2028sep", @"line\u2028sep")]
    [InlineData("ünïcödé ok", "ünïcödé ok")]
    [InlineData("", "")]
    // Quotes and backslashes of pieces made safe before are left as they are.
    [InlineData("cannot read \"a\\nb\": gone", "cannot read \"a\\nb\": gone")]
    public void Control_characters_are_written_as_escapes_so_the_text_stays_on_one_line(string text, string shown)
    {
        Assert.Equal(shown, LogText.OneLine(text));
    }
}
