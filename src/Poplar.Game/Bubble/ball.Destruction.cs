#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using Poplar.Engine.Scene;

namespace Poplar.Game.Bubble;

/// <summary>Popping lists and single bubbles, the pop itself, falling, the target flight and the win throw.</summary>
public sealed partial class ball
{
    /// <summary>Pops the bubbles of <paramref name="b"/>, pausing <paramref name="speed"/> s at each empty entry.</summary>
    public void destroy(List<SceneObject?> b, float speed, bool isColorBall) => throw NotBuilt.Yet(nameof(destroy));

    /// <summary>The pop routine: pops the entries in order and shows their score in one award.</summary>
    public IEnumerator DestroyCor(List<SceneObject?> b, float speed) => throw NotBuilt.Yet(nameof(DestroyCor));

    /// <summary>Pops <paramref name="obj"/> at once and shows a score of 10.</summary>
    public void DestroySingle(SceneObject obj, float speed) => throw NotBuilt.Yet(nameof(DestroySingle));

    /// <summary>Starts the pop animation.</summary>
    public void growUp() => throw NotBuilt.Yet(nameof(growUp));

    /// <summary>The pop animation: target count, swell, burst, removal.</summary>
    public IEnumerator explode() => throw NotBuilt.Yet(nameof(explode));

    /// <summary>Removes a bubble that landed in a pot.</summary>
    public void SplashDestroy() => throw NotBuilt.Yet(nameof(SplashDestroy));

    /// <summary>Makes the bubble fall under gravity.</summary>
    public void StartFall() => throw NotBuilt.Yet(nameof(StartFall));

    /// <summary>Starts the flight to the target counter.</summary>
    public void Fly() => throw NotBuilt.Yet(nameof(Fly));

    /// <summary>The flight of a collected target bubble to the counter.</summary>
    public IEnumerator FlyToTarget() => throw NotBuilt.Yet(nameof(FlyToTarget));

    /// <summary>Throws a launcher bubble out at the end of a won level.</summary>
    public void Win() => throw NotBuilt.Yet(nameof(Win));

    /// <summary>The throw of a launcher bubble.</summary>
    public IEnumerator WinRoutine2() => throw NotBuilt.Yet(nameof(WinRoutine2));
}
