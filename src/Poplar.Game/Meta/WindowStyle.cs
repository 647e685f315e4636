using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Engine.Tweening;

namespace Poplar.Game.Meta;

/// <summary>Marks a window's light panel: labels made on it are drawn dark, with no outline.</summary>
public sealed class PanelSurface : Component;

/// <summary>
/// A window's open and close animation, and its main button (the one Enter presses). Opening, the
/// window fades in while its panel grows from a little smaller with a slight overshoot; closing (through
/// <see cref="Close"/>) it fades and shrinks, its buttons no longer pressable, and is then switched off.
/// Both run on the real clock, so they play while the game's clock is stopped by the pause.
/// </summary>
public sealed class WindowStyle : Component
{
    public const float OpenSeconds = 0.22f, CloseSeconds = 0.14f;
    /// <summary>The panel's scale when it starts to open and when it has closed.</summary>
    public const float OpenFromScale = 0.82f, CloseToScale = 0.9f;

    public Transform? panel;
    public Button? mainButton;
    /// <summary>The button Escape presses to close the window (its close button); none closes it plainly.</summary>
    public Button? closeButton;

    private CanvasGroup? _group;
    private float _t;
    private double _last;
    private Phase _phase;

    private enum Phase { Idle, Opening, Closing }

    /// <summary>Whether the window is opening or closing now.</summary>
    public bool Animating => _phase != Phase.Idle;

    /// <summary>Whether the window is on its way out (showing, but no longer taking presses).</summary>
    public bool Closing => _phase == Phase.Closing;

    protected override void Awake() => _group = GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        _phase = Phase.Opening;
        _t = 0;
        _last = Runtime.Clock.UnscaledTime;
        if (_group != null) _group.Interactable = true;
        Apply();
    }

    protected override void OnDisable()
    {
        _phase = Phase.Idle;
        if (_group != null) _group.Interactable = true;
        if (panel != null) panel.LocalScale = Vector3.One;
        if (_group != null) _group.Alpha = 1;
    }

    /// <summary>Closes the window with its animation (at once when it is not showing).</summary>
    public void BeginClose()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (_phase == Phase.Closing) return;
        _phase = Phase.Closing;
        _t = 0;
        _last = Runtime.Clock.UnscaledTime;
        if (_group != null) _group.Interactable = false;
    }

    /// <summary>Closes a window: with its animation when it has one, else at once.</summary>
    public static void Close(SceneObject? window)
    {
        if (window == null) return;
        var style = window.GetComponent<WindowStyle>();
        if (style != null && style.IsActiveAndEnabled) style.BeginClose();
        else window.SetActive(false);
    }

    /// <summary>Whether a window of the runtime is opening or closing now.</summary>
    public static bool AnyAnimating(GameRuntime runtime)
    {
        foreach (var w in runtime.Objects.FindAll<WindowStyle>())
            if (w.Animating && w.SceneObject.ActiveInHierarchy) return true;
        return false;
    }

    protected override void Update()
    {
        if (_phase == Phase.Idle) return;
        double now = Runtime.Clock.UnscaledTime;
        // A long frame (a scene that took a while to build) still shows the animation's start.
        _t += (float)Math.Min(now - _last, 1.0 / 30);
        _last = now;
        Apply();
    }

    private void Apply()
    {
        if (_phase == Phase.Opening)
        {
            float k = Math.Clamp(_t / OpenSeconds, 0f, 1f);
            SetLook(Math.Clamp(k * 1.6f, 0f, 1f), MathX.LerpUnclamped(OpenFromScale, 1f, Easing.Apply(Ease.OutBack, k)));
            if (k >= 1f) _phase = Phase.Idle;
        }
        else if (_phase == Phase.Closing)
        {
            float k = Math.Clamp(_t / CloseSeconds, 0f, 1f);
            SetLook(1f - k, MathX.Lerp(1f, CloseToScale, Easing.Apply(Ease.InQuad, k)));
            if (k >= 1f) SceneObject.SetActive(false);
        }
    }

    private void SetLook(float alpha, float scale)
    {
        if (_group != null) _group.Alpha = alpha;
        if (panel != null) panel.LocalScale = new Vector3(scale, scale, 1);
    }
}

/// <summary>While its button is held, the button shows its pressed face and its caption sinks with it.</summary>
public sealed class ButtonPressedLook : Component
{
    public Button? button;
    public RectTransform? caption;
    public Sprite? up, down;

    private bool _shown;

    protected override void LateUpdate()
    {
        if (button == null) return;
        bool pressed = button.IsPressed;
        if (pressed == _shown) return;
        _shown = pressed;
        var image = button.TargetGraphic as Image;
        if (image != null && up != null && down != null && (image.Sprite == up || image.Sprite == down)) image.Sprite = pressed ? down : up;
        if (caption != null) caption.AnchoredPosition += new Vector2(0, pressed ? -Scenes.MenuUi.PressedSink : Scenes.MenuUi.PressedSink);
    }

    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        var image = button?.TargetGraphic as Image;
        if (image != null && up != null && image.Sprite == down) image.Sprite = up;
        if (caption != null) caption.AnchoredPosition += new Vector2(0, Scenes.MenuUi.PressedSink);
    }
}
