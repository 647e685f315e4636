using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>
/// The flash of a horizontal thunder: it starts at the left edge at the given height, plays its own
/// animation (a sweep across the board with a flickering sprite) and throws its sparks.
/// </summary>
public sealed class ThunderParticleMove : Component
{
    /// <summary>Name of the scene's one flash object.</summary>
    public const string ObjectName = "ThunderParticle";

    /// <summary>Where the flash starts, left of the board.</summary>
    public const float StartX = -5f;

    /// <summary>The sweep of the flash's own animation: to this x, in this many seconds.</summary>
    public const float SweepEndX = 5f;
    public const float SweepDuration = 0.4f;

    /// <summary>Name of the flash's animation state.</summary>
    public const string FlashState = "flash";

    /// <summary>Starts the flash at height <paramref name="Y"/>.</summary>
    public void StartMove(float Y)
    {
        Transform.Position = new Vector3(StartX, Y, 0f);
        PlayOwnAnimation(Y);
        var burst = GetComponent<ParticleBurst>();
        if (burst != null) burst.Play();
    }

    private void PlayOwnAnimation(float y)
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.HasState(FlashState)) animator.Play(FlashState);
        Runtime.Tweens.StopAll(Transform);
        Runtime.Tweens.MoveTo(Transform, new Vector3(SweepEndX, y, 0f), SweepDuration);
    }
}
