using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Input;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Play;

namespace Poplar.Game.Aim;

/// <summary>
/// Keyboard play: the left and right arrows turn the aim, space fires and tab swaps. The arrows and
/// space drive the pointer itself (see <see cref="KeyboardPointer"/>), so a keyboard shot passes the
/// same fire test and shows the same aim line as a shot with the pointer.
/// </summary>
public sealed class KeyboardAim : Component
{
    private KeyboardPointer? _pointer;

    /// <summary>The pointer that the keys drive, while this component lives.</summary>
    public KeyboardPointer? Pointer => _pointer;

    protected override void Awake()
    {
        var input = Runtime.Input;
        if (input.Source is KeyboardPointer existing) _pointer = existing;
        else input.Source = _pointer = new KeyboardPointer(Runtime, input.Source);
    }

    protected override void OnDestroy()
    {
        var input = Runtime.Input;
        if (_pointer is not null && ReferenceEquals(input.Source, _pointer)) input.Source = _pointer.Inner;
        _pointer = null;
    }

    protected override void Update()
    {
        if (!Runtime.Input.WasKeyPressed(Key.Tab)) return;
        if (GamePlay.Instance == null || GamePlay.Instance.GameStatus != GameState.Playing) return;
        if (Button.AnyWindowOpen(Runtime)) return;
        mainscript.Instance?.ChangeBoost();
    }
}

/// <summary>
/// An input source that lets the keys hold and release the primary pointer. The first arrow press
/// starts a keyboard aim: the pointer is held at a point in the aim direction, the arrows turn it,
/// and space releases it (which fires). Space with no keyboard aim under way taps once in the current
/// aim direction. Pressing the real pointer ends a keyboard aim; otherwise the real device passes through.
/// </summary>
public sealed class KeyboardPointer : IInputSource
{
    /// <summary>How fast the arrows turn the aim, in degrees per second.</summary>
    public const float TurnSpeed = 60f;

    /// <summary>How far from the launcher the keyboard holds the pointer, in world units.</summary>
    public const float HoldDistance = 3f;

    /// <summary>Frames a space tap holds the pointer before releasing it.</summary>
    public const int TapFrames = 2;

    private readonly GameRuntime _runtime;
    private ulong _keysBefore;
    private bool _aiming, _heldBefore;
    private int _tapLeft;

    public KeyboardPointer(GameRuntime runtime, IInputSource? inner)
    {
        _runtime = runtime;
        Inner = inner;
    }

    /// <summary>The real device.</summary>
    public IInputSource? Inner { get; }

    /// <summary>The keyboard aim's angle above the horizontal, in degrees.</summary>
    public float Angle { get; private set; } = 90f;

    /// <summary>Raised with the aim angle when the keys release the pointer they held (a keyboard shot).</summary>
    public event Action<float>? Released;

    /// <summary>True while a keyboard aim holds the pointer.</summary>
    public bool Aiming => _aiming;

    public InputSample Read()
    {
        var sample = Inner?.Read() ?? default;
        ulong keys = sample.KeysDown, before = _keysBefore, tapped = sample.KeysPressed;
        _keysBefore = keys;
        bool Down(Key k) => (keys & (1UL << (int)k)) != 0;
        // A tap shorter than a frame was pressed and released between two readings: it counts once.
        bool Pressed(Key k) => (tapped & (1UL << (int)k)) != 0 || (Down(k) && (before & (1UL << (int)k)) == 0);

        if (sample.PointerDown)
        {
            _aiming = false;
            _tapLeft = 0;
            _heldBefore = false;
            return sample;
        }

        bool left = Down(Key.Left), right = Down(Key.Right);
        if (left != right)
        {
            if (!_aiming && _tapLeft == 0)
            {
                _aiming = true;
                Angle = CurrentAimAngle();
            }
            float min = AimPoint.DefaultMinimumAngle;
            Angle = Math.Clamp(Angle + (left ? 1f : -1f) * TurnSpeed * _runtime.Clock.DeltaTime, min, 180f - min);
        }
        if (Pressed(Key.Space))
        {
            if (_aiming) _aiming = false;
            else if (_tapLeft == 0) _tapLeft = TapFrames;
        }

        bool held = _aiming || _tapLeft > 0;
        if (_tapLeft > 0) _tapLeft--;
        if (held || _heldBefore)
        {
            sample.PointerDown = held;
            sample.PointerPosition = HoldScreenPoint();
        }
        if (_heldBefore && !held) Released?.Invoke(Angle);
        _heldBefore = held;
        return sample;
    }

    private static Vector2 Launcher() =>
        DrawLine.Instance != null ? DrawLine.Instance.Transform.Position.XY() : Vector2.Zero;

    private float CurrentAimAngle()
    {
        var mouse = DrawLine.Instance != null ? DrawLine.Instance.MousePoint : null;
        if (mouse == null) return Angle;
        var d = mouse.Position.XY() - Launcher();
        if (d.LengthSquared() < 1e-10f) return Angle;
        float a = MathF.Atan2(d.Y, d.X) * MathX.Rad2Deg;
        float min = AimPoint.DefaultMinimumAngle;
        return a < -90f ? 180f - min : Math.Clamp(a, min, 180f - min);
    }

    private Vector2 HoldScreenPoint()
    {
        float r = Angle * MathX.Deg2Rad;
        var world = Launcher() + HoldDistance * new Vector2(MathF.Cos(r), MathF.Sin(r));
        var camera = Camera.Main(_runtime);
        return camera != null ? camera.WorldToScreenPoint(new Vector3(world, 0f)) : world;
    }
}
