using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Play;

/// <summary>The score bar of the play screen: a filled image showing a fraction 0..1.</summary>
public sealed class ScoreBar : Component
{
    /// <summary>The filled image; the bar's own image when not set.</summary>
    public Image? fill;

    /// <summary>The fraction shown, clamped to 0..1.</summary>
    public float FillAmount { get; private set; }

    public void SetFill(float fraction)
    {
        FillAmount = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        if (fill == null) fill = GetComponent<Image>();
        if (fill != null) fill.FillAmount = FillAmount;
    }
}
