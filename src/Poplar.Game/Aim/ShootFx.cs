using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Aim;

/// <summary>
/// The shooter: turns the cannon's head toward the pointer while aiming, owns the aiming state that
/// the aim line reads, and plays the cannon's shot and the character's throw. There is no aiming
/// while the game is in a state that cannot fire (the win and lose sequences, the pause, the windows that hold play):
/// no aim line and no ghost bubble then.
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

    /// <summary>Skeletal animation of the thrower.</summary>
    public SkeletonAnimation? character;

    /// <summary>Skeletal animation of the cannon.</summary>
    public SkeletonAnimation? cannon_animator;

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

    /// <summary>The character's aiming animation, played over idle while the player aims.</summary>
    public string aimAnimation = "aim";

    /// <summary>
    /// The flash at the cannon's mouth, shown as each bubble leaves. The cannon's own shot plays at
    /// every valid release, even one that fires nothing; the flash only when a bubble goes.
    /// </summary>
    public Shot? flash;

    /// <summary>
    /// The launcher's mouth, where the ready bubble sits ("cannon"): it turns with the head, so the
    /// bubble in it turns too.
    /// </summary>
    public SceneObject? mouth;

    /// <summary>The character's bone that tips toward the aim while the player aims, at most <see cref="lookLimit"/> degrees.</summary>
    public string? lookBone;
    public float lookLimit = 12f;

    /// <summary>How quickly the look follows the aim (a share of the way per second).</summary>
    public float lookRate = 8f;

    private float _look;
    private int _lookBone = -2;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        PlayCharacter(0);
        ball.onBallLaunched += OnBallLaunched;
    }

    /// <summary>Whether the game is in a state in which a release can fire, so aiming means something.</summary>
    public static bool CanFireIn(GameState state, bool gameOver) =>
        !gameOver && state is GameState.Playing or GameState.WaitForTarget2;

    private bool CanFireNow()
    {
        var controller = mainscript.Instance;
        var state = GamePlay.Instance != null ? GamePlay.Instance.GameStatus : GameState.Playing;
        return CanFireIn(state, controller != null && controller.gameOver);
    }

    /// <summary>Ends aiming: the aim line hides itself when it next looks, and the ghost bubble is parked now.</summary>
    private void StopAiming()
    {
        if (!isReadyShoot) return;
        isReadyShoot = false;
        var builder = creatorBall.Instance;
        if (builder != null && builder.ballGPS != null) builder.ballGPS.Transform.Position = MeshRegister.ParkedPosition;
        FollowAimWithCharacter();
    }

    protected override void Update()
    {
        if (!CanFireNow())
        {
            StopAiming();
            return;
        }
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
            if (cannon_animator != null) cannon_animator.Play(nameCannonShoot, loop: false);
            StartRoutine(ResetCannon());
        }
        FollowAimWithCharacter();
    }

    /// <summary>The character takes its aiming pose while the player aims and its idle one after.</summary>
    private void FollowAimWithCharacter()
    {
        if (character == null || actionAnimation.Length == 0) return;
        var now = character.CurrentAnimation();
        var idle = actionAnimation[0];
        if (isReadyShoot && now == idle && character.HasAnimation(aimAnimation)) character.Play(aimAnimation, loop: true);
        else if (!isReadyShoot && now == aimAnimation) character.Play(idle, loop: true);
    }

    /// <summary>The character's head tips toward the aim while the player aims, and back after.</summary>
    protected override void LateUpdate()
    {
        if (character == null || lookBone == null) return;
        float target = isReadyShoot ? LookAngle(AimAngle(), lookLimit) : 0f;
        if (target == 0f && _look == 0f) return;
        _look += (target - _look) * Math.Min(1f, lookRate * Time.DeltaTime);
        if (MathF.Abs(_look) < 1e-3f && target == 0f) _look = 0f;
        character.AfterPose ??= TipHead;
    }

    private void TipHead(Skeleton skeleton)
    {
        if (_lookBone == -2 && lookBone != null) _lookBone = skeleton.FindBone(lookBone);
        if (_lookBone >= 0) skeleton.Bone(_lookBone).Rotation += _look;
    }

    /// <summary>The aim above the horizontal in degrees (90 straight up), from the aim point.</summary>
    private static float AimAngle()
    {
        var aim = DrawLine.Instance != null && DrawLine.Instance.MousePoint != null ? DrawLine.Instance.MousePoint.SceneObject.GetComponent<AimPoint>() : null;
        return aim != null ? aim.CurrentAngle() : 90f;
    }

    /// <summary>
    /// How far the character's head tips for an aim at <paramref name="aimDegrees"/> above the
    /// horizontal: level for a shot straight up, toward the side of the shot otherwise (clockwise
    /// for a shot to the right), at most <paramref name="limit"/> degrees.
    /// </summary>
    public static float LookAngle(float aimDegrees, float limit) => Math.Clamp((aimDegrees - 90f) * 0.3f, -limit, limit);

    private void TurnHead(Vector2 screen)
    {
        if (cannon_head == null) return;
        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        var head = cannon_head.Transform.Position;
        var pointer = camera.ScreenToWorldPoint(screen);
        var turn = MathX.FromZ(HeadAngle(head, pointer));
        cannon_head.Transform.Rotation = turn;
        if (mouth != null) mouth.Transform.Rotation = turn;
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
        // Its own turn within the head: the head's turn, which the bubble in the mouth shares, stays.
        if (cannon_animator != null) cannon_animator.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Listener of the launch event: the character throws while bubbles remain, then idles again.</summary>
    public void OnBallLaunched()
    {
        if (flash != null)
        {
            // Shown again from its first frame at every shot.
            flash.SceneObject.SetActive(false);
            flash.SceneObject.SetActive(true);
        }
        if (LevelData.limitAmount > 0 && character != null)
        {
            character.TimeScale = speedThrowAnimation;
            PlayCharacter(2, loop: false);
        }
        StartRoutine(ReturnToIdle());
    }

    private IEnumerator ReturnToIdle()
    {
        yield return Wait.Seconds(ThrowReturnDelay);
        if (character != null) character.TimeScale = 1f;
        PlayCharacter(0);
    }

    /// <summary>
    /// Plays entry <paramref name="index"/> of <see cref="actionAnimation"/> on the character (0 idle,
    /// 1 win, 2 throw, 3 lose), looping unless told otherwise; nothing for an entry it lacks.
    /// </summary>
    public void PlayCharacter(int index, bool loop = true)
    {
        if (character == null || index < 0 || index >= actionAnimation.Length) return;
        character.Play(actionAnimation[index], loop);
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
