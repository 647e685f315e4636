using Poplar.Engine.Input;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// The window keys of a screen. Escape goes back: it closes the front one of <see cref="closable"/>
/// that is showing (through its close button when it has one, so the window's own closing rules run),
/// or, with none showing, runs <see cref="otherwise"/> (the play screen pauses, the map asks to quit).
/// Enter presses the main button of the front window showing on this canvas, or, with no such
/// window, the screen's own main button <see cref="mainButton"/> (the title's play).
/// </summary>
public sealed class BackKey : Component
{
    public SceneObject[] closable = [];
    public Action? otherwise;
    public Button? mainButton;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.Escape)) Back();
        else if (input.WasKeyPressed(Key.Enter)) Confirm();
    }

    /// <summary>What Escape does.</summary>
    public void Back()
    {
        var front = Front(w => Array.IndexOf(closable, w) >= 0);
        if (front == null)
        {
            otherwise?.Invoke();
            return;
        }
        var style = front.GetComponent<WindowStyle>();
        if (style != null && style.Closing) return;
        var close = style?.closeButton;
        if (close != null && close.IsInteractable() && close.SceneObject.ActiveInHierarchy) close.Click();
        else WindowStyle.Close(front);
    }

    /// <summary>What Enter does: the front window's main button, when it can be pressed.</summary>
    public void Confirm()
    {
        var front = Front(w => w.GetComponent<InterfaceGroup>() is { IsWindow: true });
        var style = front?.GetComponent<WindowStyle>();
        if (style is { Closing: true }) return;
        var main = style != null ? style.mainButton : mainButton;
        if (main != null && main.IsInteractable() && main.SceneObject.ActiveInHierarchy) main.Click();
    }

    /// <summary>The showing window drawn last (in front) among those <paramref name="take"/> accepts, on this canvas.</summary>
    private SceneObject? Front(Func<SceneObject, bool> take)
    {
        SceneObject? front = null;
        Walk(SceneObject, take, ref front);
        return front;
    }

    private static void Walk(SceneObject o, Func<SceneObject, bool> take, ref SceneObject? front)
    {
        if (!o.ActiveSelf) return;
        if (take(o)) front = o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, take, ref front);
    }
}
