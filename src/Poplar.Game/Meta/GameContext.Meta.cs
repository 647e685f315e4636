using Poplar.Game.Meta;

namespace Poplar.Game;

// The meta side of a game: the inventory, the label registry, the sound player, the level counter,
// and the listeners of the settings switches.
public sealed partial class GameContext
{
    private PlayerInventory? _inventory;
    private TextManager? _labels;
    private SoundBase? _soundPlayer;
    private LevelCounter? _levelCounter;

    /// <summary>The player's inventory (<see cref="PlayerInventory.Instance"/>).</summary>
    public PlayerInventory? Inventory { get => LiveOrNone(_inventory); set => _inventory = value; }

    /// <summary>The label registry of the current scene (<see cref="TextManager.instance"/>).</summary>
    public TextManager? Labels { get => LiveOrNone(_labels); set => _labels = value; }

    /// <summary>The sound player of the current scene (<see cref="SoundBase.Instance"/>).</summary>
    public SoundBase? SoundPlayer { get => LiveOrNone(_soundPlayer); set => _soundPlayer = value; }

    /// <summary>The live level counter (<see cref="LevelCounter.THIS"/>).</summary>
    public LevelCounter? LevelCounter { get => LiveOrNone(_levelCounter); set => _levelCounter = value; }

    /// <summary>Play-scene starts in this game (<see cref="LevelCounter.levelsCounted"/>).</summary>
    public int LevelsStarted { get; set; }

    /// <summary>Raised after every press of a settings switch (<see cref="SettingsFloatToggle.onToggle"/>).</summary>
    public Action? SettingsToggled { get; set; }
}
