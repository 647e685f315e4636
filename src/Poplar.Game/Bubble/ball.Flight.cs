#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Bubble;

/// <summary>The shot: launch test, shot routine, side-wall re-aim and the contacts of a flying bubble.</summary>
public sealed partial class ball
{
    /// <summary>How long a released bubble waits at the launcher before it flies.</summary>
    public const float LaunchHoldSeconds = 0.13f;

    /// <summary>A shot aimed at a predicted cell stops once it is this close to the cell's centre.</summary>
    public const float StopNearTargetDistance = 1f;

    /// <summary>Delay of the pop list that ends a bomb shot.</summary>
    public const float BombEndDelay = 1e-12f;

    /// <summary>Layer of the border objects that pop a turning board's bubbles.</summary>
    public const int CrossBorderLayer = 14;

    /// <summary>Radius of the border-crossing test.</summary>
    public const float CrossBorderRadius = 0.1f;

    /// <summary>The effect played where a bomb shot burns a bubble.</summary>
    public const string BlastTemplatePath = "Particles/Blast";

    /// <summary>
    /// Set at the release that fires this bubble, before its shot waits at the launcher: a second
    /// release during that wait is not a second shot of the same bubble (which took a move and fired nothing).
    /// </summary>
    private bool shotStarted;

    /// <summary>Whether this bubble's shot has begun (it may still be waiting at the launcher).</summary>
    public bool ShotStarted => shotStarted;

    /// <summary>Whether a release this frame fires this bubble.</summary>
    private bool ReadyToFire()
    {
        if (isOverUI || !Runtime.Input.PointerReleased || Button.OverSwitch) return false;
        if (shotStarted || launched || setTarget || !newBall) return false;
        var main = mainscript.Instance;
        if (main == null || main.gameOver) return false;
        var state = GamePlay.Instance != null ? GamePlay.Instance.GameStatus : GameState.Playing;
        return state is GameState.Playing or GameState.WaitForTarget2;
    }

    private void LaunchTest()
    {
        if (!ReadyToFire()) return;
        if (activeThunderV)
        {
            var builder = creatorBall.Instance;
            if (builder != null) builder.ResetBallThunderV();
        }
        shotStarted = true;
        StartRoutine(ShootBall());
        elapsedTime = 1f;
    }

    /// <summary>The shot routine: hold 0.13 s at the launcher, then the impulse toward the aim point.</summary>
    public IEnumerator ShootBall()
    {
        var builder = creatorBall.Instance;
        if (builder != null) builder.prevScanMesh = true;
        yield return Wait.Seconds(LaunchHoldSeconds);
        builder = creatorBall.Instance;
        if (builder != null && builder.ballGPS != null) builder.ballGPS.Transform.Position = GhostParking;
        ballShoot = false;
        var aim = DrawLine.Instance != null && DrawLine.Instance.MousePoint != null
            ? DrawLine.Instance.MousePoint.Position
            : Transform.Position + Vector3.UnitY;
        worldPos = new Vector2(aim.X, aim.Y);
        launched = true;
        // It turned with the launcher's mouth while it waited there; it flies, and joins the board, upright.
        Transform.Rotation = Quaternion.Identity;
        var sound = SoundBase.Instance;
        if (sound != null && sound.swish.Length > 0) sound.PlayOneShotSwish(0);
        var circle = CircleCollider;
        if (circle != null) circle.Enabled = true;
        target = new Vector3(worldPos, 0f);
        setTarget = true;
        startTime = Time.Time;
        dropTarget = Transform.Position;
        if (PlayerInventory.Instance != null) PlayerInventory.Instance.BoostActivated = false;
        // The booster in play is the one this shot carries: a plain bubble fired after the booster
        // bubble was swapped out of the launcher flies as an ordinary shot.
        var controller = mainscript.Instance;
        if (controller != null) controller.boostType = CarriedBoost;
        var direction = Direction(Transform.Position, target);
        var body = Body;
        if (body != null)
        {
            body.LinearDrag = 0f;
            body.AngularDrag = 0f;
            // A shot covers about a cell per physics step; swept, it meets the first bubble on its way
            // instead of passing between the shapes of one row and stopping deep in the board.
            body.CollisionDetection = CollisionDetectionMode2D.Continuous;
            LForce = direction * launchForce;
            body.AddForce(LForce, ForceMode2D.Impulse);
            body.GravityScale = 0f;
        }
        LevelData.LimitAmountDisplay = LevelData.LimitAmountDisplay - 1;
        RaiseLaunched();
        mainscript.StopControl = false;
    }

    private static Vector2 Direction(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        return d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.Zero;
    }

    /// <summary>Re-aims the bubble straight at the predicted cell (once per bubble).</summary>
    public void SetVelocity()
    {
        var builder = creatorBall.Instance;
        if (builder == null || builder.targetBall == null) return;
        target = builder.targetBall.Transform.Position;
        dropTarget = Transform.Position;
        var direction = Direction(Transform.Position, target);
        var body = Body;
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.AddForce(direction * launchForce, ForceMode2D.Impulse);
        }
        activeVelocity = true;
    }

    /// <summary>
    /// A shot aimed at a predicted cell, with no booster, lands in that cell once it comes within
    /// <see cref="StopNearTargetDistance"/> of it. Only a bubble still in flight is stopped: once stopped
    /// it keeps its first landing.
    /// </summary>
    private void StopNearPredictedCell()
    {
        if (!stopBallNearTarget || ballShoot || !setTarget) return;
        var main = mainscript.Instance;
        var builder = creatorBall.Instance;
        if (main == null || builder == null || main.boostType != BoostType.None || builder.targetBall == null) return;
        if (Vector3.Distance(Transform.Position, builder.targetBall.Transform.Position) < StopNearTargetDistance)
            StopBall(true, null);
    }

    // A solid contact is handled exactly like a trigger entry of the other body's shape.
    protected override void OnCollisionEnter2D(Collision2D collision) => OnContact(collision.Collider);

    protected override void OnTriggerEnter2D(Collider2D other) => OnContact(other);

    /// <summary>The contact rules of a flying bubble; exactly one case applies, in this order.</summary>
    private void OnContact(Collider2D? shape)
    {
        if (shape == null || !setTarget) return;
        var other = shape.SceneObject;
        if (other.Name == "TopBorder")
            TouchTopBorder();
        else if (other.Name.Contains("ball") && !Name.Contains("bug"))
            TouchBall(other);
        else if (other.Name.StartsWith("ball", StringComparison.Ordinal) && Name.StartsWith("bug", StringComparison.Ordinal))
        {
            if (other.Tag == Tag) Destroy(other);
        }
    }

    private void TouchTopBorder()
    {
        if (LevelData.mode == ModeGame.Rounded || findMesh) return;
        Runtime.Log.Info("Stop 4");
        StopBall(true, null);
        if (fireBall) destroy(fireballArray, BombEndDelay, false);
    }

    private void TouchBall(SceneObject other)
    {
        var otherBall = BallOf(other);
        // A launcher or flying bubble (component on) is not part of the board.
        if (otherBall == null || otherBall.Enabled) return;
        if (other.Tag == "black_hole" && CurrentState == GameState.Playing)
        {
            var sound = SoundBase.Instance;
            if (sound != null) sound.PlayOneShotSound(SoundBase.BlackHole);
            DestroySingle(SceneObject, 0f);
        }
        if (other.Tag == nameof(BallColor.water))
        {
            PlayBubbleBurst(other.Transform.Position + new Vector3(0, 0, -2f));
            DestroySingle(other, 0f);
            return;
        }
        if (!fireBall)
        {
            var main = mainscript.Instance;
            var builder = creatorBall.Instance;
            bool flyOnToPredictedCell = main != null && main.boostType == BoostType.None
                && builder != null && builder.targetBall != null;
            if (!flyOnToPredictedCell) StopBall(true, other);
            if (other.Tag == nameof(BallColor.plus3))
            {
                other.Tag = LooseTag;
                // On the board builder: the plus-three bubble pops before its last pickup is out.
                otherBall.StartPlusBurst(other, PlusPickupInterval, pop: true);
            }
            return;
        }
        if (IsSpecialBall(other)) return;
        fireBallLimit--;
        if (fireBallLimit < 1)
        {
            Runtime.Log.Info("StopBall 1");
            StopBall(true, null);
            destroy(fireballArray, BombEndDelay, false);
            return;
        }
        var blast = Runtime.Resources.LoadTemplate(BlastTemplatePath);
        if (blast != null) Runtime.Instantiate(blast, other.Transform.Position + new Vector3(0, 0, -2f), Quaternion.Identity);
        if (otherBall.isChainBall)
        {
            var chain = otherBall.Child(ChainChildName);
            if (chain != null) Destroy(chain);
        }
        DestroySingle(other, 0f);
        var board = creatorBall.Instance;
        if (board != null) board.sweptBubbles++;
    }

    private static GameState CurrentState => GamePlay.Instance != null ? GamePlay.Instance.GameStatus : GameState.Playing;

    /// <summary>Pops the bubble when it overlaps a border object or a waiting launcher bubble.</summary>
    public void CheckBallCrossedBorder()
    {
        // A bubble already popping (a match may pop one inside a border zone) is not popped again.
        if (destroyed) return;
        var center = Transform.Position;
        var hits = Runtime.Physics.OverlapCircleAll(center, CrossBorderRadius, Layers.Mask(CrossBorderLayer));
        if (hits.Length == 0) hits = Runtime.Physics.OverlapCircleAll(center, CrossBorderRadius, Layers.Mask(Layers.Launcher));
        if (hits.Length > 0) DestroySingle(SceneObject, 0f);
    }
}
