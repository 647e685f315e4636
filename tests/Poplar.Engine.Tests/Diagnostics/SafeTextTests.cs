/*
 * Checks the escaping of text for display: control and invisible characters, quotes and
 * backslashes are escaped, with upper-case hex digits, and other scripts and emoji are kept. Long
 * text is cut, without leaving half a surrogate pair.
 */
using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Tests.Diagnostics;

public class SafeTextTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("", "")]
    [InlineData("a\0b", "a\\0b")]
    [InlineData("line\r\nnext", "line\\r\\nnext")]
    [InlineData("\u001b[31mred", "\\e[31mred")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("bell\u0007", "bell\\x07")]
    [InlineData("del\u007f c1\u009b", "del\\x7F c1\\x9B")]
    [InlineData("\u202Eevil", "\\u202Eevil")]
    [InlineData("\u2028sep", "\\u2028sep")]
    [InlineData("say \"hi\" \\o/", "say \\\"hi\\\" \\\\o/")]
    [InlineData("泡泡 🫧 é", "泡泡 🫧 é")]
    public void Control_and_invisible_characters_are_escaped_and_the_rest_kept(string text, string expected)
    {
        Assert.Equal(expected, SafeText.Escape(text));
    }

    /// <summary>
    /// Exactly 80 characters stay whole and 81 are cut. The note gives the full length: two million
    /// makes 80 characters plus a note of 21, which is 101 and under the bound of 110.
    /// </summary>
    [Theory]
    [InlineData(81, true)]
    [InlineData(80, false)]
    [InlineData(2_000_000, true)]
    public void Long_text_is_cut_after_80_characters_with_its_length(int length, bool cut)
    {
        string s = SafeText.Escape(new string('x', length));
        Assert.Equal(cut, s.EndsWith($"…({length} characters)", StringComparison.Ordinal));
        Assert.StartsWith(new string('x', 80), s);
        Assert.True(s.Length < 110);
    }

    [Fact]
    public void A_lone_surrogate_is_escaped()
    {
        // Not in the table above: test data passes through UTF-8 on its way, which cannot carry it.
        Assert.Equal("lone \\uD800 half", SafeText.Escape("lone \ud800 half"));
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // Each bubble takes two UTF-16 units, so a cut at 80 would fall inside the first one; the
        // cut moves back to 79.
        string s = SafeText.Escape(new string('x', 79) + "🫧🫧");
        Assert.StartsWith(new string('x', 79) + "…", s);
        Assert.DoesNotContain(s, char.IsSurrogate);
    }
}
