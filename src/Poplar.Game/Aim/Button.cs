using System.Collections;
using Poplar.Engine.Interface;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Play;

namespace Poplar.Game.Aim;

/// <summary>
/// The swap switch ("Change"): pressing it swaps the launcher bubble with the next one; while it
/// is pressed, and for a moment after release, no release fires a bubble.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The name of the swap switch; only this object swaps and ends the switch press.</summary>
    public const string SwitchName = "Change";

    /// <summary>How long after its release the switch still counts as pressed.</summary>
    public const float ReleaseDelay = 0.005f;

    /// <summary>The level's menu windows under "Canvas", in the order they are tested.</summary>
    public static readonly string[] WindowPaths =
    [
        "PanelPauseMenu", "MenuGameOver", "MenuPreGameOver", "GemsShop", "PanelQuit",
        "BoosterPanel/Booster_Panel", "MenuComplete", "LiveShop", "PanelRestart", "BonusStage", "Tutorial",
    ];

    /// <summary>True from the press of the switch until shortly after its release.</summary>
    public static bool OverSwitch { get => GameContext.Current.OverSwitch; set => GameContext.Current.OverSwitch = value; }

    // This switch set OverSwitch and has not ended it yet.
    private bool _holding;

    protected override void Awake()
    {
        if (Name == SwitchName) OverSwitch = false;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Pressed();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Released();

    /// <summary>The switch is pressed: block firing, and swap while playing with no window open.</summary>
    public void Pressed()
    {
        OverSwitch = true;
        _holding = true;
        if (Name != SwitchName) return;
        if (GamePlay.Instance == null || GamePlay.Instance.GameStatus != GameState.Playing) return;
        if (IsAnyWindowOpen()) return;
        mainscript.Instance?.ChangeBoost();
    }

    /// <summary>The switch is released: firing is allowed again a moment later.</summary>
    public void Released()
    {
        if (Name != SwitchName) return;
        StartRoutine(Wait());
    }

    /// <summary>Whether one of the level's menu windows is showing; a missing window counts as closed.</summary>
    public bool IsAnyWindowOpen() => AnyWindowOpen(Runtime);

    /// <summary>Whether one of the level's menu windows is showing in <paramref name="runtime"/>.</summary>
    public static bool AnyWindowOpen(Poplar.Engine.Runtime.GameRuntime runtime)
    {
        var canvas = runtime.Find("Canvas");
        if (canvas == null) return false;
        foreach (var path in WindowPaths)
        {
            var window = canvas.Transform.Find(path);
            if (window != null && window.SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    /// <summary>Ends the switch press a moment after the release.</summary>
    public IEnumerator Wait()
    {
        yield return Poplar.Engine.Routines.Wait.Seconds(ReleaseDelay);
        OverSwitch = false;
        _holding = false;
    }

    /// <summary>
    /// A switch hidden in the middle of a press never hears its release; let go of the press then,
    /// or no bubble could be fired again.
    /// </summary>
    protected override void OnDisable()
    {
        if (_holding && Name == SwitchName) OverSwitch = false;
        _holding = false;
    }
}
