using Poplar.Engine.Audio;
using Poplar.Engine.Scene;
using Poplar.Game.Sound;

namespace Poplar.Game.Meta;

/// <summary>
/// The sound-effect player of a scene, with its numbered sounds. Most sounds go through the main
/// source, so a new one cuts the previous one short; the click, win and game-over sounds have
/// sources of their own.
/// </summary>
public sealed class SoundBase : Component
{
    // Numbers of PlayOneShotSound that callers use by meaning.
    public const int Click = 0, Bug = 1, BugDisappear = 2, Pops = 3, Boiling = 4, Hit = 5, KreakWheel = 6, Spark = 7,
        Win = 8, GameOver = 9, ScoringStar = 10, Scoring = 11, Alert = 12, Aplauds = 13, OutOfMovesSound = 14,
        BoomSound = 15, BlackHole = 16, Coins = 17, CoinsDrop = 18;

    /// <summary>The player of the current scene.</summary>
    public static SoundBase? Instance { get => GameContext.Current.SoundPlayer; set => GameContext.Current.SoundPlayer = value; }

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

    protected override void Awake()
    {
        Instance = this;
        Audio = GetComponent<AudioSource>();
        if (Audio == null) Audio = AddComponent<AudioSource>();
        Audio.Volume = Runtime.Settings.GetFloat(SettingsKeys.Sound, SettingsKeys.SoundPlayerDefault);

        var clickObject = Runtime.CreateObject("AudioClick", Transform);
        audioClick = clickObject.AddComponent<AudioSource>();
        audioClick.PlayOnAwake = false;
        audioClick.Clip = click;
    }

    /// <summary>
    /// Gives the player the game's clips and makes the win and game-over sources with their own
    /// clips. The scene calls it right after adding the player.
    /// </summary>
    public void UseClips(GameSounds sounds)
    {
        // Every clip is taken here, and workers start making them all (each is made the first time it
        // plays if no worker got to it), unless the host makes them itself (a window, after its first frame).
        _ = sounds.StartMaking();
        click = sounds.click;
        combo = sounds.combo.ToArray();
        swish = sounds.swish.ToArray();
        bug = sounds.bug;
        bugDissapier = sounds.bugDissapier;
        pops = sounds.pops;
        boiling = sounds.boiling;
        hit = sounds.hit;
        kreakWheel = sounds.kreakWheel;
        spark = sounds.spark;
        winSound = sounds.winSound;
        gameOver = sounds.gameOver;
        scoringStar = sounds.scoringStar;
        scoring = sounds.scoring;
        alert = sounds.alert;
        aplauds = sounds.aplauds;
        OutOfMoves = sounds.OutOfMoves;
        Boom = sounds.Boom;
        black_hole = sounds.black_hole;
        coins = sounds.coins;
        coinsDrop = sounds.coinsDrop;
        if (audioClick != null) audioClick.Clip = click;
        WinAudio = MakeSource(WinAudio, "WinAudio", sounds.WinAudio);
        gameOverAudio = MakeSource(gameOverAudio, "GameOverAudio", sounds.gameOverAudio);
    }

    private AudioSource MakeSource(AudioSource? existing, string name, SoundData clip)
    {
        var source = existing;
        if (source == null) source = Runtime.CreateObject(name, Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = Audio != null ? Audio.Volume : 1f;
        return source;
    }

    /// <summary>Plays sound number <paramref name="number"/> of the player's table.</summary>
    public void PlayOneShotSound(int number)
    {
        switch (number)
        {
            case Click:
                if (audioClick != null)
                {
                    audioClick.Clip = click;
                    audioClick.Play();
                }
                if (Audio != null)
                {
                    Audio.Clip = null;
                    Audio.Play();
                }
                return;
            case Win:
                if (WinAudio != null) WinAudio.Play();
                ReplayMain();
                return;
            case GameOver:
                if (gameOverAudio != null) gameOverAudio.Play();
                ReplayMain();
                return;
        }
        var clip = number switch
        {
            Bug => bug,
            BugDisappear => bugDissapier,
            Pops => pops,
            Boiling => boiling,
            Hit => hit,
            KreakWheel => kreakWheel,
            Spark => spark,
            ScoringStar => scoringStar,
            Scoring => scoring,
            Alert => alert,
            Aplauds => aplauds,
            OutOfMovesSound => OutOfMoves,
            BoomSound => Boom,
            BlackHole => black_hole,
            Coins => coins,
            CoinsDrop => coinsDrop,
            _ => null,
        };
        if (number is >= Bug and <= Spark or >= ScoringStar and <= CoinsDrop) PlayMain(clip);
        else ReplayMain();
    }

    /// <summary>Plays combo chime <paramref name="index"/> through the main source.</summary>
    public void PlayOneShotCombo(int index) => PlayMain(combo[index]);

    /// <summary>Plays swish <paramref name="index"/> through the main source.</summary>
    public void PlayOneShotSwish(int index) => PlayMain(swish[index]);

    private void PlayMain(SoundData? clip)
    {
        if (Audio == null) return;
        Audio.Clip = clip;
        Audio.Play();
    }

    private void ReplayMain()
    {
        if (Audio != null) Audio.Play();
    }
}
