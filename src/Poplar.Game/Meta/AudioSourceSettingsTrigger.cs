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

    protected override void Start() => throw NotBuilt.Yet(nameof(Start));
}
