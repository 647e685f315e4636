using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>A switch button for a volume key of the settings store ("Sound" or "Music"): on is 1.0, off is 0.</summary>
public sealed class SettingsFloatToggle : Component
{
    /// <summary>Raised after every press; the volume followers listen to it.</summary>
    public static event Action? onToggle;

    /// <summary>The settings key the switch keeps.</summary>
    public string toggleName = "";

    /// <summary>Whether a missing key starts switched on (and is stored as 1.0).</summary>
    public bool defaultValue = true;

    protected override void Start() => throw NotBuilt.Yet(nameof(Start));

    /// <summary>Flips the stored value; any value above 0 counts as on.</summary>
    public void Toggle() => throw NotBuilt.Yet(nameof(Toggle));

    internal static void RaiseToggle() => onToggle?.Invoke();
}
