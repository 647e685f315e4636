using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>A self-contained launcher holding a current and a waiting bubble.</summary>
public sealed class Catapult : Component
{
    public SceneObject? _currentBall;
    public SceneObject? _waitingBall;

    /// <summary>Where the current and the waiting bubble stand.</summary>
    public Transform? catapultFirst, catapultSecond;

    /// <summary>Whether the pointer was held over the interface, sampled after movement each frame.</summary>
    public bool isOverUI;

    /// <summary>The bubble that the next release fires.</summary>
    public SceneObject? currentBall
    {
        get => _currentBall;
        set => throw NotBuilt.Yet(nameof(currentBall));
    }

    /// <summary>The bubble that moves up after a shot.</summary>
    public SceneObject? waitingBall
    {
        get => _waitingBall;
        set => throw NotBuilt.Yet(nameof(waitingBall));
    }

    /// <summary>Listener of the launch event: the waiting bubble moves up and a new one is made.</summary>
    public void OnBallLaunched() => throw NotBuilt.Yet(nameof(OnBallLaunched));
}
