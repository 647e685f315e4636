using System.Globalization;
using Poplar.Engine.Scene;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Board;

/// <summary>Why a level was not built: the level file's name, the line at fault (0 when none) and the message.</summary>
public sealed record LevelLoadProblem(int Level, string Source, int LineNumber, string Message);

// Reading the level file into the level settings, the builder and the play controller.
public sealed partial class creatorBall
{
    /// <summary>Columns of the level from its "SIZE " line.</summary>
    public int maxCols;

    /// <summary>Rows of the level from its "SIZE " line.</summary>
    public int maxRows;

    /// <summary>Kind of limit from the "LIMIT " line.</summary>
    public LIMIT limitType = LIMIT.MOVES;

    /// <summary>Settings key of the level to play.</summary>
    public const string OpenLevelKey = "OpenLevel";

    /// <summary>Resource path of a level file: "Levels/" and the number.</summary>
    public static string LevelPath(int level) => "Levels/" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level number stored under "OpenLevel"; a missing key or 0 means level 1.</summary>
    public static int OpenLevel(Poplar.Engine.Storage.SettingsStore settings)
    {
        int level = settings.GetInt(OpenLevelKey, 0);
        return level == 0 ? 1 : level;
    }

    /// <summary>Reads "OpenLevel" (missing or 0 means level 1) and loads that level.</summary>
    public void LoadLevel()
    {
        int level = OpenLevel(Runtime.Settings);
        var controller = mainscript.Instance;
        if (controller != null) controller!.currentLevel = level;
        LoadDataFromLocal(level);
    }

    /// <summary>
    /// Loads the level file of <paramref name="currentLevel"/> and parses it. A missing or malformed
    /// file leaves the level settings as they were, records the problem in <see cref="LoadProblem"/>
    /// and answers false; the level is then not built.
    /// </summary>
    public bool LoadDataFromLocal(int currentLevel)
    {
        string path = LevelPath(currentLevel);
        try
        {
            string text = Runtime.Resources.LoadText(path) ?? throw new LevelNotFoundException(path);
            _levelSource = path;
            ProcessGameDataFromString(text);
            LoadProblem = null;
            return true;
        }
        catch (LevelLoadException e)
        {
            int line = e is LevelFormatException f ? f.LineNumber : 0;
            LoadProblem = new LevelLoadProblem(currentLevel, path, line, e.Message);
            Runtime.Log.Error(e.Message);
            return false;
        }
    }

    private string _levelSource = "level";

    /// <summary>
    /// Parses a level file into the level settings and builds the colour set; copies the board size
    /// and limit kind to this builder and the target total to the play controller. Throws
    /// <see cref="LevelFormatException"/> for a malformed file, leaving everything as it was.
    /// </summary>
    public void ProcessGameDataFromString(string mapText)
    {
        var result = LevelFileReader.ProcessGameDataFromString(mapText, _levelSource, Runtime.Random);
        maxCols = result.maxCols;
        maxRows = result.maxRows;
        limitType = result.limitType;
        var controller = mainscript.Instance;
        if (result.TotalTargets is int total && controller != null) controller!.TotalTargets = total;
    }

    /// <summary>
    /// A level that could not be read is not played: the controller and the launcher stand still
    /// and a panel names the level and the line at fault, with a way back.
    /// </summary>
    private void BlockUnbuiltLevel()
    {
        var controller = mainscript.Instance;
        if (controller != null) controller!.Enabled = false;
        if (GamePlay.Instance != null) GamePlay.Instance!.gameStatus = GameState.BlockedGame;
        foreach (var name in new[] { Grid.LauncherCellName, Grid.NextCellName, Grid.FirstCellName })
        {
            var cell = Runtime.Find(name);
            if (cell != null) cell!.SetActive(false);
        }
        // No board, so no frame around it either.
        foreach (var name in new[] { "LeftBorder", "RightBorder", TopBorderObjectName })
        {
            var frame = Runtime.Find(name);
            if (frame != null) HideSprite(frame!);
        }
        var panel = Runtime.CreateObject(LevelErrorPanel.ObjectName);
        panel.AddComponent<LevelErrorPanel>().Show(LoadProblem!);
    }
}
