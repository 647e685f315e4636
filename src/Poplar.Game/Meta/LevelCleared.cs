/*
 * Turns the finished level's score into one to three stars, shown in steps with a sound each, when
 * the window is enabled. LevelCleared decides which stars are earned and times them with routines.
 * StarPop separately scales its own object from its enabling onwards.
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
        // Each star also requires the one before, so out-of-order thresholds cannot skip a star.
        bool two = one && s >= LevelData.star2;
        bool three = two && s >= LevelData.star3;
        if (one) Show(star1);
        // Both waits start together: star two shows at 0.7 s and sounds at 1.1 s, star three at
        // 1.2 s and 1.6 s.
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
        if (player != null) player.PlayOneShotSound(SoundBase.ScoringStar);
    }
}

/// <summary>A star's showing animation: it lands from larger with a little overshoot.</summary>
public sealed class StarPop : Component
{
    public const float Seconds = 0.35f, FromScale = 1.8f;

    private float _t = Seconds;

    protected override void OnEnable()
    {
        _t = 0;
        Transform.LocalScale = new System.Numerics.Vector3(FromScale, FromScale, 1);
    }

    protected override void Update()
    {
        if (_t >= Seconds) return;
        _t += Runtime.Clock.DeltaTime;
        // Clamping makes a late last frame end exactly at scale 1.
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        // Unclamped because OutBack passes 1: an eased 1.1 gives 1.8 - 0.8 * 1.1 = 0.92, the
        // overshoot.
        float s = Poplar.Engine.Scene.MathX.LerpUnclamped(FromScale, 1f, Poplar.Engine.Tweening.Easing.Apply(Poplar.Engine.Tweening.Ease.OutBack, k));
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }
}
