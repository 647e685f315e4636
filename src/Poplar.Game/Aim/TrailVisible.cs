using System.Collections;
using System.Numerics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Engine.Timing;

namespace Poplar.Game.Aim;

/// <summary>
/// Switches on one of its pieces, chosen at random and tipped at a random angle about x and y, every
/// <see cref="durationVisible"/> seconds for as long as it lives. It never switches a piece off: the
/// pieces hide themselves (see <see cref="Creatures.AutoDestroy"/>).
/// <para>Its draws come from a random source of its own, seeded from the game's: a picture that
/// runs on a clock must not shift the game's own draws (the colours of new bubbles), or a seeded
/// game would play differently depending on how long it lasted.</para>
/// </summary>
public sealed class TrailVisible : Component
{
    /// <summary>The pieces.</summary>
    public List<SceneObject> trails = new();

    /// <summary>Seconds between two pieces.</summary>
    public float durationVisible = 0.25f;

    /// <summary>Tilts are whole degrees from −90 up to 89.</summary>
    public const int TiltMin = -90, TiltMaxExclusive = 90;

    /// <summary>Mixed into the game's seed for the trail's own draws.</summary>
    public const ulong SeedSalt = 0x7A11_5EED_0000_0001;

    private IRandomSource? _random;

    /// <summary>The trail's random source, made from the game's seed on first use.</summary>
    public IRandomSource TrailRandom => _random ??= new SeededRandom(
        (Runtime.Random is SeededRandom game ? game.Seed : 0UL) ^ SeedSalt);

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
        var random = TrailRandom;
        var piece = trails[random.Range(0, trails.Count)];
        piece.SetActive(true);
        float x = random.Range(TiltMin, TiltMaxExclusive);
        float y = random.Range(TiltMin, TiltMaxExclusive);
        piece.Transform.EulerAngles = new Vector3(x, y, 0f);
        return piece;
    }
}
