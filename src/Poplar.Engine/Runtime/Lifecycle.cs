using Poplar.Engine.Scene;

namespace Poplar.Engine.Runtime;

/// <summary>Drives the component lifecycle steps and keeps the per-frame call lists.</summary>
internal sealed class Lifecycle
{
    private readonly GameRuntime _runtime;
    private readonly CallbackList _update = new(CallbackKind.Update);
    private readonly CallbackList _late = new(CallbackKind.LateUpdate);
    private readonly CallbackList _fixed = new(CallbackKind.FixedUpdate);
    private List<Component> _startQueue = new(), _startSpare = new();

    public Lifecycle(GameRuntime runtime) => _runtime = runtime;

    public int UpdateCount => _update.Count;

    public void OnComponentAdded(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    public void OnObjectActivated(Component c) => Wake(c);

    public void OnObjectDeactivated(Component c)
    {
        if (c.live) Disable(c);
        _runtime.Routines.StopAll(c);
    }

    public void OnEnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (c.awoken && c.SceneObject.ActiveInHierarchy && !c.live) Enable(c);
        }
        else if (c.live) Disable(c);
    }

    private void Wake(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, Step.Awake);
            // The creation step may have switched the object off or destroyed it.
            if (c.destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.live) Enable(c);
    }

    private void Enable(Component c)
    {
        c.live = true;
        // The render list walks only the renderers drawing.
        if (c is Drawing.Renderer r) r.world?.Show(r);
        if (!c.started && !c.startQueued) { c.startQueued = true; _startQueue.Add(c); }
        else if (c.started) AddToLists(c, TypeInfoOf(c));
        Call(c, Step.OnEnable);
    }

    // Components start in runs of one type (a board's 781 cells), so the hooks of the last type seen
    // are kept at hand rather than looked up in the shared table for every component.
    private Type? _lastType;
    private ComponentTypeInfo? _lastInfo;

    private ComponentTypeInfo TypeInfoOf(Component c)
    {
        var type = c.GetType();
        if (!ReferenceEquals(type, _lastType))
        {
            _lastInfo = c.TypeInfo;
            _lastType = type;
        }
        return _lastInfo!;
    }

    private void AddToLists(Component c, ComponentTypeInfo info)
    {
        if (info.HasUpdate) _update.Add(c);
        if (info.HasLateUpdate) _late.Add(c);
        if (info.HasFixedUpdate) _fixed.Add(c);
    }

    private void Disable(Component c)
    {
        c.live = false;
        if (c is Drawing.Renderer r) r.world?.Hide(r);
        _update.Remove(c);
        _late.Remove(c);
        _fixed.Remove(c);
        Call(c, Step.OnDisable);
    }

    /// <summary>Runs the first-active step of every component switched on since the last flush.</summary>
    public void FlushStarts()
    {
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue;
            _startQueue = _startSpare;
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.startQueued = false;
                if (c.destroyed || c.started || !c.live) continue;
                c.started = true;
                Call(c, Step.Start);
                if (c.live && !c.destroyed) AddToLists(c, TypeInfoOf(c));
            }
            batch.Clear();
            _startSpare = batch;
        }
    }

    /// <summary>Holds or lets go a component's per-frame step; see <see cref="Component.HoldUpdate"/>.</summary>
    public void SetUpdateHeld(Component c, bool held) => _update.SetHeld(c, held);

    public void RunFixedUpdate() => _fixed.Run(_runtime);
    public void RunUpdate() => _update.Run(_runtime);
    public void RunLateUpdate() => _late.Run(_runtime);

    /// <summary>The hidden and destroyed steps of a component whose destruction takes effect now.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.live) Disable(c);
        _runtime.Routines.StopAll(c);
        if (c.awoken) Call(c, Step.OnDestroy);
        c.destroyed = true;
        _runtime.NoteChange();
        _runtime.Objects.ComponentDestroyed(c);
    }

    private enum Step { Awake, OnEnable, Start, OnDisable, OnDestroy }

    private void Call(Component c, Step step)
    {
        var previous = _runtime.MakeCurrent();
        try
        {
            switch (step)
            {
                case Step.Awake: c.Awake(); break;
                case Step.OnEnable: c.OnEnable(); break;
                case Step.Start: c.Start(); break;
                case Step.OnDisable: c.OnDisable(); break;
                default: c.OnDestroy(); break;
            }
        }
        catch (Exception ex) { _runtime.ReportError($"{step} of {c} failed", ex); }
        finally { GameRuntime.PutBackCurrent(previous); }
    }
}
