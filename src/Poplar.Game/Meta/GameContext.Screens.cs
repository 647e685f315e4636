using Poplar.Game.Meta;

namespace Poplar.Game;

// The end-of-level screens' and prompts' per-run state: the bonus stage's manager and level, and
// whether the tutorials may show.
public sealed partial class GameContext
{
    private LevelBonusManager? _bonusManager;

    /// <summary>The bonus manager made last (<see cref="LevelBonusManager.instance"/>).</summary>
    public LevelBonusManager? BonusManager { get => LiveOrNone(_bonusManager); set => _bonusManager = value; }

    /// <summary>The level the bonus stage belongs to (<see cref="LevelBonusManager.currentLevel"/>); 0 before any level was chosen.</summary>
    public int BonusCurrentLevel { get; set; }

    /// <summary>How many bonus gifts have been drawn in this run (each play scene draws one).</summary>
    public int BonusDraws { get; set; }

    /// <summary>
    /// Whether the level being started came through the map (its level-start window, a retry or a
    /// restart), so its tutorials may show; a level started straight from the command line plays at once.
    /// </summary>
    public bool TutorialsAllowed { get; set; }

    /// <summary>The game's store page, which the rate prompt opens (a configuration value; only web addresses are opened).</summary>
    public string StorePageLink { get; set; } = RateUs.OneLinkURL;
}
