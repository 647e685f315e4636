using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.TestSupport;

/// <summary>
/// A component that writes every lifecycle step it receives to the runtime's journal as
/// "ObjectName.Step", and runs optional actions from its per-frame steps.
/// </summary>
public class Probe : Component
{
    public Action<Probe>? OnStart, OnFixed, OnUpdate, OnLate, OnDestroyed;

    public Journal Journal => Journal.Of(Runtime);

    public void Note(string step) => Journal.Add($"{Name}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() { Note("FixedUpdate"); OnFixed?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); OnLate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() { Note("OnDestroy"); OnDestroyed?.Invoke(this); }

    // Destroy is protected on Component; tests act through the probe.
    public void DestroyNow(EngineObject? target, float delay = 0f) => Destroy(target, delay);
}

/// <summary>A component with no per-frame steps, to own routines.</summary>
public sealed class RoutineHost : Component;
