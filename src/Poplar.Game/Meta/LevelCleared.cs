/*
 * Compares the score with the level's three thresholds on enabling, shows the first earned star at
 * once and leaves the others to timed routines.
 */
using System.Collections;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Meta;

/// <summary>The stars of the level-complete window, appearing one after another with their sound.</summary>
public sealed class LevelCleared : Component
{
    public SceneObject? star1, star2, star3;

    protected override void OnEnable()
    {
        int s = mainscript.score;
        bool one = s >= LevelData.star1;
        // Each star also requires the one before: a score reaching star3 but not star2 earns one
        // at most.
        bool two = one && s >= LevelData.star2;
        bool three = two && s >= LevelData.star3;
        if (one) Show(star1);
        // Both delays count from enabling: star two shows at 0.7 s and sounds at 1.1 s, star three
        // at 1.2 s and 1.6 s.
        if (two) StartRoutine(ShowLater(star2, 0.7f));
        if (three) StartRoutine(ShowLater(star3, 1.2f));
    }

    private IEnumerator ShowLater(SceneObject? star, float delay)
    {
        yield return Wait.Seconds(delay);
        if (star != null) star.SetActive(true);
        yield return Wait.Seconds(0.4f);
        PlayStarSound();
    }

    private static void Show(SceneObject? star)
    {
        if (star != null) star.SetActive(true);
        PlayStarSound();
    }

    private static void PlayStarSound()
    {
        var player = SoundBase.Instance;
        // Without a sound player the stars still appear, silently.
        if (player != null) player.PlayOneShotSound(SoundBase.ScoringStar);
    }
}
