using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Interface;

/// <summary>What the event system tells a handler about the primary pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in viewport pixels (top-left origin).</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press, if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The raycast-target graphic under the pointer now.</summary>
    public Graphic? Hovered
    {
        get
        {
            if (_findIn is { } runtime)
            {
                _hovered = EventSystem.RaycastTop(runtime, Position);
                _findIn = null;
            }
            return _hovered;
        }
        internal set
        {
            _hovered = value;
            _findIn = null;
        }
    }

    private Graphic? _hovered;
    private GameRuntime? _findIn;

    /// <summary>Leaves the graphic under <see cref="Position"/> to be found when it is first asked for.</summary>
    internal void FindHoveredWhenAsked(GameRuntime runtime) => _findIn = runtime;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>
/// Routes the primary pointer to the interface: a press goes to the nearest handler at or above the
/// topmost raycast target under the pointer; the release goes to the same object; a click follows
/// when the release happens over the object that took the press (leaving and coming back before
/// the release still clicks). One event system per runtime is made by the first canvas and kept
/// across scene loads.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData _data = new();
    private SceneObject? _pressed;
    private bool _holding;

    /// <summary>The object holding the current press, if any.</summary>
    public SceneObject? PressedObject => _pressed;

    /// <summary>True while the pointer holds a press that began over <paramref name="o"/> and is over it now.</summary>
    public bool IsPressedAndInside(SceneObject o) => _holding && _pressed == o && HandlerOf<IPointerClickHandler>(_data.Hovered) == o;

    public static EventSystem Ensure(GameRuntime runtime)
    {
        var existing = DrawingWorld.Of(runtime).Events;
        if (existing is not null && existing.IsAlive) return existing;
        var o = runtime.CreateObject("EventSystem");
        runtime.DontDestroyOnLoad(o);
        var es = o.AddComponent<EventSystem>();
        DrawingWorld.Of(runtime).Events = es;
        return es;
    }

    /// <summary>The topmost raycast-target graphic of any active canvas under a viewport pixel.</summary>
    public static Graphic? RaycastTop(GameRuntime runtime, Vector2 screen)
    {
        var canvases = DrawingWorld.Of(runtime).Canvases;
        Graphic? best = null;
        int bestOrder = int.MinValue, bestIndex = -1;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Higher sort order is on top; among equals the later registered draws later.
            if (best is not null && (c.SortOrder < bestOrder || (c.SortOrder == bestOrder && i < bestIndex))) continue;
            var hit = c.HitTest(screen);
            if (hit is null) continue;
            best = hit;
            bestOrder = c.SortOrder;
            bestIndex = i;
        }
        return best;
    }

    /// <summary>Whether the pointer is over a raycast-target element of an active canvas right now.</summary>
    public static bool IsPointerOverInterface(GameRuntime runtime) =>
        RaycastTop(runtime, runtime.Input.PointerPosition) is not null;

    /// <summary>Whether a viewport pixel is over a raycast-target element of an active canvas.</summary>
    public static bool IsOverInterface(GameRuntime runtime, Vector2 screen) => RaycastTop(runtime, screen) is not null;

    private static SceneObject? HandlerOf<T>(Graphic? g) where T : class
    {
        if (g is null) return null;
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is not null) return t.SceneObject;
            if (t.SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true }) break;
        }
        return null;
    }

    protected internal override void Update()
    {
        var input = Runtime.Input;
        _data.Position = input.PointerPosition;
        // The graphic under the pointer matters to a press, a hold and a release; in the other frames
        // (most of them) it is found only if someone asks.
        if (input.PointerPressed || input.PointerReleased || _holding) _data.Hovered = RaycastTop(Runtime, input.PointerPosition);
        else _data.FindHoveredWhenAsked(Runtime);

        if (input.PointerPressed)
        {
            _holding = true;
            _data.PressPosition = input.PointerPosition;
            _pressed = HandlerOf<IPointerDownHandler>(_data.Hovered) ?? HandlerOf<IPointerClickHandler>(_data.Hovered);
            _data.PointerPress = _pressed;
            if (_pressed is not null)
                Send<IPointerDownHandler>(_pressed, static (h, e) => h.OnPointerDown(e));
        }

        if (_holding && _pressed is not null && !_pressed.ActiveInHierarchy) _pressed = null;

        if (input.PointerReleased || (_holding && !input.PointerHeld))
        {
            _holding = false;
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null && pressed.IsAlive)
            {
                _data.PointerPress = pressed;
                Send<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
                if (HandlerOf<IPointerClickHandler>(_data.Hovered) == pressed && pressed.ActiveInHierarchy)
                    Send<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
            }
            _data.PointerPress = null;
        }
    }

    private readonly List<Component> _scratch = new(4);

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        _scratch.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++) _scratch.Add(comps[i]);
        foreach (var c in _scratch)
        {
            if (c is not T h || !c.IsAlive || !c.IsActiveAndEnabled) continue;
            try { call(h, _data); }
            catch (Exception ex) { Runtime.ReportError($"Pointer handler on '{target.Name}'", ex); }
        }
    }
}

/// <summary>
/// A clickable element. Clicks come on a press and release inside it while it is interactable;
/// while held inside, its target graphic shows the pressed tint.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly List<Action> _listeners = new();
    private bool _pressedInside;

    public bool Interactable { get; set; } = true;

    public Rgba PressedTint { get; set; } = new(200, 200, 200);

    public Rgba DisabledTint { get; set; } = new(200, 200, 200, 128);

    /// <summary>The graphic tinted when pressed; the object's own graphic unless set.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Raised on press and on release (whether or not the release clicks).</summary>
    public event Action<Button>? Pressed;
    public event Action<Button>? Released;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Whether the button and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }

    /// <summary>Runs the click listeners, as a click would.</summary>
    public void Click()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Runtime.ReportError($"Click listener of '{Name}'", ex); }
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Pressed?.Invoke(this);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Released?.Invoke(this);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Click();
    }

    protected internal override void LateUpdate()
    {
        var g = TargetGraphic ?? GetComponent<Graphic>();
        if (g is null) return;
        var es = DrawingWorld.Of(Runtime).Events;
        _pressedInside = es is not null && es.IsPressedAndInside(SceneObject);
        g.Tint = !IsInteractable() ? DisabledTint : _pressedInside ? PressedTint : Rgba.White;
    }

    /// <summary>Held down with the pointer over it (drawn with the pressed tint).</summary>
    public bool IsPressed => _pressedInside;
}
