using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// The shooter: turns the cannon's head toward the pointer while aiming, owns the aiming state that
/// the aim line reads, and plays the cannon's shot and the character's throw.
/// </summary>
public sealed class ShootFx : Component
{
    /// <summary>The current shooter.</summary>
    public static ShootFx? instance;

    /// <summary>Animation of the thrower.</summary>
    public Animator? character;

    /// <summary>Animation of the cannon.</summary>
    public Animator? cannon_animator;

    /// <summary>The cannon's shot animation.</summary>
    public string nameCannonShoot = "shoot";

    /// <summary>The part of the cannon that turns.</summary>
    public SceneObject? cannon_head;

    /// <summary>A line on the scene; no behaviour uses it.</summary>
    public LineRenderer? LR;

    /// <summary>While true a release does not count as a shot of the cannon.</summary>
    public bool preventShoot;

    /// <summary>The aiming state.</summary>
    public bool isReadyShoot;

    /// <summary>Animation names of the character: 0 idle, 1 win, 2 throw, 3 lose.</summary>
    public string[] actionAnimation = Array.Empty<string>();

    /// <summary>Playback speed of the throw.</summary>
    public float speedThrowAnimation = 1f;

    /// <summary>The aiming state.</summary>
    public bool ReadyShoot => isReadyShoot;

    /// <summary>Listener of the launch event.</summary>
    public void OnBallLaunched() => throw NotBuilt.Yet(nameof(OnBallLaunched));

    /// <summary>Ignores releases for 0.5 s.</summary>
    public void CancelShoot() => throw NotBuilt.Yet(nameof(CancelShoot));

    /// <summary>Called by the win sequence; does nothing.</summary>
    public void OnWinBegin() { }
}
