/*
 * Hands out integer voice ids from Play, which Stop, SetVolume and IsPlaying look up first among
 * the looping streams, then among the one-shot sounds. A one-shot borrows a slot in its clip's
 * pool, and the slot remembers the id until it is stopped or reused. Loops only keep sounding
 * while Update is called often enough to refill their streams. Without a device, playing, stopping
 * and queries go to the silent backend instead. There is no locking around the shared tables and
 * sample buffer, so calls must not overlap.
 */
using System.Runtime.InteropServices;
using Poplar.Engine.Audio;
using Poplar.Engine.Diagnostics;
using Raylib_cs;

namespace Poplar.Engine.Raylib;

/// <summary>
/// Plays sounds through raylib's audio device. Clips are uploaded on first use from their 16-bit samples;
/// each clip keeps a small pool of aliases so several copies can sound at once. Looping clips
/// (music) are streamed. When no device opens, everything stays silent and <see cref="Available"/>
/// is false; the game goes on.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxVoicesPerClip = 8;
    private const int StreamChunk = 4096;

    private sealed class ClipEntry
    {
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        /// <summary>
        /// Runs parallel to Aliases: the voice id last started in each slot, or 0 once it is
        /// released.
        /// </summary>
        public readonly List<int> AliasVoice = new();
    }

    private sealed class LoopVoice
    {
        public AudioStream Stream;
        public short[] Samples = [];
        /// <summary>
        /// Index of the next sample to feed, kept between chunks so the loop joins without a gap.
        /// </summary>
        public int Cursor;
    }

    /// <summary>
    /// Keyed by instance: two clips with equal samples are uploaded separately, and each stays
    /// loaded until Dispose.
    /// </summary>
    private readonly Dictionary<SoundData, ClipEntry> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A one-shot that ends by itself keeps its entry here until its slot is reused or it is
    /// stopped.
    /// </summary>
    private readonly Dictionary<int, (ClipEntry Clip, int Alias)> _voices = new();
    private readonly Dictionary<int, LoopVoice> _loops = new();
    private readonly NullAudioBackend _silent = new();
    private readonly short[] _chunk = new short[StreamChunk];
    /// <summary>
    /// Starts at 1 so that 0 can mean no voice.
    /// </summary>
    private int _nextVoice = 1;
    private bool _disposed;

    public RaylibAudioBackend(Log? log = null)
    {
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            Available = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
        }
        // The one line said about sound when there is none: the player should know why it is silent.
        if (!Available) log?.Warning("no sound device: playing without sound");
        else Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
    }

    public bool Available { get; }

    /// <summary>Silent stand-in used when there is no device (it still answers IsPlaying by clip length).</summary>
    public Func<double>? Now
    {
        get => _silent.Now;
        set => _silent.Now = value;
    }

    public int Play(SoundData clip, float volume, bool loop)
    {
        if (!Available) return _silent.Play(clip, volume, loop);
        // No voice has id 0, so the later calls find nothing to act on.
        if (clip.Pcm.Length == 0) return 0;
        int id = _nextVoice++;
        if (loop)
        {
            var v = new LoopVoice
            {
                Stream = Raylib_cs.Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1),
                Samples = clip.Pcm,
            };
            Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, volume);
            // Fed twice because raylib streams are double-buffered: both halves hold sound before
            // playback starts.
            Feed(v);
            Feed(v);
            Raylib_cs.Raylib.PlayAudioStream(v.Stream);
            _loops[id] = v;
            return id;
        }
        var entry = Upload(clip);
        int alias = PickAlias(entry);
        var s = entry.Aliases[alias];
        entry.AliasVoice[alias] = id;
        Raylib_cs.Raylib.SetSoundVolume(s, volume);
        Raylib_cs.Raylib.PlaySound(s);
        _voices[id] = (entry, alias);
        return id;
    }

    /// <summary>
    /// Prefers a finished slot, then a new one up to the limit, and only then cuts off a playing
    /// sound.
    /// </summary>
    private int PickAlias(ClipEntry entry)
    {
        for (int i = 0; i < entry.Aliases.Count; i++)
            if (!Raylib_cs.Raylib.IsSoundPlaying(entry.Aliases[i])) return Release(entry, i);
        if (entry.Aliases.Count < MaxVoicesPerClip)
        {
            // Slot 0 is the uploaded sound itself; later slots are aliases sharing its samples.
            entry.Aliases.Add(entry.Aliases.Count == 0 ? entry.Sound : Raylib_cs.Raylib.LoadSoundAlias(entry.Sound));
            entry.AliasVoice.Add(0);
            return entry.Aliases.Count - 1;
        }
        // All busy: cut off the one that started first.
        int oldest = 0;
        // Ids rise with each play, so the lowest is the oldest: with 12, 5, 9, 7, 14, 8, 11, 10
        // slot 1 is cut off.
        for (int i = 1; i < entry.AliasVoice.Count; i++)
            if (entry.AliasVoice[i] < entry.AliasVoice[oldest]) oldest = i;
        Raylib_cs.Raylib.StopSound(entry.Aliases[oldest]);
        return Release(entry, oldest);
    }

    /// <summary>
    /// Forgets the slot's former voice, so its old id can no longer stop or change the sound that
    /// takes the slot next.
    /// </summary>
    private int Release(ClipEntry entry, int alias)
    {
        _voices.Remove(entry.AliasVoice[alias]);
        entry.AliasVoice[alias] = 0;
        return alias;
    }

    private ClipEntry Upload(SoundData clip)
    {
        if (_clips.TryGetValue(clip, out var e)) return e;
        // The clip's own 16-bit samples: raylib copies them into the device's format.
        var pcm = clip.Pcm;
        fixed (short* p = pcm)
        {
            // With one channel, the array length is also the number of sample frames.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            e = new ClipEntry { Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave) };
        }
        _clips[clip] = e;
        return e;
    }

    /// <summary>Float samples in [-1, 1] to signed 16-bit, clipping (as <see cref="SoundData"/> keeps them).</summary>
    public static short[] ToPcm16(float[] samples) => SoundData.ToPcm16(samples);

    /// <summary>
    /// Fills one chunk, wrapping at the clip's end as often as needed: 3000 samples from cursor 0
    /// play once, then 1096 more, leaving the cursor at 1096.
    /// </summary>
    private void Feed(LoopVoice v)
    {
        var src = v.Samples;
        if (src.Length == 0) return;
        for (int i = 0; i < _chunk.Length; i++)
        {
            _chunk[i] = src[v.Cursor];
            if (++v.Cursor == src.Length) v.Cursor = 0;
        }
        fixed (short* p = _chunk) Raylib_cs.Raylib.UpdateAudioStream(v.Stream, p, _chunk.Length);
    }

    public void Stop(int voice)
    {
        if (!Available) { _silent.Stop(voice); return; }
        // A loop's stream is freed here, while a one-shot's slot stays in the pool for the next
        // play.
        if (_loops.Remove(voice, out var loop))
        {
            Raylib_cs.Raylib.StopAudioStream(loop.Stream);
            Raylib_cs.Raylib.UnloadAudioStream(loop.Stream);
            return;
        }
        if (_voices.Remove(voice, out var v))
        {
            Raylib_cs.Raylib.StopSound(v.Clip.Aliases[v.Alias]);
            v.Clip.AliasVoice[v.Alias] = 0;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Available) return;
        if (_loops.TryGetValue(voice, out var loop)) Raylib_cs.Raylib.SetAudioStreamVolume(loop.Stream, volume);
        else if (_voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundVolume(v.Clip.Aliases[v.Alias], volume);
    }

    public bool IsPlaying(int voice)
    {
        if (!Available) return _silent.IsPlaying(voice);
        // A loop has no end of its own, so it counts as playing until Stop removes it.
        if (_loops.ContainsKey(voice)) return true;
        return _voices.TryGetValue(voice, out var v) && v.Clip.AliasVoice[v.Alias] == voice
            && Raylib_cs.Raylib.IsSoundPlaying(v.Clip.Aliases[v.Alias]);
    }

    public void Update()
    {
        if (!Available) return;
        // Refills every consumed buffer, not just one, to catch up after a slow frame; at 44100 Hz
        // a chunk lasts about 93 ms.
        foreach (var loop in _loops.Values)
            while (Raylib_cs.Raylib.IsAudioStreamProcessed(loop.Stream)) Feed(loop);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Available) return;
        foreach (var loop in _loops.Values) Raylib_cs.Raylib.UnloadAudioStream(loop.Stream);
        _loops.Clear();
        foreach (var e in _clips.Values)
        {
            // Starts at 1 because slot 0 is the sound unloaded below; aliases go first, since they
            // share its sample data.
            for (int i = 1; i < e.Aliases.Count; i++) Raylib_cs.Raylib.UnloadSoundAlias(e.Aliases[i]);
            Raylib_cs.Raylib.UnloadSound(e.Sound);
        }
        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
