#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Globalization;
using System.Numerics;
using Poplar.Engine.Curves;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Creatures;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Bubble;

/// <summary>Popping lists and single bubbles, the pop itself, falling, the target flight and the win throw.</summary>
public sealed partial class ball
{
    /// <summary>Score of a single pop.</summary>
    public const int SinglePopScore = 10;

    /// <summary>A pop list longer than this may show the praise message.</summary>
    public const int PraiseListLength = 10;

    /// <summary>Length of the swell before a bubble bursts, and its growth.</summary>
    public const float SwellSeconds = 0.1f, SwellScale = 1.2f;

    /// <summary>Pause between the burst and the removal of a popped bubble.</summary>
    public const float BurstSeconds = 0.1f;

    /// <summary>Where a collected target flies, and how long the flight and its end take.</summary>
    public static readonly Vector2 TargetCounterPoint = new(2.3f, 6f);
    public const float TargetFlightSeconds = 0.5f, TargetDipTime = 0.2f, TargetFlightEnd = 0.6f;

    /// <summary>Turn of a flying target each frame, in degrees.</summary>
    public const float TargetFlightSpin = -10f;

    /// <summary>Wait before a launcher bubble is thrown out at the end of a won level.</summary>
    public const float WinThrowDelay = 0.3f;

    /// <summary>Animation state a spider bubble plays when its spider comes out.</summary>
    public const string SpiderAnimation = "spider";

    /// <summary>Pops the bubbles of <paramref name="b"/>, pausing <paramref name="speed"/> s at each empty entry.</summary>
    public void destroy(List<SceneObject?> b, float speed, bool isColorBall)
    {
        if (!isColorBall) ApplySpiderProtection(b);
        StartRoutine(DestroyCor(b, speed));
    }

    /// <summary>
    /// Spider bubbles of a pop list, and the list's bubbles next to them, are taken out of it (their
    /// entries become empty); a spider that is not out yet comes out.
    /// </summary>
    private static void ApplySpiderProtection(List<SceneObject?> b)
    {
        var spiders = new List<ball>();
        foreach (var entry in b)
        {
            var bb = BallOf(entry);
            if (bb != null && bb.isSpiderBall) spiders.Add(bb);
        }
        foreach (var spider in spiders)
        {
            if (!spider.SpiderOut) spider.PlayAnimation(SpiderAnimation);
            int own = b.FindIndex(e => e is not null && ReferenceEquals(e, spider.SceneObject));
            if (own >= 0) b[own] = null;
            for (int i = 0; i < b.Count; i++)
            {
                var e = b[i];
                if (e is not null && spider.nearBalls.Exists(n => ReferenceEquals(n, e))) b[i] = null;
            }
        }
    }

    /// <summary>Whether this bubble's spider is out.</summary>
    private bool SpiderOut
    {
        get
        {
            var look = Appearance;
            return look != null && look.IsSpiderActive();
        }
    }

    private void PlayAnimation(string state)
    {
        var animator = SceneObject.GetComponent<Animator>();
        if (animator != null && animator.HasState(state)) animator.Play(state);
        else if (state == SpiderAnimation && Appearance is { } look) look.PlaySpiderAnimation();
    }

    /// <summary>Tears off the spider of a spider bubble whose spider is out.</summary>
    private void EndSpider()
    {
        if (!isSpiderBall || !SpiderOut) return;
        var child = Child(SpiderChildName);
        var spider = child != null ? child.GetComponent<spideranimation>() : null;
        if (spider != null) spider.DestroySpider();
    }

    /// <summary>The pop routine: pops the entries in order and shows their score in one award.</summary>
    public IEnumerator DestroyCor(List<SceneObject?> b, float speed)
    {
        var copy = new List<SceneObject?>(b);
        int pops = 0;
        foreach (var entry in copy)
        {
            if (entry == null)
            {
                yield return Wait.Seconds(speed);
                continue;
            }
            var popped = BallOf(entry);
            if (entry.Name.StartsWith("ball", StringComparison.Ordinal) && popped != null)
            {
                if (popped.isChainBall)
                {
                    // A chained bubble only loses its chain.
                    popped.isChainBall = false;
                    OffChain(popped);
                }
                else
                {
                    entry.Layer = Layers.Default;
                    popped.growUp();
                    var ownShape = SceneObject.GetComponent<Collider2D>();
                    if (ownShape != null) ownShape.Enabled = false;
                    popped.Destroyed = true;
                }
            }
            if (popped != null) popped.EndSpider();
            // Every bubble of the list counts toward the award, a chained one that only lost its chain too.
            pops++;
            var main = mainscript.Instance;
            if (b.Count > PraiseListLength && Random.Range(0, 10) >= 6 && main != null && main.perfect != null)
                main.perfect.SetActive(true);
            DestroyChain(entry, false);
        }
        var controller = mainscript.Instance;
        if (controller != null) controller.PopupScore(BoardCells.PopScore(pops), Transform.Position);
        var builder = creatorBall.Instance;
        if (fireBall && builder != null) builder.CreatedBalls.Remove(this);
    }

    /// <summary>Pops <paramref name="obj"/> at once and shows a score of 10.</summary>
    public void DestroySingle(SceneObject obj, float speed)
    {
        if (obj == null) return;
        if (obj.Name.StartsWith("ball", StringComparison.Ordinal) && !isChainBall) obj.Layer = Layers.Default;
        var popped = BallOf(obj);
        if (popped != null)
        {
            popped.EndSpider();
            popped.StartRoutine(popped.explode());
            popped.Destroyed = true;
        }
        var main = mainscript.Instance;
        if (main != null) main.PopupScore(SinglePopScore, Transform.Position);
    }

    /// <summary>Starts the pop animation.</summary>
    public void growUp() => StartRoutine(explode());

    /// <summary>The pop animation: target count, swell, burst, removal.</summary>
    public IEnumerator explode()
    {
        if (boxSearch != null) Destroy(boxSearch);
        if (grid != null) grid.busy = null;
        if (ballSpecial())
        {
            var controller = mainscript.Instance;
            if (controller != null) controller.CountTarget(this);
        }
        var builder = creatorBall.Instance;
        if (builder != null) builder.CheckDestroyBall();
        // A chained bubble stays in place.
        if (isChainBall) yield break;
        if (builder != null) builder.CreatedBalls.Remove(this);

        var from = Transform.LocalScale;
        var to = from * SwellScale;
        var circle = CircleCollider;
        if (circle != null) circle.Enabled = false;
        var box = BoxCollider;
        if (box != null) box.Enabled = false;
        if (!isPaused)
        {
            float began = Time.Time;
            do
            {
                Transform.LocalScale = Vector3.Lerp(from, to, MathX.Clamp01((Time.Time - began) * 10f));
                yield return Wait.EndOfFrame;
            } while (Time.Time - began < SwellSeconds);
        }
        var position = Transform.Position;
        PlayBubbleBurst(position + new Vector3(0, 0, -20f));
        if (LevelData.mode == ModeGame.Vertical && isTarget) creatorBall.InstantiateTargetStar(position);
        if (isThunderV)
        {
            builder = creatorBall.Instance;
            if (builder != null) builder.ShowLightVEffect(position);
            // On the board builder: this bubble is gone before the marks are due to clear.
            if (builder != null && builder.SceneObject.ActiveInHierarchy) builder.StartRoutine(ResetThunderV());
            else StartRoutine(ResetThunderV());
        }
        yield return Wait.Seconds(BurstSeconds);
        if (BallMeshRegister.instance != null) BallMeshRegister.instance.DestroyBall(this);
        var main = mainscript.Instance;
        if (fireBall && main != null) main.boostType = BoostType.None;
        Runtime.Log.Info("Destroy");
        Destroy(SceneObject);
    }

    /// <summary>Removes a bubble that landed in a pot.</summary>
    public void SplashDestroy()
    {
        if (BallMeshRegister.instance != null) BallMeshRegister.instance.DestroyBall(this);
        else Destroy(SceneObject);
    }

    /// <summary>Makes the bubble fall under gravity, keeping its sideways speed plus a random −2..1.</summary>
    public void StartFall()
    {
        if (grid != null) grid.busy = null;
        var search = Child(SearchChildName);
        if (search != null) Destroy(search);
        Enabled = false;
        var mode = LevelData.mode;
        if (mode == ModeGame.Vertical && isTarget)
            creatorBall.InstantiateTargetStar(Transform.Position);
        else if ((mode == ModeGame.Animals || mode == ModeGame.Key) && isTarget)
            StartRoutine(FlyToTarget());
        else
            ReleaseSmallPanda();
        setTarget = false;
        Transform.SetParent(null, keepWorld: true);
        EndSpider();
        var body = TakeLooseBody();
        body.Velocity += new Vector2(Random.Range(-2, 2), 0f);
        falling = true;
        if (!FliesToTheCounter(mode)) StartRoutine(EndLostFall());
    }

    private bool FliesToTheCounter(ModeGame mode) => (mode == ModeGame.Animals || mode == ModeGame.Key) && isTarget;

    /// <summary>
    /// Seconds a loose bubble may fall before it counts as lost; it leaves the screen within two or
    /// three. One that fell from a row above the screen and drifted past a side wall can come down on
    /// the wall's end and bounce there for ever.
    /// </summary>
    public const float LostFallSeconds = 10f;

    /// <summary>Takes a bubble still falling after <see cref="LostFallSeconds"/> out of play.</summary>
    private IEnumerator EndLostFall()
    {
        yield return Wait.Seconds(LostFallSeconds);
        if (!falling || destroyed || !SceneObject.IsAlive) yield break;
        if (BallMeshRegister.instance != null) BallMeshRegister.instance.DestroyBall(this);
        else Destroy(SceneObject);
    }

    /// <summary>Turns the bubble into a loose one under gravity: layer 13, tag "Ball", circle on, a simulated body.</summary>
    private Body2D TakeLooseBody()
    {
        SceneObject.Layer = Layers.FallingBall;
        SceneObject.Tag = LooseTag;
        var circle = CircleCollider;
        if (circle != null) circle.Enabled = true;
        var body = Body;
        if (body == null)
        {
            body = SceneObject.AddComponent(new Body2D());
            body.GravityScale = 1f;
        }
        body.Simulated = true;
        return body;
    }

    /// <summary>Starts the flight to the target counter.</summary>
    public void Fly() => StartRoutine(FlyToTarget());

    /// <summary>The curves of a target's flight from <paramref name="start"/>: a small dip, then up to the counter.</summary>
    public static (Curve X, Curve Y) TargetFlightCurves(Vector3 start)
    {
        var x = new Curve();
        x.AddSmoothKey(0f, start.X);
        x.AddSmoothKey(TargetFlightSeconds, TargetCounterPoint.X);
        var y = new Curve();
        y.AddSmoothKey(0f, start.Y);
        y.AddSmoothKey(TargetDipTime, start.Y - 1f);
        y.AddSmoothKey(TargetFlightSeconds, TargetCounterPoint.Y);
        return (x, y);
    }

    /// <summary>
    /// Whether the bubble is on its flight to the target counter. Its cell still points at it until
    /// the flight ends and the bubble is removed; it is off the board list and its shapes are off, so
    /// only that cell's link (taken for the 0.6 s of the flight) sees it.
    /// </summary>
    public bool FlyingToCounter { get; private set; }

    /// <summary>The flight of a collected target bubble to the counter.</summary>
    public IEnumerator FlyToTarget()
    {
        FlyingToCounter = true;
        var main = mainscript.Instance;
        var renderer = SpriteRenderer;
        if (renderer != null)
        {
            if (main != null && main.TargetCounter1 < main.TotalTargets) renderer.SortingLayerName = "UI layer";
            renderer.Sprite = null;
            var look = Appearance;
            if (look != null && look.mainColor == BallColor.largekey) renderer.Sprite = look.largeKeyAnimation;
        }
        // A panda or key still in the bubble flies along with it, over the top bar as the bubble does.
        var carried = SceneObject.GetComponentInChildren<PandaAnimation>();
        if (carried != null && renderer != null && renderer.SortingLayerName == SortingLayers.UILayer) carried.ShowFlying();
        var (x, y) = TargetFlightCurves(Transform.Position);
        float began = Time.Time;
        float t;
        do
        {
            t = Time.Time - began;
            Transform.Position = new Vector3(x.Evaluate(t), y.Evaluate(t), 0f);
            Transform.RotateZ(TargetFlightSpin);
            yield return Wait.EndOfFrame;
        } while (t < TargetFlightEnd);
        if (BallMeshRegister.instance != null) BallMeshRegister.instance.DestroyBall(this);
        else Destroy(SceneObject);
    }

    /// <summary>Throws a launcher bubble out at the end of a won level (one move each).</summary>
    public void Win()
    {
        if (LevelData.limitAmountDisplay <= 0) return;
        LevelData.LimitAmountDisplay = LevelData.limitAmountDisplay - 1;
        StartRoutine(WinRoutine2());
    }

    /// <summary>The throw of a launcher bubble.</summary>
    public IEnumerator WinRoutine2()
    {
        yield return Wait.Seconds(WinThrowDelay);
        Enabled = false;
        setTarget = false;
        Transform.SetParent(null, keepWorld: true);
        var body = TakeLooseBody();
        body.Velocity = Vector2.Zero;
        body.GravityScale = 1f;
        var impulse = Vector2.UnitY * Random.Range(5, 20) + Vector2.UnitX * Random.Range(-5, 10);
        body.AddForce(impulse, ForceMode2D.Impulse);
    }
}
