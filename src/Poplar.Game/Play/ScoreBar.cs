using Poplar.Engine.Scene;

namespace Poplar.Game.Play;

/// <summary>The score bar of the play screen: a bar filled to a fraction 0..1.</summary>
public sealed class ScoreBar : Component
{
    /// <summary>The fraction shown, clamped to 0..1.</summary>
    public float FillAmount { get; private set; }

    public void SetFill(float fraction) => throw NotBuilt.Yet(nameof(SetFill));
}
