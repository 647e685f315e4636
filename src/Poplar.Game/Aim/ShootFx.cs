using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;

namespace Poplar.Game.Aim;

/// <summary>
/// The shooter: turns the cannon's head toward the pointer while aiming, owns the aiming state that
/// the aim line reads, and plays the cannon's shot and the character's throw.
/// </summary>
public sealed class ShootFx : Component
{
    /// <summary>The head turns at most this far either way from straight up, in degrees.</summary>
    public const float HeadLimit = 65f;

    /// <summary>Seconds after a shot before the cannon's pose is reset.</summary>
    public const float ShotResetDelay = 0.5f;

    /// <summary>Seconds after a launch before the character returns to idle.</summary>
    public const float ThrowReturnDelay = 0.2f;

    /// <summary>Seconds during which <see cref="CancelShoot"/> ignores releases.</summary>
    public const float CancelDuration = 0.5f;

    /// <summary>The current shooter.</summary>
    public static ShootFx? instance { get => GameContext.Current.Shooter; set => GameContext.Current.Shooter = value; }

    /// <summary>Animation of the thrower.</summary>
    public Animator? character;

    /// <summary>Animation of the cannon.</summary>
    public Animator? cannon_animator;

    /// <summary>The cannon's shot animation.</summary>
    public string nameCannonShoot = "shoot";

    /// <summary>The part of the cannon that turns.</summary>
    public SceneObject? cannon_head;

    /// <summary>A line on the scene; no behaviour uses it.</summary>
    public LineRenderer? LR;

    /// <summary>While true a release does not count as a shot of the cannon.</summary>
    public bool preventShoot;

    /// <summary>The aiming state.</summary>
    public bool isReadyShoot;

    /// <summary>Animation names of the character: 0 idle, 1 win, 2 throw, 3 lose.</summary>
    public string[] actionAnimation = Array.Empty<string>();

    /// <summary>Playback speed of the throw.</summary>
    public float speedThrowAnimation = 1f;

    /// <summary>The aiming state.</summary>
    public bool ReadyShoot => isReadyShoot;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        PlayCharacter(0);
        ball.onBallLaunched += OnBallLaunched;
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        // The test against the interface walks every canvas: it is only made while the pointer is
        // down or has just come up, the two cases that read it.
        if (!input.PointerHeld && !input.PointerReleased) return;
        bool overUI = InputWrapper.IsCursorOverUI(Runtime);
        if (input.PointerHeld && !overUI)
        {
            isReadyShoot = true;
            TurnHead(input.PointerPosition);
        }
        if (input.PointerReleased && !Button.OverSwitch && !preventShoot && !overUI)
        {
            isReadyShoot = false;
            if (cannon_animator != null && cannon_animator.HasState(nameCannonShoot)) cannon_animator.Play(nameCannonShoot);
            StartRoutine(ResetCannon());
        }
    }

    private void TurnHead(Vector2 screen)
    {
        if (cannon_head == null) return;
        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        var head = cannon_head.Transform.Position;
        var pointer = camera.ScreenToWorldPoint(screen);
        cannon_head.Transform.Rotation = MathX.FromZ(HeadAngle(head, pointer));
    }

    /// <summary>
    /// The head's turn in degrees (counter-clockwise) for a pointer at <paramref name="pointer"/>, whose
    /// depth is the camera plane: the head looks along head − pointer with its up axis toward the
    /// screen; the angle is wrapped around −230 … 130 and held within ±65.
    /// </summary>
    public static float HeadAngle(Vector3 head, Vector3 pointer)
    {
        var v = head - pointer;
        var delta = pointer - head;
        float length = v.Length();
        float a = length > 0f ? MathF.Atan2(-delta.X, delta.Y * v.Z / length) * MathX.Rad2Deg : 0f;
        float wrapped = (a + 230f) % 360f - 230f;
        return Math.Clamp(wrapped, -HeadLimit, HeadLimit);
    }

    private IEnumerator ResetCannon()
    {
        yield return Wait.Seconds(ShotResetDelay);
        if (cannon_animator != null) cannon_animator.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Listener of the launch event: the character throws while bubbles remain, then idles again.</summary>
    public void OnBallLaunched()
    {
        if (LevelData.limitAmount > 0 && character != null)
        {
            character.Speed = speedThrowAnimation;
            PlayCharacter(2);
        }
        StartRoutine(ReturnToIdle());
    }

    private IEnumerator ReturnToIdle()
    {
        yield return Wait.Seconds(ThrowReturnDelay);
        if (character != null) character.Speed = 1f;
        PlayCharacter(0);
    }

    /// <summary>Plays entry <paramref name="index"/> of <see cref="actionAnimation"/> on the character.</summary>
    public void PlayCharacter(int index)
    {
        if (character == null || index >= actionAnimation.Length) return;
        var name = actionAnimation[index];
        if (character.HasState(name)) character.Play(name);
    }

    /// <summary>Ignores releases for 0.5 s.</summary>
    public void CancelShoot()
    {
        preventShoot = true;
        StartRoutine(EndCancel());
    }

    private IEnumerator EndCancel()
    {
        yield return Wait.Seconds(CancelDuration);
        preventShoot = false;
    }

    /// <summary>Called by the win sequence; does nothing.</summary>
    public void OnWinBegin() { }

    /// <summary>No launch or cell listener outlives the level.</summary>
    protected override void OnDestroy()
    {
        ball.onBallLaunched -= OnBallLaunched;
        Grid.onCreateBall = null;
    }
}
