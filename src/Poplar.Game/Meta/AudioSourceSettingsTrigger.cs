using Poplar.Engine.Audio;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>Keeps a sound source's volume equal to a settings key, re-read after every switch press.</summary>
public sealed class AudioSourceSettingsTrigger : Component
{
    /// <summary>The settings key holding the volume.</summary>
    public string triggerName = "";

    /// <summary>The sound source it follows, taken when first active.</summary>
    public AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        Apply();
        SettingsFloatToggle.onToggle += Apply;
    }

    // Without this every level would leave a dead listener (and its scene) behind on the game's event.
    protected override void OnDestroy() => SettingsFloatToggle.onToggle -= Apply;

    private void Apply()
    {
        // A follower whose scene has ended has nothing left to set.
        if (!IsAlive || audioSource == null) return;
        audioSource.Volume = Runtime.Settings.GetFloat(triggerName, 0f);
    }
}
