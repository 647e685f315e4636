using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Scenes;

namespace Poplar.Game.Meta;

/// <summary>
/// Every scene change goes through here: the cell pool and the bubble registry are cleared first,
/// then the scene loads in the background behind the loading panel. One manager lives in each scene.
/// </summary>
public sealed class LoadLevelManager : Component
{
    /// <summary>The text the loading panel shows.</summary>
    public const string LoadingText = "LOADING...";

    /// <summary>The manager of the current scene (the most recently created one).</summary>
    public static LoadLevelManager? instance
    {
        get => GameContext.Current.LoadLevelManager;
        set => GameContext.Current.LoadLevelManager = value;
    }

    /// <summary>The loading panel, shown while a scene loads.</summary>
    public SceneObject? panel;

    /// <summary>The loading panel's text.</summary>
    public Label? T;

    /// <summary>When set, the whole settings store is deleted as the manager is created (a progress reset switch).</summary>
    public bool B;

    protected override void Awake()
    {
        GameContext.For(Runtime).LoadLevelManager = this;
        if (B) Runtime.Settings.DeleteAll();
        if (panel != null) panel.SetActive(false);
    }

    protected override void OnDestroy()
    {
        var context = GameContext.For(Runtime);
        if (ReferenceEquals(context.LoadLevelManager, this)) context.LoadLevelManager = null;
    }

    /// <summary>Starts the change to <paramref name="sceneName"/> on the live manager of the current game.</summary>
    public static void LoadLevel(string sceneName) => LoadLevel(GameContext.Current.Runtime, sceneName);

    /// <summary>
    /// Starts the change to <paramref name="sceneName"/> on the runtime's live manager; a scene without
    /// a manager still loads, with no panel to show.
    /// </summary>
    public static void LoadLevel(GameRuntime runtime, string sceneName)
    {
        var manager = GameContext.For(runtime).LoadLevelManager;
        if (manager != null && manager.IsActiveAndEnabled)
        {
            manager.StartRoutine(manager.Loading(sceneName));
            return;
        }
        GameBoot.ResetPools(runtime);
        runtime.Scenes.LoadSceneAsync(sceneName);
    }

    /// <summary>Sets the loading panel's text.</summary>
    public void AnimateText(string text)
    {
        if (T != null) T.Text = text;
    }

    private System.Collections.IEnumerator Loading(string sceneName)
    {
        GameBoot.ResetPools(Runtime);
        if (panel != null)
        {
            panel.SetActive(true);
            panel.Transform.SetAsLastSibling();
        }
        AnimateText(LoadingText);
        Runtime.Scenes.LoadSceneAsync(sceneName);
        while (Runtime.Scenes.IsLoading) yield return null;
        if (IsAlive && panel != null) panel.SetActive(false);
    }
}
