/*
 * Checks what a pot does with a caught bubble: points, sound, splash, popup and the combo bonus
 * shown on its label. Each test opens its own CreatureStage, adds a kinematic pot through AddPot,
 * and steps the host so that components run. Catches come either from calling PlaySplash directly
 * or from letting a bubble fall into the collider. Results are then read from the static
 * mainscript score, the audio log and the objects alive in the scene.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Creatures;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Creatures;

public sealed class PotTests
{
    private const int PotScore = 50;

    private static Pot AddPot(CreatureStage stage, Vector3 position)
    {
        var o = stage.Runtime.CreateObject("pot");
        o.Transform.Position = position;
        var body = o.AddComponent<Body2D>();
        body.IsKinematic = true;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.4f);
        var pot = o.AddComponent<Pot>();
        pot.score = PotScore;
        pot.label = stage.Runtime.CreateObject("label", o.Transform).AddComponent<TextRenderer>();
        // The factory puts each splash at the pot's own position under the name that Splashes
        // searches for; renaming one without the other would make the counts zero.
        pot.splashTemplate = new Template("Particles/Splash", rt =>
        {
            var s = rt.CreateObject("splash");
            s.Transform.Position = position;
            return s;
        });
        return pot;
    }

    /// <summary>
    /// Destroyed splashes are left out, so the count drops back to zero once they have expired.
    /// </summary>
    private static int Splashes(CreatureStage stage) => stage.Runtime.Objects.FindAllNamed("splash").Count(o => o.IsAlive);

    [Fact]
    public void Four_catches_within_a_fifth_of_a_second_all_score_but_only_three_sound()
    {
        using var stage = new CreatureStage();
        var pot = AddPot(stage, new Vector3(0f, -4.5f, 0f));
        stage.Host.Step();

        // Catches come two steps apart, so all four fall inside one sound window: the score
        // reaches 4 * 50 = 200 while the fourth pop stays silent.
        for (int i = 0; i < 4; i++)
        {
            pot.PlaySplash();
            stage.Host.Step(2);
        }

        Assert.Equal(4 * PotScore, mainscript.score);
        Assert.Equal(3, stage.Host.Audio.CountPlayed("pops"));
        Assert.Equal(4, Splashes(stage));

        // Once the window has passed, a catch sounds again; splashes last one second.
        stage.Host.RunFor(1.05f);
        Assert.Equal(0, Splashes(stage));
        Assert.Equal(0, stage.Controller.potSounds);
        pot.PlaySplash();
        Assert.Equal(4, stage.Host.Audio.CountPlayed("pops"));
    }

    [Fact]
    public void A_falling_bubble_landing_in_the_pot_bursts_into_it_with_a_splash_and_points_above_the_pot()
    {
        using var stage = new CreatureStage();
        stage.Controller.popupScore = new Template("Prefabs/Popup", rt => rt.CreateObject("popup"));
        AddPot(stage, new Vector3(1f, -4.5f, 0f));
        var bubble = stage.AddBubble(new Vector3(1f, -3.5f, 0f));
        var body = bubble.GetComponent<Body2D>()!;
        var shape = bubble.GetComponent<CircleCollider2D>()!;
        body.GravityScale = 1f;

        // The run stops as soon as the score rises, so the checks below see the state right at the
        // catch.
        Assert.True(stage.Host.RunUntil(() => mainscript.score > 0, timeout: 2f));

        Assert.Equal(PotScore, mainscript.score);
        Assert.True(body.IsKinematic);
        Assert.False(shape.Enabled);
        Assert.False(bubble.IsAlive); // burst into the pot
        var popup = Assert.Single(stage.Runtime.Objects.FindAllNamed("popup"));
        // The popup belongs one unit above the pot: -4.5 + 1 = -3.5.
        Assert.Equal(new Vector3(1f, -3.5f, 0f), popup.Transform.Position);
        Assert.Equal(1, stage.Host.Audio.CountPlayed("pops"));
        Assert.Equal(1, Splashes(stage));
    }

    [Theory]
    [InlineData(5, 1, "50")]
    [InlineData(6, 2, "100")]
    [InlineData(9, 2, "100")]
    public void A_long_combo_doubles_the_pot_label_and_every_catch(int combo, int multiplier, string label)
    {
        using var stage = new CreatureStage();
        var pot = AddPot(stage, new Vector3(0f, -4.5f, 0f));
        var rain = stage.Runtime.CreateObject("rain");
        rain.SetActive(false);
        stage.Controller.rainEffect = rain;

        // The combo climbs one by one as it would in play. The bonus starts at 6: a combo of 5
        // leaves the label at 50, while 6 and 9 both give 2 * 50 = 100.
        for (int c = 1; c <= combo; c++) stage.Controller.ComboCount = c;
        stage.Host.Step();

        Assert.Equal(multiplier, mainscript.doubleScore);
        Assert.Equal(combo >= 6, rain.ActiveSelf);
        Assert.Equal(label, pot.label!.Text);
        pot.PlaySplash();
        Assert.Equal(PotScore * multiplier, mainscript.score);

        // The next shot that pops nothing ends the bonus.
        stage.Controller.ComboCount = 0;
        stage.Host.Step();
        Assert.Equal("50", pot.label.Text);
        Assert.False(rain.ActiveSelf);
    }
}
