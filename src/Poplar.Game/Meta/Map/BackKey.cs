using Poplar.Engine.Input;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// Escape goes back: it closes the front one of <see cref="closable"/> that is showing, or, with none
/// showing, runs <see cref="otherwise"/> (the play screen pauses).
/// </summary>
public sealed class BackKey : Component
{
    public SceneObject[] closable = [];
    public Action? otherwise;

    protected override void Update()
    {
        if (!Runtime.Input.WasKeyPressed(Key.Escape)) return;
        SceneObject? front = null;
        foreach (var w in closable)
            if (w != null && w.ActiveInHierarchy && (front == null || w.Transform.GetSiblingIndex() > front.Transform.GetSiblingIndex())) front = w;
        if (front != null) front.SetActive(false);
        else otherwise?.Invoke();
    }
}
