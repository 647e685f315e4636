/*
 * Checks the play controller's score, stars, score bar and combo effects. Scene() prepares a
 * PlayScene with star thresholds of 500, 1500 and 3000 and four hidden markers, and ComboScene()
 * adds chimes and a rain object to it. Tests write the score or ComboCount directly and read the
 * outcome: stars, markers and the bar are read after a host step, because they are brought up to
 * date per frame, while combo effects are read right after the assignment.
 */
using System.Numerics;
using Poplar.Engine.Audio;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.PlayController;

public sealed class ScoreAndComboTests
{
    /// <summary>
    /// A short silent clip; tests recognise it by its name in the list of played sounds.
    /// </summary>
    private static SoundData Clip(string name) => new(name, 1000, new float[100]);

    /// <summary>
    /// Hands over the scene, which the caller disposes, and its markers in the order the controller
    /// holds them.
    /// </summary>
    private static PlayScene Scene(out SceneObject[] markers)
    {
        var scene = new PlayScene();
        // Above zero, so that the untouched target counter does not already equal the total.
        scene.Controller.TotalTargets = 10;
        LevelData.star1 = 500;
        LevelData.star2 = 1500;
        LevelData.star3 = 3000;
        markers = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            markers[i] = scene.Host.Runtime.CreateObject("Star" + i);
            markers[i].SetActive(false);
        }
        scene.Controller.starsObject = markers;
        scene.Host.Step();
        return scene;
    }

    /// <summary>
    /// Thresholds are inclusive: 499 earns nothing and 500 earns the first star. The marker at
    /// index 2 stays dark in every row, and the third star lights index 3 instead, so star numbers
    /// cannot be used as marker indices.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { false, false, false, false })]
    [InlineData(499, 0, new[] { false, false, false, false })]
    [InlineData(500, 1, new[] { true, false, false, false })]
    [InlineData(1499, 1, new[] { true, false, false, false })]
    [InlineData(1500, 2, new[] { true, true, false, false })]
    [InlineData(3000, 3, new[] { true, true, false, true })]
    public void Stars_and_markers_follow_the_thresholds(int score, int stars, bool[] shown)
    {
        using var scene = Scene(out var markers);
        mainscript.score = score;
        scene.Host.Step();
        Assert.Equal(stars, scene.Controller.stars);
        Assert.Equal(shown, markers.Select(m => m.ActiveSelf).ToArray());
    }

    [Fact]
    public void Stars_only_grow_within_a_level_and_jump_when_thresholds_are_out_of_order()
    {
        using var scene = Scene(out _);
        // Puts the second threshold below the first (400 against 500). A score of 450 then meets
        // the second alone and still gives two stars, and dropping the score to 0 takes neither
        // away.
        LevelData.star2 = 400;
        mainscript.score = 450;
        scene.Host.Step();
        Assert.Equal(2, scene.Controller.stars);
        mainscript.score = 0;
        scene.Host.Step();
        Assert.Equal(2, scene.Controller.stars);
    }

    [Fact]
    public void An_award_adds_to_the_score_shows_it_and_floats_a_label_for_one_second()
    {
        using var scene = Scene(out _);
        var rt = scene.Host.Runtime;
        // The popups become children of the object with this name, so it has to exist before the
        // first award.
        var layer = rt.CreateObject("CanvasScore");
        // The factory builds a fresh popup per award, with its label on a child, where the
        // controller has to search for it.
        scene.Controller.popupScore = new Template("Popup", r =>
        {
            var o = r.CreateObject("Popup");
            r.CreateObject("Text", o.Transform).AddComponent<Label>();
            return o;
        });
        scene.Controller.PopupScore(60, new Vector3(1, 2, 0));
        scene.Controller.PopupScore(100, new Vector3(1, 2, 0));
        // The label on screen shows the running total, 60 + 100 = 160, while each popup shows its
        // own award, so the second reads 100.
        Assert.Equal(160, mainscript.Score);
        Assert.Equal("160", scene.LabelText("Scores"));
        Assert.Equal(2, layer.Transform.ChildCount);
        var popup = layer.Transform.GetChild(1).SceneObject;
        Assert.Equal("100", popup.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(new Vector3(1, 2, 0), popup.Transform.Position);
        scene.Host.RunFor(1.05f);
        Assert.Equal(0, layer.Transform.ChildCount);
    }

    [Fact]
    public void The_score_bar_fills_to_the_score_over_the_three_star_threshold()
    {
        using var scene = Scene(out _);
        var bar = scene.Host.Runtime.CreateObject("Bar").AddComponent<ScoreBar>();
        scene.Controller.scoreBar = bar;
        mainscript.score = 750;
        scene.Host.Step();
        // 750 / 3000 = 0.25. The later score of 9000 would give 3, so the fill is capped at 1.
        Assert.Equal(0.25f, bar.FillAmount, 4);
        mainscript.score = 9000;
        scene.Host.Step();
        Assert.Equal(1f, bar.FillAmount);
    }

    /// <summary>
    /// Six chimes, "combo0" to "combo5", and a rain object that starts hidden, so a test can see
    /// the combo switch it on. The caller disposes the scene.
    /// </summary>
    private static (PlayScene Scene, SceneObject Rain) ComboScene()
    {
        var scene = Scene(out _);
        var rt = scene.Host.Runtime;
        var player = rt.CreateObject("SoundBase");
        var sounds = player.AddComponent<SoundBase>();
        sounds.combo = Enumerable.Range(0, 6).Select(i => Clip("combo" + i)).ToArray();
        var rain = rt.CreateObject("Rain");
        rain.SetActive(false);
        scene.Controller.rainEffect = rain;
        return (scene, rain);
    }

    /// <summary>
    /// The chime's index is the combo less one, held at the last clip: 5 plays "combo4", while 9
    /// would ask for index 8 and gets "combo5". Rain and the double score begin at 6, not at 5.
    /// </summary>
    [Theory]
    [InlineData(1, "combo0", false, 1)]
    [InlineData(5, "combo4", false, 1)]
    [InlineData(6, "combo5", true, 2)]
    [InlineData(9, "combo5", true, 2)]
    public void A_combo_step_plays_its_chime_and_from_six_brings_rain_and_double_score(int combo, string chime, bool rain, int multiplier)
    {
        var (scene, rainEffect) = ComboScene();
        using (scene)
        {
            scene.Controller.ComboCount = combo;
            Assert.Equal(chime, scene.Host.Audio.Played[^1].Clip);
            Assert.Equal(rain, rainEffect.ActiveSelf);
            Assert.Equal(multiplier, mainscript.doubleScore);
        }
    }

    [Fact]
    public void A_shot_that_pops_nothing_ends_the_rain_and_the_double_score()
    {
        var (scene, rainEffect) = ComboScene();
        using (scene)
        {
            scene.Controller.ComboCount = 6;
            // A further step while the rain is on must leave the multiplier at 2 and not double it
            // again to 4.
            scene.Controller.ComboCount = 7;
            Assert.Equal(2, mainscript.doubleScore);
            scene.Controller.ComboCount = 0;
            Assert.False(rainEffect.ActiveSelf);
            Assert.Equal(1, mainscript.doubleScore);
            Assert.Equal(0, scene.Controller.ComboCount);
        }
    }

    [Fact]
    public void Each_combo_step_sends_a_bug_from_the_last_resting_place_to_a_free_holder()
    {
        var (scene, _) = ComboScene();
        using (scene)
        {
            var rt = scene.Host.Runtime;
            var holders = rt.CreateObject("Spiders");
            for (int i = 0; i < 2; i++) rt.CreateObject("Holder" + i, holders.Transform).Transform.Position = new Vector3(i, -4, 0);
            scene.Builder.bug = new Template("Bug", r => r.CreateObject("Bug"));
            mainscript.lastBall = new Vector3(0.5f, 1f, 0);
            scene.Controller.ComboCount = 1;
            scene.Controller.ComboCount = 2;
            // Three steps for two holders: the third finds both taken, and must neither fail nor
            // put a second bug on a holder.
            scene.Controller.ComboCount = 3;
            Assert.All(holders.Transform.Children, h => Assert.Equal(1, h.ChildCount));
            // No frame has run since the combo steps, so the bug is still where the last ball
            // rested, although it is already a child of its holder.
            Assert.Equal(new Vector3(0.5f, 1f, 0), holders.Transform.GetChild(0).GetChild(0).Position);
        }
    }
}
