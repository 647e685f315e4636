using Poplar.Game.Meta;

namespace Poplar.Game;

// The meta game's per-run state around the level map: the live scene loader, the level-start
// counter, where the map's avatar last stood and the shared map progress store.
public sealed partial class GameContext
{
    private LoadLevelManager? _loadLevelManager;
    private LevelCounter? _levelCounter;

    /// <summary>The scene loader of the current scene (<see cref="LoadLevelManager.instance"/>).</summary>
    public LoadLevelManager? LoadLevelManager { get => LiveOrNone(_loadLevelManager); set => _loadLevelManager = value; }

    /// <summary>The live level counter (<see cref="LevelCounter.THIS"/>).</summary>
    public LevelCounter? LevelCounter { get => LiveOrNone(_levelCounter); set => _levelCounter = value; }

    /// <summary>Play-scene starts since the program was launched (<see cref="LevelCounter.levelsCounted"/>).</summary>
    public int LevelsCounted { get; set; }

    /// <summary>Level starts from the level-start window since launch, for the rate prompt.</summary>
    public int RateUsCount { get; set; }

    /// <summary>Whether the map's avatar has been placed once since launch (later maps walk it instead).</summary>
    public bool MapOpenApp { get; set; }

    /// <summary>The level point the avatar stood on when the map was last shown (0: never shown).</summary>
    public int MapAvatarLevel { get; set; }

    /// <summary>The next map opens the level-start window of the chosen level by itself.</summary>
    public bool MapOpenLevelStart { get; set; }

    /// <summary>The progress store the level grid's buttons share, made on first use.</summary>
    public MapProgressStore? MapProgress { get; set; }

    /// <summary>Asked to end the program (the host sets it: the window closes, a script run ends).</summary>
    public Action? QuitRequested { get; set; }
}
