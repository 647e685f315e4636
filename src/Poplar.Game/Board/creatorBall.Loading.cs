namespace Poplar.Game.Board;

// Reading the level file into the level settings, the builder and the play controller.
public sealed partial class creatorBall
{
    /// <summary>Columns of the level from its "SIZE " line.</summary>
    public int maxCols;

    /// <summary>Rows of the level from its "SIZE " line.</summary>
    public int maxRows;

    /// <summary>Kind of limit from the "LIMIT " line.</summary>
    public LIMIT limitType = LIMIT.MOVES;

    /// <summary>Reads "OpenLevel" (missing or 0 means level 1) and loads that level.</summary>
    public void LoadLevel() => throw NotBuilt.Yet(nameof(LoadLevel));

    /// <summary>Loads the level file of <paramref name="currentLevel"/> and parses it. False when it could not be loaded.</summary>
    public bool LoadDataFromLocal(int currentLevel) => throw NotBuilt.Yet(nameof(LoadDataFromLocal));

    /// <summary>Parses a level file into the level settings and builds the colour set.</summary>
    public void ProcessGameDataFromString(string mapText) => throw NotBuilt.Yet(nameof(ProcessGameDataFromString));
}
