using Poplar.Engine.Drawing;

namespace Poplar.Engine.Tests.Drawing;

/// <summary>Which frames a host drawing on demand draws, frame by frame at 60 a second.</summary>
public class DrawPacerTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>Runs the pacer over frames whose changes are given one letter each (N none, A ambient, F full); returns the frames drawn.</summary>
    private static string Run(DrawPacer pacer, string changes, string? forced = null)
    {
        var drawn = new System.Text.StringBuilder();
        for (int i = 0; i < changes.Length; i++)
        {
            var change = changes[i] switch { 'N' => ListChange.None, 'A' => ListChange.Ambient, _ => ListChange.Full };
            double now = i * Frame;
            bool draw = pacer.ShouldDraw(change, now, forced is not null && forced[i] == '!');
            if (draw) pacer.Drew(now);
            drawn.Append(draw ? '#' : '.');
        }
        return drawn.ToString();
    }

    [Theory]
    // The first frame is drawn whatever it shows; then nothing is drawn while nothing changes.
    [InlineData("FNNNNNNN", "#.......")]
    [InlineData("NNNN", "#...")]
    // Every change that is not ambient is drawn at once, frame after frame.
    [InlineData("FFFFNFNF", "####.#.#")]
    // Ambient changes alone are drawn every sixth frame (10 a second).
    [InlineData("FAAAAAAAAAAAAA", "#.....#.....#.")]
    // A full change among them is drawn at once, and the ambient count starts again from it.
    [InlineData("FAAAFAAAAAAA", "#...#.....#.")]
    // An ambient change after a still spell is drawn at once if its interval has passed.
    [InlineData("FNNNNNNNA", "#.......#")]
    public void Frames_are_drawn_for_what_changed(string changes, string drawn) =>
        Assert.Equal(drawn, Run(new DrawPacer(), changes));

    [Fact]
    public void A_still_screen_is_drawn_again_once_a_second()
    {
        var pacer = new DrawPacer();
        string drawn = Run(pacer, "F" + new string('N', 130));
        Assert.Equal(new[] { 0, 60, 120 }, Enumerable.Range(0, drawn.Length).Where(i => drawn[i] == '#'));
        Assert.Equal((3L, 128L), (pacer.Drawn, pacer.Skipped));
    }

    [Fact]
    public void A_forced_frame_is_drawn_and_an_every_frame_pacer_draws_all()
    {
        Assert.Equal("#..#..", Run(new DrawPacer(), "FNNNNN", "...!.."));
        Assert.Equal("######", Run(new DrawPacer { OnDemand = false }, "FNANNA"));
    }

    [Theory]
    [InlineData(0.05, "#..#..#..#..#")]
    [InlineData(0.0, "#############")]
    public void The_ambient_interval_can_be_set(double interval, string drawn) =>
        Assert.Equal(drawn, Run(new DrawPacer { AmbientInterval = interval }, "FAAAAAAAAAAAA"));
}
