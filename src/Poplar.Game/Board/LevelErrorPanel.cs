using Poplar.Engine.Input;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// Shown instead of the board when a level file is missing or malformed: it names the level and the
/// line at fault. A tap, Enter or Escape goes back: to the level map when the game has one,
/// otherwise to level 1 (or, when level 1 itself is at fault, it reloads it).
/// </summary>
public sealed class LevelErrorPanel : Component
{
    public const string ObjectName = "LevelErrorPanel";

    /// <summary>The problem shown.</summary>
    public LevelLoadProblem? Problem { get; private set; }

    /// <summary>The text the panel shows.</summary>
    public string Message { get; private set; } = "";

    /// <summary>Where going back leads: the scene name, and the level written to "OpenLevel" first (0 for none).</summary>
    public (string Scene, int Level) BackTarget =>
        Runtime.Scenes.IsRegistered("map") ? ("map", 0) : ("game", 1);

    private bool _leaving;

    public void Show(LevelLoadProblem problem)
    {
        Problem = problem;
        string where = problem.LineNumber > 0 ? $", line {problem.LineNumber}" : "";
        Message = $"Level {problem.Level} cannot be played.\n{problem.Source}{where}:\n{problem.Message}\n\nTap to go back.";
        ShowText?.Invoke(this);
    }

    /// <summary>Draws the message (set by the scene once text drawing is available).</summary>
    internal static Action<LevelErrorPanel>? ShowText;

    protected override void Update()
    {
        if (_leaving) return;
        var input = Runtime.Input;
        if (input.PointerReleased || input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape))
            GoBack();
    }

    /// <summary>Leaves the level for the map, or for level 1.</summary>
    public void GoBack()
    {
        _leaving = true;
        var (scene, level) = BackTarget;
        if (level > 0) Runtime.Settings.SetInt(creatorBall.OpenLevelKey, level);
        Runtime.Scenes.LoadSceneAsync(scene);
    }
}
