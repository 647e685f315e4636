using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Creatures;

/// <summary>
/// A bonus bug brought by a combo. It walks to its holder, switches its shape on when it arrives,
/// wanders to a new point every <see cref="swapTime"/> seconds and pays points when a falling bubble
/// bumps into it. Sent away (<see cref="MoveOut"/>), it flees from its last target and is removed
/// once it is more than 6 units away.
/// </summary>
public sealed class Bug : Component
{
    /// <summary>Distance beyond which a fleeing bug is removed, squared.</summary>
    private const float FleeRemoveDistanceSq = 36f;

    /// <summary>A walking bug closer than this (squared) to its target has arrived.</summary>
    private const float ArrivedDistanceSq = 0.5f;

    /// <summary>Delay between leaving the playfield and being removed.</summary>
    private const float RemoveDelay = 0.5f;

    /// <summary>Most bug sounds that may be counted as playing for a new one to start.</summary>
    private const int MaxBugSounds = 4;

    /// <summary>Sound number of a bump.</summary>
    private const int BumpSound = 1;

    /// <summary>Points per hit, multiplied by the hitting bubble's hit count.</summary>
    public int score = 25;

    /// <summary>The walking animation, found among the children when first active.</summary>
    public Animator? anim;

    /// <summary>Walking speed in world units per second.</summary>
    public float patrolSpeed = 0.1f;

    /// <summary>When first active the speed is raised by a random amount up to this.</summary>
    public float patrolVariance = 0.1f;

    private Vector2 _target;

    /// <summary>Where the bug is walking to, in world coordinates.</summary>
    public Vector2 target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>The bug's body, taken when first active.</summary>
    public Body2D? rb2d;

    /// <summary>False once the bug has been sent away.</summary>
    public bool patrolling = true;

    /// <summary>The shape falling bubbles bump into; off until the bug reaches its first spot.</summary>
    public CircleCollider2D? ccd;

    /// <summary>Seconds since the last change of target.</summary>
    public float elapsedTime;

    /// <summary>Seconds between two changes of target.</summary>
    public float swapTime = 7f;

    private bool _removalAsked;

    protected override void Start()
    {
        anim = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        patrolSpeed += Random.Range(0f, patrolVariance);
        rb2d = GetComponent<Body2D>();
        ccd = GetComponent<CircleCollider2D>();
    }

    protected override void FixedUpdate()
    {
        if (!patrolling)
        {
            Flee();
            return;
        }

        elapsedTime += Time.FixedDeltaTime;
        if (elapsedTime >= swapTime)
        {
            elapsedTime = 0f;
            creatorBall.Instance!.BugFlyToNewPlace(this);
        }

        var d = _target - Position2D;
        if (d.LengthSquared() < ArrivedDistanceSq)
        {
            if (rb2d != null) rb2d.Velocity = Vector2.Zero;
            if (ccd != null) ccd.Enabled = true;
            return;
        }
        Walk(d);
    }

    private void Flee()
    {
        var d = Position2D - _target;
        if (d.LengthSquared() > FleeRemoveDistanceSq && !_removalAsked)
        {
            // Once this far out it only goes further, so asking once is enough.
            _removalAsked = true;
            Destroy(SceneObject, RemoveDelay);
        }
        Walk(d);
    }

    /// <summary>Faces the way of <paramref name="d"/> and walks along it.</summary>
    private void Walk(Vector2 d)
    {
        var s = Transform.LocalScale;
        float sign = d.X < 0 ? -1f : 1f;
        Transform.LocalScale = new Vector3(-MathF.Abs(s.X) * sign, s.Y, s.Z);
        if (rb2d != null && d.LengthSquared() > 0f) rb2d.Velocity = Vector2.Normalize(d) * patrolSpeed;
    }

    private Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Sends the bug away: it leaves its holder, loses its shape and flees.</summary>
    public void MoveOut()
    {
        Transform.SetParent(null, keepWorld: true);
        if (ccd != null) Destroy(ccd);
        ccd = null;
        patrolling = false;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.Collider;
        var bubble = other.SceneObject.GetComponent<ball>();
        if (bubble == null) return;
        if (bubble.HitBug1 is not (0 or 1)) return;
        if (!other.SceneObject.Name.Contains("ball", StringComparison.Ordinal)) return;
        if (other.SceneObject.Tag != "Ball") return;

        var controller = mainscript.Instance!;
        if (controller.bugSounds <= MaxBugSounds) SoundBase.Instance!.PlayOneShotSound(BumpSound);
        bubble.HitBug1 += 1;
        controller.PopupScore(score * bubble.HitBug1, Transform.Position);
    }
}
