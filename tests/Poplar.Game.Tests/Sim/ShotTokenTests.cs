/*
 * Pins down the text forms the bot's command input accepts: single shot tokens,
 * white-space-separated lists of them, and NAME=N stock lists. Each test hands a string straight
 * to a parser, with no game session, and checks either the parsed result or the refusal. Accepted
 * tokens are also printed and parsed again, since the printed form must itself be valid input.
 */
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Sim;

public sealed class ShotTokenTests
{
    [Theory]
    [InlineData("90", ShotKind.Angle, "90")]
    [InlineData("72.25", ShotKind.Angle, "72.25")]
    [InlineData("-0", ShotKind.Angle, "0")]
    [InlineData("100.0004", ShotKind.Angle, "100")]
    [InlineData("@0.5,2", ShotKind.Point, "@0.5,2")]
    [InlineData("@-1.25,-0.5", ShotKind.Point, "@-1.25,-0.5")]
    [InlineData("swap", ShotKind.Swap, "swap")]
    [InlineData("use:ColorBallBoost", ShotKind.Use, "use:ColorBallBoost")]
    [InlineData("use:FiveBallsBoost", ShotKind.Use, "use:FiveBallsBoost")]
    public void A_token_parses_to_its_action_and_prints_back_in_a_form_that_parses_the_same(string text, ShotKind kind, string printed)
    {
        // The parser's own error is passed as the assert message, so a failing case shows why the
        // text was refused.
        Assert.True(ShotToken.TryParse(text, out var shot, out var error), error);
        Assert.Equal(kind, shot.Kind);
        Assert.Equal(printed, shot.ToString());
        Assert.True(ShotToken.TryParse(shot.ToString(), out var again, out _));
        // Compares printed text, not angles, because printing may round: 100.0004 prints as "100",
        // which parses and prints as "100" again.
        Assert.Equal(shot.ToString(), again.ToString());
    }

    /// <summary>
    /// Names are case-sensitive ("Swap" and "use:colorballboost" fail), and a number cannot stand
    /// in for a boost name ("use:1").
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("up")]
    [InlineData("Swap")]
    [InlineData("@1")]
    [InlineData("@1,2,3")]
    [InlineData("@x,2")]
    [InlineData("1e3")]
    [InlineData("360")]
    [InlineData("NaN")]
    [InlineData("use:")]
    [InlineData("use:None")]
    [InlineData("use:1")]
    [InlineData("use:colorballboost")]
    [InlineData("use:Rainbow")]
    public void A_token_that_names_no_action_is_refused_with_a_reason(string text)
    {
        Assert.False(ShotToken.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_list_splits_on_any_white_space()
    {
        Assert.True(ShotToken.TryParseList(" 80\tswap\n @1,2  95 ", out var shots, out _));
        Assert.Equal(["80", "swap", "@1,2", "95"], shots.Select(s => s.ToString()));
    }

    /// <summary>
    /// A count of zero is valid, and a space may follow the comma.
    /// </summary>
    [Theory]
    [InlineData("ColorBallBoost=2", "ColorBallBoost", 2)]
    [InlineData("Gems=0, Lifes=3", "Lifes", 3)]
    [InlineData("ThunderVBallBoost=7,FiveBallsBoost=1", "ThunderVBallBoost", 7)]
    public void A_stock_list_gives_each_name_its_count(string text, string name, int count)
    {
        Assert.True(StockList.TryParse(text, out var stock, out var error), error);
        Assert.Equal(count, stock[name]);
    }

    [Theory]
    [InlineData("", "NAME=N")]
    [InlineData("Rainbow=1", "Rainbow")]
    [InlineData("None=1", "None")]
    [InlineData("Gems=-1", "-1")]
    [InlineData("Gems=two", "two")]
    [InlineData("Gems=1,Gems=2", "twice")]
    [InlineData("Gems", "NAME=N")]
    public void A_stock_list_with_a_bad_entry_is_refused_naming_it(string text, string named)
    {
        Assert.False(StockList.TryParse(text, out _, out var error));
        // The error must quote the offending name or count, say "twice" for a repeated name, or
        // show the NAME=N form when there is no pair to read.
        Assert.Contains(named, error);
    }
}
