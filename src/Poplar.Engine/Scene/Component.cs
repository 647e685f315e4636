using System.Collections;
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Runtime;
using Poplar.Engine.Timing;

namespace Poplar.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object.
/// <para>Lifecycle, in the order the steps can happen:</para>
/// <list type="number">
/// <item><see cref="Awake"/> — the creation step, once, as soon as the component is added to an object
/// that is active in the hierarchy (or when the object first becomes active).</item>
/// <item><see cref="OnEnable"/> — the shown step, after the creation step and whenever the component is
/// enabled on an active object, or its object becomes active.</item>
/// <item><see cref="Start"/> — the first-active step, once, before the component's first physics step
/// or per-frame step.</item>
/// <item><see cref="FixedUpdate"/> each physics step, <see cref="Update"/> each frame,
/// <see cref="LateUpdate"/> each frame after movement — only while enabled and active, and
/// <see cref="Update"/> not while held (<see cref="HoldUpdate"/>).</item>
/// <item>Contact handlers, run by the physics simulation inside a physics step.</item>
/// <item><see cref="OnDisable"/> — the hidden step, when disabled, deactivated or destroyed.</item>
/// <item><see cref="OnDestroy"/> — the destroyed step, once, when the destruction takes effect
/// (only for components whose creation step ran).</item>
/// </list>
/// The frame order is documented on <see cref="GameRuntime.Tick"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool live; // awake, enabled and the object active: receives per-frame work
    internal int updateSlot = -1, lateSlot = -1, fixedSlot = -1;
    internal bool startQueued;
    internal int typeIndex = -1; // place in the registry's list of live components of its type
    internal Routine? firstRoutine; // the routines this component started that are still running
    internal int routineCount;
    private ComponentTypeInfo? _typeInfo;

    /// <summary>Which hooks this component's type overrides, looked up once.</summary>
    internal ComponentTypeInfo TypeInfo
    {
        get => _typeInfo ??= ComponentTypeInfo.Get(GetType());
        set => _typeInfo = value;
    }

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public GameRuntime Runtime => SceneObject.Runtime;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>A disabled component does no per-frame or physics-step work; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject is not null && !destroyed) Runtime.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>
    /// Stops calling <see cref="Update"/> until <see cref="ReleaseUpdate"/>, the component keeping its
    /// place among the per-frame calls: once let go, it is called where it always was, in the same
    /// pass if its turn is still to come. For a component whose per-frame step does nothing in its
    /// present state and that hears exactly when that state ends. Leaving the per-frame calls
    /// (disabled, switched off, destroyed) lets go of the hold; before the first-active step, or while
    /// out of the calls, holding does nothing.
    /// </summary>
    protected void HoldUpdate() => Runtime.Lifecycle.SetUpdateHeld(this, true);

    /// <summary>Calls <see cref="Update"/> again after <see cref="HoldUpdate"/>.</summary>
    protected void ReleaseUpdate() => Runtime.Lifecycle.SetUpdateHeld(this, false);

    /// <summary>Enabled and the object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject is not null && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    // ---- lifecycle hooks ------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Two solid shapes started touching; <paramref name="collision"/> describes the other side.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>A shape started touching a trigger (either side may be the trigger).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    // ---- services -------------------------------------------------------------------------

    protected Clock Time => Runtime.Clock;

    protected IRandomSource Random => Runtime.Random;

    // ---- components and objects -----------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public void SendMessage(string message, object? argument = null) => SceneObject.SendMessage(message, argument);

    /// <summary>Destroys an object or component at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    protected void Destroy(EngineObject? target, float delay = 0f) => Runtime.Destroy(target, delay);

    protected SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    // ---- timed routines -------------------------------------------------------------------

    /// <summary>Starts a timed routine owned by this component. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Starts the routine of the given operation name (an instance method returning IEnumerator).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) =>
        Runtime.Messages.StartNamedRoutine(this, methodName, argument);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    /// <summary>Stops every routine of this component only; other components' routines go on.</summary>
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "(unattached)"}";
}
