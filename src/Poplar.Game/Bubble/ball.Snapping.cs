#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Creatures;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Bubble;

/// <summary>Stopping a shot, choosing its cell, the board's reaction and the hit wobble.</summary>
public sealed partial class ball
{
    /// <summary>Size of the box shape of a stopped bubble (local units).</summary>
    public static readonly Vector2 StoppedBoxSize = new(0.5f, 0.5f);

    /// <summary>Largest radius of the cell search and the wobble query.</summary>
    public const float MaxSearchRadius = 0.8f;

    /// <summary>More cells than this in the first search make the landing search again at half the radius.</summary>
    public const int CrowdedSearchCount = 7;

    /// <summary>The wobble spreads to at most this many bubbles per landing.</summary>
    public const int MaxWobbleBubbles = 50;

    /// <summary>Start force of a wobble passed on to a neighbour.</summary>
    public const float WobbleForce = 0.15f;

    /// <summary>How long a wobbled bubble waits before it is put back exactly on its cell.</summary>
    public const float WobbleSettleSeconds = 0.8f;

    /// <summary>A bubble this close below the top line, or closer, is a top anchor.</summary>
    public const float TopAnchorDistance = 0.6f;

    /// <summary>Pause between the plus-three pickups of a landing.</summary>
    public const float PlusPickupInterval = 0.1f;

    /// <summary>Pause after starting a vertical thunder sweep.</summary>
    public const float ThunderVPause = 2f;

    /// <summary>Stops a flying bubble; <paramref name="pulltoMesh"/> asks for a landing.</summary>
    public void StopBall(bool pulltoMesh, SceneObject? otherBall)
    {
        StartRoutine(CheckBallChain());
        launched = true;
        mainscript.lastBall = Transform.Position;
        var builder = creatorBall.Instance;
        if (builder != null) builder.EnableGridColliders();
        target = Vector3.Zero;
        setTarget = false;
        var body = Body;
        if (body != null) body.Velocity = Vector2.Zero;
        findMesh = true;
        var box = BoxCollider;
        if (box != null)
        {
            box.Offset = Vector2.Zero;
            box.Size = StoppedBoxSize;
        }
        if (ShowsBooster(0))
        {
            if (otherBall != null) DestroyAround(otherBall);
            else
            {
                // A colour booster that touched no bubble (the top border) sweeps nothing; it is spent
                // all the same, so the next shots fly as ordinary ones again.
                var main = mainscript.Instance;
                if (main != null) main.boostType = BoostType.None;
            }
            if (BallMeshRegister.instance != null) BallMeshRegister.instance.DestroyBall(this);
        }
        if (pulltoMesh) StartRoutine(pullToMesh(otherBall));
    }

    /// <summary>The landing routine: choose a free cell, register, move the board, react, wobble.</summary>
    public IEnumerator pullToMesh(SceneObject? otherBall)
    {
        var builder = creatorBall.Instance;
        if (builder == null) yield break;
        var candidates = LandingCandidates(builder, otherBall);

        SceneObject? selectGrid = null;
        if (candidates.Count > 0)
        {
            selectGrid = candidates[0];
            var cell = selectGrid.GetComponent<Grid>()!;
            findMesh = false;
            stopedBall = true;
            setPositionOrigin = true;
            ballShoot = false;
            meshPos = selectGrid.Transform.Position;
            cell.busy = SceneObject;
            row = cell.x;
            // The row lists cover the layout rows; a cell below them has no list to join.
            if (row >= 0 && row < builder.ballRows.Count) builder.ballRows[row].ballCol.Add(this);
            busyMesh = selectGrid;
        }
        if (LevelData.mode != ModeGame.Rounded) builder.StartRoutine(builder.MoveLevel());
        if (selectGrid != null && LevelData.mode == ModeGame.Rounded && LockLevelRounded.Instance != null)
            LockLevelRounded.Instance.Rotate(target, Transform.Position);
        if (Meshes != null) Transform.SetParent(Meshes.Transform, keepWorld: true);
        RemoveBody();
        yield return Wait.PhysicsStep;

        dropTarget = Transform.Position;
        yield return Wait.PhysicsStep;

        builder = creatorBall.Instance;
        if (builder == null) yield break;
        builder.targetBall = null;
        builder.prevScanMesh = false;
        connectNearBalls();
        AddBackLinks();
        var reaction = SpecialReaction(selectGrid);
        while (reaction.MoveNext()) yield return reaction.Current;

        if (busyMesh != null)
        {
            var main = mainscript.Instance;
            if (main != null)
            {
                main.animTable.Clear();
                PlayHitAnim(Transform.Position, main.animTable);
            }
        }
        builder.OffGridColliders();
        var circle = CircleCollider;
        if (circle != null) circle.Enabled = false;
        connectNearBalls();
        if (selectGrid == null) BurstWithoutCell();
    }

    /// <summary>
    /// A shot that stopped where every cell within reach is taken (a turned board grown down to the
    /// launcher) never gets a cell. Left as it is it would hang in front of the launcher for good, on
    /// the launcher's layer, blocking the next shots and counting as a waiting launcher bubble for
    /// the border check. It bursts instead, with no score, and the board's usual pass after a pop runs.
    /// </summary>
    private void BurstWithoutCell()
    {
        if (destroyed || !SceneObject.IsAlive) return;
        findMesh = false;
        newBall = false;
        SceneObject.Layer = Layers.Default;
        Destroyed = true;
        growUp();
    }

    /// <summary>The free cells a stopped bubble may take, best first.</summary>
    internal List<SceneObject> LandingCandidates(creatorBall builder, SceneObject? otherBall)
    {
        var candidates = new List<SceneObject>();
        if (builder.targetBall != null)
        {
            candidates.Add(builder.targetBall);
            return candidates;
        }
        var hit = otherBall != null ? otherBall : SceneObject;
        float radius = MathF.Min(Transform.LocalScale.X, MaxSearchRadius);
        var center = hit.Transform.Position;
        int cellMask = Layers.Mask(Layers.Mesh);
        var found = Runtime.Physics.OverlapCircleAll(center, radius, cellMask);
        if (found.Length > CrowdedSearchCount) found = Runtime.Physics.OverlapCircleAll(center, radius * 0.5f, cellMask);

        int m = 0, c = 0;
        foreach (var shape in found)
        {
            var cell = shape.SceneObject.GetComponent<Grid>();
            if (cell == null) continue;
            if (cell.busy != null && cell.busy == hit)
            {
                m = cell.x;
                c = cell.y;
            }
            else if (cell.busy == null)
                candidates.Add(shape.SceneObject);
        }
        var kept = FilterCandidates(builder, candidates, m, c);
        // The filter expects a shot from below. A shot that meets a bubble from above or from the side
        // of a turned board may have every nearby cell filtered away; left there it would hang in the
        // air for good, never on the board. It takes the free cell nearest to it instead.
        if (kept.Count == 0) kept = NearestFreeCell(candidates);
        if (kept.Count == 0) kept = NearestFreeCell(FreeCellsAround(Transform.Position, MaxSearchRadius));
        return kept;
    }

    private List<SceneObject> FreeCellsAround(Vector3 center, float radius)
    {
        var free = new List<SceneObject>();
        foreach (var shape in Runtime.Physics.OverlapCircleAll(center, radius, Layers.Mask(Layers.Mesh)))
        {
            var cell = shape.SceneObject.GetComponent<Grid>();
            if (cell != null && cell.busy == null) free.Add(shape.SceneObject);
        }
        return free;
    }

    /// <summary>The one free cell of <paramref name="cells"/> nearest to this bubble, or none.</summary>
    private List<SceneObject> NearestFreeCell(List<SceneObject> cells)
    {
        var choice = new BoardCells.Nearest<SceneObject>();
        var here = Transform.Position;
        foreach (var o in cells)
        {
            var cell = o.GetComponent<Grid>();
            if (cell != null && cell.busy == null) choice.Offer(o, Vector3.Distance(o.Transform.Position, here));
        }
        return choice.Found ? new List<SceneObject> { choice.Best! } : new List<SceneObject>();
    }

    /// <summary>
    /// Removes the cells a bubble hitting (m, c) must not take: the two cells above the hit bubble on
    /// its column side, and a cell beside it whose mirror through the hit bubble is occupied. When none
    /// is left, offers the free cells of the row below (same column first, then the one to the left).
    /// </summary>
    internal static List<SceneObject> FilterCandidates(creatorBall builder, List<SceneObject> candidates, int m, int c)
    {
        var kept = new List<SceneObject>();
        var grid = builder.matrixGrid;
        Func<int, int, bool> occupied = (r, k) => grid[r, k] != null && grid[r, k].busy != null;
        foreach (var candidate in candidates)
        {
            var cell = candidate.GetComponent<Grid>();
            if (cell == null) continue;
            if (BoardCells.MayTake(cell.x, cell.y, m, c, occupied)) kept.Add(candidate);
        }
        if (kept.Count == 0 && BoardCells.Below(m, c, out var below, out var belowLeft))
        {
            foreach (var (r, k) in new[] { below, belowLeft })
            {
                var free = grid[r, k];
                if (free != null && free.busy == null) kept.Add(free.SceneObject);
            }
        }
        return kept;
    }

    /// <summary>Takes the physics body off a landed bubble (it stops moving at once).</summary>
    private void RemoveBody()
    {
        var body = Body;
        if (body == null) return;
        body.Velocity = Vector2.Zero;
        body.Simulated = false;
        Destroy(body);
    }

    /// <summary>Each neighbour with room in its list learns about this bubble.</summary>
    private void AddBackLinks()
    {
        foreach (var entry in nearBalls)
        {
            if (entry == null || entry == SceneObject) continue;
            var other = BallOf(entry);
            if (other == null || other.nearBalls.Count > MaxNeighbours - 1) continue;
            if (!other.nearBalls.Contains(SceneObject))
            {
                other.nearBalls.Add(SceneObject);
                other.countNEarBalls = other.nearBalls.Count;
            }
        }
    }

    private SceneObject? FirstNeighbourTagged(string tag)
    {
        foreach (var entry in nearBalls)
            if (entry != null && entry != SceneObject && entry.Tag == tag) return entry;
        return null;
    }

    /// <summary>The first reaction that applies to a landing: a thunder booster, or a fire, thunder or plus-three neighbour.</summary>
    private IEnumerator SpecialReaction(SceneObject? selectGrid)
    {
        var main = mainscript.Instance;
        if (ShowsBooster(2))
        {
            MoveThunderParticle(Transform.Position.Y);
            var effect = Child(ThunderHEffectName);
            if (effect != null) Destroy(effect);
            DestroyGridThunderBall();
            if (main != null) main.boostType = BoostType.None;
            yield break;
        }
        if (ShowsBooster(3))
        {
            var effect = Child(ThunderVEffectName);
            if (effect != null) Destroy(effect);
            StartRoutine(ThunderVBall(selectGrid != null ? selectGrid.GetComponent<Grid>() : null));
            yield return Wait.Seconds(ThunderVPause);
            yield break;
        }
        var fire = FirstNeighbourTagged(nameof(BallColor.fire));
        if (fire != null)
        {
            fire.SendMessage("DestroyGridFireBall");
            yield break;
        }
        var thunder = FirstNeighbourTagged(nameof(BallColor.thunder));
        if (thunder != null)
        {
            MoveThunderParticle(thunder.Transform.Position.Y);
            var thunderBall = BallOf(thunder);
            if (thunderBall != null) thunderBall.DestroyGridThunderBall();
            yield break;
        }
        var plus = FirstNeighbourTagged(nameof(BallColor.plus3));
        if (plus != null)
        {
            plus.Tag = LooseTag;
            // The burst runs on the board builder, so its pickups all come out even if this shot pops
            // meanwhile; the landing waits for them as if it spawned them itself.
            StartPlusBurst(plus, PlusPickupInterval, pop: true);
            yield return Wait.Seconds(PlusPickupInterval * (PlusPickups + 1));
        }
    }

    private void MoveThunderParticle(float height)
    {
        var particle = Runtime.Find(ThunderParticleMove.ObjectName);
        var move = particle != null ? particle.GetComponent<ThunderParticleMove>() : null;
        if (move != null) move.StartMove(height);
    }

    /// <summary>Spreads the hit wobble to the bubbles around this one.</summary>
    public void PlayHitAnim(Vector3 newBallPos, Hashtable animTable)
    {
        float radius = MathF.Min(Transform.LocalScale.X + increaseRadius, MaxSearchRadius);
        var found = Runtime.Physics.OverlapCircleAll(Transform.Position, radius, Layers.Mask(Layers.Ball));
        foreach (var shape in found)
        {
            var obj = shape.SceneObject;
            if (animTable.ContainsKey(obj) || obj == SceneObject) continue;
            if (animTable.Count < MaxWobbleBubbles)
            {
                var other = BallOf(obj);
                if (other != null) other.PlayHitAnimCorStart(newBallPos, WobbleForce, animTable);
            }
        }
        if (found.Length > 0 && !animTable.ContainsKey(SceneObject))
            PlayHitAnimCorStart(found[0].SceneObject.Transform.Position, 0f, animTable);
    }

    /// <summary>Starts this bubble's wobble unless it is already running, then spreads it on.</summary>
    public void PlayHitAnimCorStart(Vector3 newBallPos, float force, Hashtable animTable)
    {
        if (animStarted) return;
        StartRoutine(PlayHitAnimCor(newBallPos, force, animTable));
        PlayHitAnim(newBallPos, animTable);
    }

    // The wobble table only asks whether a bubble is in it; every entry holds this one boxed true.
    private static readonly object Wobbling = true;

    /// <summary>The wobble of one bubble: pushed out from the landing point, back, then settled on its cell.</summary>
    public IEnumerator PlayHitAnimCor(Vector3 newBallPos, float force, Hashtable animTable)
    {
        animStarted = true;
        animTable[SceneObject] = Wobbling;
        // The centre bubble does not wobble.
        if (Tag == nameof(BallColor.centerball)) yield break;
        yield return Wait.PhysicsStep;

        force += 1f / Vector3.Distance(Transform.Position, newBallPos);
        var direction = Transform.Position - newBallPos;
        var parent = Transform.Parent;
        if (parent == null)
        {
            animStarted = false;
            yield break;
        }
        var board = parent.Parent;
        float boardAngle = board != null ? MathX.AngleZ(board.Rotation) : 0f;
        direction = Vector3.Transform(direction, MathX.FromZ(-boardAngle));
        direction = Vector3.Normalize(direction);

        var outTarget = Transform.LocalPosition + direction * force / 10f;
        var start = Transform.LocalPosition;
        float speed = force * 5f;
        bool movable = !float.IsNaN(outTarget.X);
        if (movable)
        {
            var phase = Glide(start, outTarget, speed);
            while (phase.MoveNext()) yield return phase.Current;
            if (!IsAlive || falling) yield break;
            var back = Glide(Transform.LocalPosition, start, speed);
            while (back.MoveNext()) yield return back.Current;
            if (!IsAlive || falling) yield break;
        }
        Transform.LocalPosition = start;
        animStarted = false;
        yield return Wait.Seconds(WobbleSettleSeconds);
        if (setPositionOrigin)
        {
            if (busyMesh != null) Transform.Position = busyMesh.Transform.Position;
            setPositionOrigin = false;
        }
    }

    /// <summary>One phase of the wobble: local position from one point to another at the given speed.</summary>
    private IEnumerator Glide(Vector3 from, Vector3 to, float speed)
    {
        float began = Time.Time;
        float t;
        do
        {
            t = (Time.Time - began) * speed;
            if (!IsAlive || falling) yield break;
            Transform.LocalPosition = Vector3.Lerp(from, to, MathX.Clamp01(t));
            yield return Wait.EndOfFrame;
        } while (t < 1f);
    }

    /// <summary>The top-anchor routine run shortly after a bubble is made.</summary>
    public IEnumerator AddTopBorderBall()
    {
        yield return Wait.Seconds(0.2f);
        var main = mainscript.Instance;
        if (LevelData.mode != ModeGame.Rounded)
        {
            if (NearTopLine())
            {
                if (main != null) main.topBorderBalls.Add(this);
                isTopBorder = true;
            }
            yield break;
        }
        var look = Appearance;
        if (look == null || look.mainColor != BallColor.centerball) yield break;
        float radius = BallMeshRegister.instance != null ? BallMeshRegister.instance.radiusSearch : 0f;
        foreach (var shape in Runtime.Physics.OverlapCircleAll(Transform.Position, radius, Layers.Mask(Layers.Ball)))
        {
            var anchor = BallOf(shape.SceneObject);
            if (anchor == null) continue;
            anchor.isTopBorder = true;
            if (main != null) main.topBorderBalls.Add(anchor);
        }
    }

    /// <summary>Whether the bubble hangs within <see cref="TopAnchorDistance"/> below the top line (tag "line").</summary>
    private bool NearTopLine()
    {
        var line = Runtime.Objects.FindWithTag("line");
        return line != null && line.Transform.Position.Y - Transform.Position.Y <= TopAnchorDistance;
    }

    /// <summary>Makes the bubble a child of the main camera (launcher swap).</summary>
    public void ResetParent()
    {
        var camera = Camera.Main(Runtime);
        Transform.SetParent(camera != null ? camera.Transform : null, keepWorld: true);
    }
}
