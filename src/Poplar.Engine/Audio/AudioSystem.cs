namespace Poplar.Engine.Audio;

/// <summary>The sound device as the engine needs it. The desktop backend plays; the null one records.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened; the game plays on silently.</summary>
    bool Available { get; }

    /// <summary>Starts a sound and returns a voice id (0 when nothing plays).</summary>
    int Play(SoundData clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame (streams music, reaps finished voices).</summary>
    void Update();
}

/// <summary>
/// No device: plays are recorded (tests read the record) and nothing is heard. It stands in for the
/// sound device for the whole of a session without one, so neither its record nor its voices grow
/// without end: the record keeps the most recent <see cref="RecordLimit"/> plays, and voices that
/// have ended are let go of once a frame when there are many.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>Plays the record keeps at most (the oldest half goes when it is full).</summary>
    public const int RecordLimit = 4096;

    /// <summary>Voices kept before ended ones are looked for.</summary>
    private const int VoicesBeforeReaping = 64;

    private readonly List<(string Clip, float Volume)> _played = new();
    private readonly Dictionary<int, (SoundData Clip, double Ends, bool Loop)> _voices = new();
    private readonly List<int> _ended = new();
    private int _next = 1;

    /// <summary>Game time used to judge whether a voice is still playing.</summary>
    public Func<double>? Now { get; set; }

    public bool Available => false;

    public IReadOnlyList<(string Clip, float Volume)> Played => _played;

    public int CountPlayed(string clipName) => _played.Count(p => p.Clip == clipName);

    public void ClearRecord() => _played.Clear();

    /// <summary>Voices started and not stopped or ended (what the backend keeps).</summary>
    public int VoiceCount => _voices.Count;

    public int Play(SoundData clip, float volume, bool loop)
    {
        if (_played.Count >= RecordLimit) _played.RemoveRange(0, RecordLimit / 2);
        _played.Add((clip.Name, volume));
        int id = _next++;
        double now = Now?.Invoke() ?? 0;
        _voices[id] = (clip, now + clip.Duration, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || (Now?.Invoke() ?? 0) < v.Ends);

    public void Update()
    {
        if (_voices.Count < VoicesBeforeReaping) return;
        double now = Now?.Invoke() ?? 0;
        foreach (var (id, v) in _voices)
            if (!v.Loop && now >= v.Ends) _ended.Add(id);
        foreach (int id in _ended) _voices.Remove(id);
        _ended.Clear();
    }
}
