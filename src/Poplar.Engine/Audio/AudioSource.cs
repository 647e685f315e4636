using Poplar.Engine.Scene;

namespace Poplar.Engine.Audio;

/// <summary>A sound source on a scene object: a clip, a volume, play and play-one-shot.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;

    public SoundData? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Backend.SetVolume(_voice, Mute ? 0 : _volume);
        }
    }

    private IAudioBackend Backend => Runtime.Audio;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from its start, cutting off what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        _voice = Backend.Play(Clip, Mute ? 0 : _volume, Loop);
    }

    /// <summary>Plays a clip over whatever the source is playing, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(SoundData? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        Backend.Play(clip, Mute ? 0 : Math.Clamp(_volume * volumeScale, 0f, 1f), false);
    }

    public void Stop()
    {
        if (_voice != 0) Backend.Stop(_voice);
        _voice = 0;
    }

    public bool IsPlaying => _voice != 0 && Backend.IsPlaying(_voice);

    protected internal override void OnDestroy() => Stop();
}
