using Poplar.Engine.Audio;
using Poplar.Engine.Scene;

namespace Poplar.Game.Sound;

/// <summary>
/// Gives the music source on this object its loop once the loop is made, and starts it, as playing on
/// awake would have: for a scene built before the music was ready. A loop that could not be made leaves
/// the level silent.
/// </summary>
public sealed class MusicWhenMade : Component
{
    public Task<SoundData>? made;

    protected override void Update()
    {
        if (made is null || !made.IsCompleted) return;
        if (made.IsCompletedSuccessfully && GetComponent<AudioSource>() is { } source)
        {
            source.Clip = made.Result;
            source.Play();
        }
        Enabled = false;
    }
}
