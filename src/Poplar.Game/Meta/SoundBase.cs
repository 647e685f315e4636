using Poplar.Engine.Audio;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// The sound-effect player of a scene, with its numbered sounds. Most sounds go through the main
/// source, so a new one cuts the previous one short; the click, win and game-over sounds have
/// sources of their own.
/// </summary>
public sealed class SoundBase : Component
{
    /// <summary>The player of the current scene.</summary>
    public static SoundBase? Instance;

    public SoundData? click;
    public SoundData[] combo = Array.Empty<SoundData>();
    public SoundData[] swish = Array.Empty<SoundData>();
    public SoundData? bug, bugDissapier, pops, boiling, hit, kreakWheel, spark, winSound, gameOver,
        scoringStar, scoring, alert, aplauds, OutOfMoves, Boom, black_hole, coins, coinsDrop;

    /// <summary>The click source, made at creation.</summary>
    public AudioSource? audioClick;

    /// <summary>The game-over and win sources, each with its own clip.</summary>
    public AudioSource? gameOverAudio, WinAudio;

    /// <summary>The source on the player's own object, used for every other sound.</summary>
    public AudioSource? Audio;

    protected override void Awake() => throw NotBuilt.Yet(nameof(Awake));

    /// <summary>Plays sound number <paramref name="number"/> of the player's table.</summary>
    public void PlayOneShotSound(int number) => throw NotBuilt.Yet(nameof(PlayOneShotSound));

    /// <summary>Plays combo chime <paramref name="index"/> through the main source.</summary>
    public void PlayOneShotCombo(int index) => throw NotBuilt.Yet(nameof(PlayOneShotCombo));

    /// <summary>Plays swish <paramref name="index"/> through the main source.</summary>
    public void PlayOneShotSwish(int index) => throw NotBuilt.Yet(nameof(PlayOneShotSwish));
}
