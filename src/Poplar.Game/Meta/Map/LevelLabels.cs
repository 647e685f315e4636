using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>A label that reads "LEVEL n" for the chosen level each time it is shown.</summary>
public sealed class LoadLevelCurrent : Component
{
    protected override void OnEnable()
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        int level = Runtime.Settings.GetInt(SettingsKeys.OpenLevel, SettingsKeys.OpenLevelDefault);
        label.Text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);
    }
}

/// <summary>A label that reads "LEVEL n" for the chosen level when it first becomes active.</summary>
public sealed class LevelNameGetter : Component
{
    protected override void Start()
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        label.Text = "LEVEL " + Runtime.Settings.GetInt(SettingsKeys.OpenLevel, SettingsKeys.OpenLevelDefault).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A button that loads a scene through the scene loader.</summary>
public sealed class SceneLoadScript : Component
{
    public string sceneName = "";

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null) button.AddListener(() => LoadLevelManager.LoadLevel(Runtime, sceneName));
    }
}

/// <summary>The windows that keep the level-start window closed while any of them is showing.</summary>
public sealed class WindowPlayOpen : Component
{
    public SceneObject[] window = [];

    /// <summary>True when one of <see cref="window"/> is showing.</summary>
    public bool WindowPlayCanOpen()
    {
        foreach (var w in window)
            if (w != null && w.ActiveInHierarchy) return true;
        return false;
    }
}

/// <summary>The star row of the level-start window: the stars of the chosen level's point.</summary>
public sealed class StarWindowPlayShow : Component
{
    public SceneObject? star1, star2, star3;

    /// <summary>The map's level points in level order (element 0 is level 1).</summary>
    public LevelPoint[] Levels = [];

    public void HideAllStar()
    {
        Show(star1, false);
        Show(star2, false);
        Show(star3, false);
    }

    /// <summary>Shows as many stars as level point <paramref name="index"/> holds.</summary>
    public void ShowStar(int index)
    {
        int stars = index >= 0 && index < Levels.Length && Levels[index] != null ? Levels[index].StarsCount : 0;
        Show(star1, stars > 0);
        Show(star2, stars > 1);
        Show(star3, stars > 2);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o != null) o.SetActive(on);
    }
}
