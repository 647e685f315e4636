using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Play;

namespace Poplar.Game.Aim;

/// <summary>
/// A self-contained launcher holding a current and a waiting bubble: a release far enough from the
/// holder marks the current bubble as fired and announces the shot; the waiting bubble then moves up.
/// </summary>
public sealed class Catapult : Component
{
    /// <summary>Releases at or within this distance of the holder are ignored.</summary>
    public const float DeadZone = 0.6f;

    public SceneObject? _currentBall;
    public SceneObject? _waitingBall;

    /// <summary>Where the current and the waiting bubble stand.</summary>
    public Transform? catapultFirst, catapultSecond;

    /// <summary>Whether the pointer was held over the interface, sampled after movement each frame.</summary>
    public bool isOverUI;

    /// <summary>The bubble that the next release fires.</summary>
    public SceneObject? currentBall
    {
        get => _currentBall;
        set
        {
            if (_currentBall != null && _currentBall.GetComponent<ball>() is { } old) old.newBall = false;
            _currentBall = value;
            if (value == null) return;
            if (catapultFirst != null) value.Transform.Position = catapultFirst.Position;
            if (value.GetComponent<ball>() is { } b) b.newBall = true;
        }
    }

    /// <summary>The bubble that moves up after a shot.</summary>
    public SceneObject? waitingBall
    {
        get => _waitingBall;
        set
        {
            _waitingBall = value;
            if (value != null && catapultSecond != null) value.Transform.Position = catapultSecond.Position;
        }
    }

    protected override void Start()
    {
        var controller = mainscript.Instance;
        if (controller != null)
        {
            currentBall = controller.createFirstBall(Transform.Position);
            waitingBall = controller.createFirstBall(Transform.Position);
        }
        ball.onBallLaunched += OnBallLaunched;
    }

    protected override void OnDestroy() => ball.onBallLaunched -= OnBallLaunched;

    /// <summary>Listener of the launch event: the waiting bubble moves up and a new one is made.</summary>
    public void OnBallLaunched()
    {
        currentBall = waitingBall;
        var controller = mainscript.Instance;
        waitingBall = controller != null ? controller.createFirstBall(Transform.Position) : null;
    }

    protected override void LateUpdate() =>
        isOverUI = Runtime.Input.PointerHeld && InputWrapper.IsCursorOverUI(Runtime);

    protected override void Update()
    {
        var input = Runtime.Input;
        if (isOverUI || !input.PointerReleased) return;
        var controller = mainscript.Instance;
        if (controller != null && controller.gameOver) return;
        var state = GamePlay.Instance != null ? GamePlay.Instance.GameStatus : GameState.Playing;
        if (state != GameState.Playing && state != GameState.WaitForTarget2) return;

        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        // The release point is taken in the holder's own plane, so the dead zone is a circle on screen.
        var point = camera.ScreenToWorldPoint(input.PointerPosition);
        point.Z = Transform.Position.Z;
        if (Vector3.Distance(Transform.Position, point) <= DeadZone || mainscript.StopControl) return;

        if (_currentBall != null && _currentBall.GetComponent<ball>() is { } shot)
        {
            shot.setTarget = true;
            shot.launched = false;
        }
        ball.RaiseLaunchedByCatapult();
        mainscript.StopControl = true;
    }
}
