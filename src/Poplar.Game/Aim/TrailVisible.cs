using System.Collections;
using System.Numerics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;

namespace Poplar.Game.Aim;

/// <summary>
/// Switches on one of its pieces, chosen at random and tipped at a random angle about x and y, every
/// <see cref="durationVisible"/> seconds for as long as it lives. It never switches a piece off: the
/// pieces hide themselves (see <see cref="Creatures.AutoDestroy"/>).
/// </summary>
public sealed class TrailVisible : Component
{
    /// <summary>The pieces.</summary>
    public List<SceneObject> trails = new();

    /// <summary>Seconds between two pieces.</summary>
    public float durationVisible = 0.25f;

    /// <summary>Tilts are whole degrees from −90 up to 89.</summary>
    public const int TiltMin = -90, TiltMaxExclusive = 90;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        // One wait serves every round while the pace stays the same: the trail runs all level long.
        WaitSeconds? wait = null;
        while (true)
        {
            if (wait == null || wait.Duration != durationVisible) wait = Wait.Seconds(durationVisible);
            yield return wait;
            if (trails.Count == 0) continue;
            ShowOne();
        }
    }

    /// <summary>Shows one piece, chosen and tipped by the runtime's random source.</summary>
    public SceneObject ShowOne()
    {
        var random = Runtime.Random;
        var piece = trails[random.Range(0, trails.Count)];
        piece.SetActive(true);
        float x = random.Range(TiltMin, TiltMaxExclusive);
        float y = random.Range(TiltMin, TiltMaxExclusive);
        piece.Transform.EulerAngles = new Vector3(x, y, 0f);
        return piece;
    }
}
