using Poplar.Game.Meta;

namespace Poplar.Game;

// The meta side of a game: the inventory, the label registry, the sound player, and the listeners
// of the settings switches.
public sealed partial class GameContext
{
    private PlayerInventory? _inventory;
    private TextManager? _labels;
    private SoundBase? _soundPlayer;

    /// <summary>The player's inventory (<see cref="PlayerInventory.Instance"/>).</summary>
    public PlayerInventory? Inventory { get => LiveOrNone(_inventory); set => _inventory = value; }

    /// <summary>The label registry of the current scene (<see cref="TextManager.instance"/>).</summary>
    public TextManager? Labels { get => LiveOrNone(_labels); set => _labels = value; }

    /// <summary>The sound player of the current scene (<see cref="SoundBase.Instance"/>).</summary>
    public SoundBase? SoundPlayer { get => LiveOrNone(_soundPlayer); set => _soundPlayer = value; }

    /// <summary>Raised after every press of a settings switch (<see cref="SettingsFloatToggle.onToggle"/>).</summary>
    public Action? SettingsToggled { get; set; }
}
