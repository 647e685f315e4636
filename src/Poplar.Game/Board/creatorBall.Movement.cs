using System.Collections;
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;

namespace Poplar.Game.Board;

// Board movement and scanning: the glide, the occupancy scan, the pending fall check and small services.
public sealed partial class creatorBall
{
    /// <summary>The glide never lifts the board above this height.</summary>
    public const float MaxGlideHeight = 45f;

    /// <summary>The board move never lifts the lowest bubble row above this height.</summary>
    public const float LowestRowCeiling = 1f;

    /// <summary>The board never glides below the limit line's height minus this.</summary>
    public const float LimitLineDrop = 6.33f;

    /// <summary>Radius around a cell in which the occupancy scan looks for its bubble.</summary>
    public const float ScanRadius = 0.2f;

    /// <summary>Delay between a pop and the fall check.</summary>
    public const float FallCheckDelay = 0.5f;

    /// <summary>Bugs wander inside this half extent of the playfield.</summary>
    public static readonly Vector2 BugWanderHalfExtent = new(2.68f, 4.88f);

    /// <summary>Where the board move takes the board container, from the lowest bubble row.</summary>
    public float MoveLevelTargetY()
    {
        int r = LowestRow() ?? -22;
        var registry = BallMeshRegister.For(Runtime);
        float s = registry != null ? registry!.scaleBall : 0f;
        var screen = Runtime.Screen;
        int h = (int)MathF.Floor((float)screen.Height / screen.Width * 2.5f);
        int l = (int)MathF.Floor(s * 10f);
        int d = ballDistance;
        return MathF.Max(GlideFloor(), r * s - s * (h + d - 2 - l));
    }

    /// <summary>The lowest the board move takes the board: the limit line's height less <see cref="LimitLineDrop"/>.</summary>
    private float GlideFloor() => (limitLine != null ? limitLine.Position.Y : 0f) - LimitLineDrop;

    /// <summary>
    /// The board move: glides the board up or down so that its lowest bubbles stay at a fixed height
    /// above the launcher. Rounded boards do not move.
    /// </summary>
    public IEnumerator MoveLevel()
    {
        moveBegin = true;
        if (LevelData.mode == ModeGame.Rounded) yield break;
        float y = MathF.Min(MoveLevelTargetY(), TallBoardLiftLimit());
        yield return MoveMeshesTo(new Vector3(0f, y, 0f));
    }

    /// <summary>The largest row among the board's bubbles, or none on an empty board.</summary>
    private int? LowestRow()
    {
        int? r = null;
        foreach (var b in CreatedBalls)
        {
            if (b == null) continue;
            r = r is int known ? Math.Max(known, b.row) : b.row;
        }
        return r;
    }

    /// <summary>
    /// The highest the board move may lift the board: where its lowest row stands at
    /// <see cref="LowestRowCeiling"/>. The move's formula counts rows in bubble sizes, a little more
    /// than the row spacing, so every row lifts the board slightly too far; on a board of sixteen rows
    /// or more the lowest bubbles would climb up the screen, and one of forty rows or more would leave
    /// it altogether. Shorter boards never reach this limit, and it never goes below the glide's floor
    /// under the limit line.
    /// </summary>
    public float TallBoardLiftLimit()
    {
        if (LowestRow() is not int r) return float.PositiveInfinity;
        // Cells stand box_height × row below the builder's height, in the board container's frame.
        float lowestInBoard = Transform.Position.Y - box_height * r;
        return MathF.Max(GlideFloor(), LowestRowCeiling - lowestInBoard);
    }

    public void MoveLevelUp() => StartRoutine(MoveLevel());

    public void MoveLevelDown() => StartRoutine(MoveLevel());

    /// <summary>
    /// Glides "-Meshes" to the target's height: fast at first and slowing down, about 1.8 s in all.
    /// Several glides may overlap; each interpolates from where the board was when it began.
    /// </summary>
    public IEnumerator MoveMeshesTo(Vector3 target, bool inGameCheck = false)
    {
        var meshes = Runtime.Find(MeshesObjectName);
        if (meshes == null) yield break;
        float t0 = Time.Time;
        var start = meshes!.Transform.Position;
        target.X = start.X;
        if (target.Y >= MaxGlideHeight) target.Y = MaxGlideHeight;
        float speed = 0.6f;
        while (true)
        {
            speed += Time.DeltaTime / 1.5f;
            float c = (Time.Time - t0) / speed;
            if (meshes == null) yield break;
            var at = Vector3.Lerp(start, target, Math.Clamp(c, 0f, 1f));
            // A board already standing exactly there is left alone: moving it would only make every
            // cell and bubble on it look moved to the physics world.
            var board = meshes!.Transform;
            if (board.Parent is not null || !SameBits(board.LocalPosition, at)) board.Position = at;
            yield return Wait.EndOfFrame;
            if (c >= 1f) yield break;
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Forgets the predicted cell and parks the ghost bubble.</summary>
    public void ResetScan()
    {
        targetBall = null;
        if (ballGPS != null) ballGPS!.Transform.Position = ParkedPosition;
    }

    /// <summary>Switches on the box shape of every cell; they stay on until the cells go back to the pool.</summary>
    public void EnableGridColliders()
    {
        if (_squareBoxes.Length < squares.Count) Array.Resize(ref _squareBoxes, Math.Max(squares.Count, _squareBoxes.Length * 2));
        for (int i = 0; i < squares.Count; i++)
        {
            var cell = squares[i];
            if (cell == null) continue;
            var box = SquareBox(i, cell);
            if (box != null) box.Enabled = true;
        }
    }

    // The box shape of each entry of squares, found once. A component joins the end of its object's
    // list and never leaves for another object, so a kept box still alive on the same object is
    // still the first one there; a destroyed one or another object means looking again.
    private BoxCollider2D?[] _squareBoxes = Array.Empty<BoxCollider2D?>();

    private BoxCollider2D? SquareBox(int index, SceneObject cell)
    {
        var box = _squareBoxes[index];
        if (box is null || !box.IsAlive || !ReferenceEquals(box.SceneObject, cell))
        {
            box = cell.GetComponent<BoxCollider2D>();
            _squareBoxes[index] = box;
        }
        return box;
    }

    /// <summary>Changes nothing: once switched on, the cell shapes stay on.</summary>
    public void OffGridColliders() { }

    /// <summary>Every board bubble (on the layer "Ball") learns its neighbours.</summary>
    public void connectNearBallsGlobal()
    {
        foreach (var look in LooksInSceneOrder())
        {
            if (look.SceneObject.Layer != Layers.Ball) continue;
            var b = look.GetComponent<ball>();
            if (b != null) b.connectNearBalls();
        }
    }

    /// <summary>
    /// Every bubble look on an active object, in scene order, as a walk of the whole scene finds them.
    /// Only the root objects holding a look are walked: the board's cells alone are hundreds of objects.
    /// </summary>
    internal List<ColorBallScript> LooksInSceneOrder()
    {
        var holders = new HashSet<Transform>();
        foreach (var look in Runtime.Objects.AllOfExactType<ColorBallScript>()) holders.Add(look.Transform.Root);
        var looks = new List<ColorBallScript>();
        var roots = Runtime.Objects.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (holders.Contains(roots[i].Transform)) roots[i].GetComponentsInChildren(looks);
        return looks;
    }

    /// <summary>The start-up occupancy scan: every cell records the bubble sitting on it.</summary>
    public IEnumerator getBallsForMesh()
    {
        ScanCells();
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>Arms the pending fall check: it is due 0.5 s from now (arming again restarts the wait).</summary>
    public void CheckDestroyBall()
    {
        elapsedTime = FallCheckDelay;
        ballDestroy = BallDestroyType.Destroy;
    }

    /// <summary>One second from now the vertical-thunder marks of every board bubble are cleared.</summary>
    public void ResetBallThunderV() => StartRoutine(ResetBallThunderVRoutine());

    private IEnumerator ResetBallThunderVRoutine()
    {
        yield return Wait.Seconds(1f);
        foreach (var b in CreatedBalls)
            if (b != null) b.isThunderV = false;
    }

    /// <summary>Shows the first idle light of the 20 at <paramref name="position"/>; with all 20 showing nothing happens.</summary>
    public void ShowLightVEffect(Vector3 position)
    {
        foreach (var light in lights)
        {
            if (light == null || light!.ActiveSelf) continue;
            light.SetActive(true);
            light.Transform.Position = position;
            light.SendMessage("Play");
            return;
        }
    }

    /// <summary>One second after start-up the pandas wake, one every 0.02 s.</summary>
    public IEnumerator RunPandaAnimation()
    {
        yield return Wait.Seconds(1f);
        for (int i = 0; i < Pandas.Count; i++)
        {
            var panda = Pandas[i];
            if (panda != null) panda.Anim();
            yield return Wait.Seconds(0.02f);
        }
    }

    /// <summary>Gives a bug a new place to fly to, anywhere on the playfield.</summary>
    public void BugFlyToNewPlace(Bug bug)
    {
        float x = Random.Range(-BugWanderHalfExtent.X, BugWanderHalfExtent.X);
        float y = Random.Range(-BugWanderHalfExtent.Y, BugWanderHalfExtent.Y);
        bug.target = new Vector2(x, y);
    }

    /// <summary>The ghost bubble: parked, drawn white at half opacity (it takes the look of the bubble about to fly).</summary>
    private SceneObject CreateGhostBall()
    {
        var ghost = Runtime.CreateObject(GhostBallName);
        ghost.Transform.Position = ParkedPosition;
        var look = ghost.AddComponent<Poplar.Engine.Drawing.SpriteRenderer>();
        look.Color = new Poplar.Engine.Drawing.Rgba(255, 255, 255, 128);
        look.Sprite = Art.GameSprites.Get(Runtime, Art.ArtNames.GhostBall);
        look.SortingLayerName = Poplar.Engine.Drawing.SortingLayers.MiddleGround;
        return ghost;
    }

    /// <summary>Hides the pictures of an object and of its children (the top border of a rounded level).</summary>
    private static void HideSprite(SceneObject o)
    {
        var sprites = new List<Poplar.Engine.Drawing.SpriteRenderer>();
        o.GetComponentsInChildren(sprites, includeInactive: true);
        foreach (var sprite in sprites) sprite.Enabled = false;
    }

    /// <summary>The light effects, made once and reused.</summary>
    private void CreateLights()
    {
        lights.Clear();
        if (lightTemplate == null) return;
        for (int i = 0; i < lightCount; i++)
        {
            var light = Runtime.Instantiate(lightTemplate!, Vector3.Zero, Quaternion.Identity);
            light.SetActive(false);
            lights.Add(light);
        }
    }
}
