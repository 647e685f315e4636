/*
 * Starts level 1 through GameBoot and drives the controller's ComboCount by hand, to check that a
 * long combo turns on the rain and doubles the pot labels, and that a count of 0 undoes both.
 */
using Poplar.Engine.Hosting;
using Poplar.Game.Creatures;
using Poplar.Game.Play;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Creatures;

/// <summary>The creatures as the game scene sets them up, driven through the real combo rule.</summary>
public sealed class GameSceneCreaturesTests
{
    [Fact]
    public void A_long_combo_in_the_game_shows_the_rain_and_doubles_every_pot_until_a_shot_pops_nothing()
    {
        using var host = new HeadlessHost(3);
        GameBoot.StartLevel(host.Runtime, 1);
        host.RunFor(1f);

        var controller = mainscript.Instance!;
        var pots = host.Runtime.Objects.FindAll<Pot>();
        Assert.NotEmpty(pots);
        Assert.NotNull(EffectManager.instance);
        Assert.False(controller.rainEffect!.ActiveSelf);
        // Kept as an array of texts, so that the later comparison shows the labels are fully
        // restored.
        var plain = pots.Select(p => p.label!.Text).ToArray();
        Assert.Equal(pots.Select(p => p.score.ToString()), plain);

        for (int combo = 1; combo <= 6; combo++) controller.ComboCount = combo;
        host.Step();
        Assert.True(controller.rainEffect.ActiveSelf);
        // Only the label shows the doubling; p.score stays the base value, so a score of 100 reads
        // "200".
        Assert.Equal(pots.Select(p => (2 * p.score).ToString()), pots.Select(p => p.label!.Text));

        controller.ComboCount = 0;
        host.Step();
        Assert.False(controller.rainEffect.ActiveSelf);
        Assert.Equal(plain, pots.Select(p => p.label!.Text));
        Assert.Equal(0, host.Runtime.ErrorCount);
    }
}
