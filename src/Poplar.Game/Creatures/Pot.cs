using System.Collections;
using System.Globalization;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Creatures;

/// <summary>
/// A pot at the bottom of the playfield: a falling bubble that lands in it bursts with a splash and
/// pays <see cref="score"/> × <see cref="mainscript.doubleScore"/>. The label under the pot shows
/// that amount.
/// </summary>
public sealed class Pot : Component
{
    /// <summary>How long a splash sound counts toward the limit.</summary>
    private const float SoundWindow = 0.2f;

    /// <summary>Most splash sounds started within <see cref="SoundWindow"/>.</summary>
    private const int MaxSplashSounds = 3;

    /// <summary>Sound number of the splash.</summary>
    private const int SplashSound = 3;

    /// <summary>Lifetime of one splash effect.</summary>
    private const float SplashLifetime = 1f;

    /// <summary>The score popup stands this far above the pot.</summary>
    private static readonly Vector3 PopupOffset = new(0f, 1f, 0f);

    /// <summary>Points per caught bubble before doubling.</summary>
    public int score;

    /// <summary>The splash effect; a copy is shown at the template's own position.</summary>
    public Template? splashTemplate;

    /// <summary>The text under the pot.</summary>
    public TextRenderer? label;

    protected override void Update()
    {
        if (label == null) return;
        // The amount's text is made again only when the amount changed.
        int amount = score * mainscript.doubleScore;
        if (_shownText is null || amount != _shownAmount)
        {
            _shownAmount = amount;
            _shownText = amount.ToString(CultureInfo.InvariantCulture);
        }
        label.Text = _shownText;
    }

    private int _shownAmount;
    private string? _shownText;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.SceneObject;
        if (!other.Name.Contains("ball", StringComparison.Ordinal)) return;

        var bubble = other.GetComponent<ball>();
        if (bubble != null) bubble.SplashDestroy();
        var body = collision.Body;
        if (body != null) body.IsKinematic = true;
        collision.Collider.Enabled = false;
        PlaySplash(collision.Point);
    }

    /// <summary>Splashes and scores; the point is not used.</summary>
    public void PlaySplash(Vector2 point) => PlaySplash();

    /// <summary>Splashes and scores: a limited splash sound, the splash effect and the points.</summary>
    public void PlaySplash()
    {
        var controller = mainscript.Instance!;
        StartRoutine(CountSplashSound(controller));
        if (controller.potSounds <= MaxSplashSounds) SoundBase.Instance!.PlayOneShotSound(SplashSound);

        if (splashTemplate is not null)
        {
            var splash = Runtime.Instantiate(splashTemplate);
            splash.Transform.Rotation = Quaternion.Identity;
            splash.SetActive(true);
            Destroy(splash, SplashLifetime);
        }

        controller.PopupScore(score * mainscript.doubleScore, Transform.Position + PopupOffset);
    }

    /// <summary>Counts one splash sound for <see cref="SoundWindow"/> seconds.</summary>
    private IEnumerator CountSplashSound(mainscript controller)
    {
        controller.potSounds++;
        yield return Wait.Seconds(SoundWindow);
        controller.potSounds--;
    }
}
