using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Board;

// Board population: bubbles from the layout, target stars and bugs.
public sealed partial class creatorBall
{
    /// <summary>Template path of the target star.</summary>
    public const string TargetStarPath = "Prefabs/TargetStar";

    /// <summary>Highest value of the layout that names a bubble kind.</summary>
    public const int HighestKind = (int)BallColor.spider;

    /// <summary>
    /// Makes one bubble at <paramref name="vec"/>: a launcher bubble (<paramref name="newball"/>) or a board
    /// bubble of layout row <paramref name="row"/>. A random colour is drawn from the level's colour set;
    /// a launcher bubble made during play takes a colour still on the board.
    /// </summary>
    public SceneObject createBall(Vector3 vec, BallColor color, bool newball, int row)
    {
        if (color == BallColor.random) color = DrawColour(LevelData.colorsDict, color);
        if (newball && mainscript.colorsDict.Count > 0)
        {
            if (GameStateNow() != GameState.Playing)
            {
                color = DrawColour(LevelData.colorsDict, color);
            }
            else
            {
                if (mainscript.Instance != null) mainscript.Instance!.GetColorsInGame();
                color = DrawColour(mainscript.colorsDict.Count > 0 ? mainscript.colorsDict : LevelData.colorsDict, color);
            }
        }

        var registry = BallMeshRegister.For(Runtime) ?? throw new InvalidOperationException("The scene has no bubble registry.");
        var b = registry.GetBall();
        var o = b.SceneObject;
        o.Transform.Position = new Vector3(vec.X, vec.Y, ballTemplateZ);
        var look = o.GetComponent<ColorBallScript>();
        if (look != null) look.SetColor(color);
        if (Meshes != null) o.Transform.SetParent(Meshes!.Transform, keepWorld: true);
        o.Tag = GetTag(color);
        if (ballGPS != null) ballGPS!.Transform.LocalScale = o.Transform.LocalScale;

        if (newball)
        {
            o.Layer = Layers.Launcher;
            var camera = Camera.Main(Runtime);
            if (camera != null) o.Transform.SetParent(camera!.Transform, keepWorld: true);
            var body = o.GetComponent<Body2D>() ?? o.AddComponent(new Body2D());
            b.launched = false;
            var circle = o.GetComponent<CircleCollider2D>();
            if (circle != null) circle.Enabled = false;
            body.GravityScale = 0f;
            if (GameStateNow() == GameState.Playing) PlayDefaultAnimation(o);
            b.Enabled = true;
        }
        else
        {
            b.Enabled = false;
            if (row == 0 && LevelData.mode == ModeGame.Vertical) b.isTarget = true;
            if (color == BallColor.centerball) CreatedBalls.Insert(0, b);
            else CreatedBalls.Add(b);
            var box = o.GetComponent<BoxCollider2D>();
            if (box != null) box.Offset = Vector2.Zero;
            if (o.Tag == "centerball")
            {
                var circle = o.GetComponent<CircleCollider2D>();
                if (circle != null)
                {
                    circle.Radius = 0.3f;
                    circle.Enabled = true;
                }
            }
        }
        return o;
    }

    /// <summary>A colour drawn uniformly from the entries of a colour set; <paramref name="fallback"/> when it is empty.</summary>
    private BallColor DrawColour(Dictionary<int, BallColor> set, BallColor fallback)
    {
        if (set.Count == 0) return fallback;
        // The drawn entry in the set's own order, without copying the set.
        int k = Random.Range(0, set.Count);
        foreach (var value in set.Values)
            if (k-- == 0) return value;
        return fallback;
    }

    private static void PlayDefaultAnimation(SceneObject o) => BubbleMotion.PlayDefault(o);

    /// <summary>The tag of a kind: the panda, key, chain and spider variants carry their plain colour's tag.</summary>
    public static string GetTag(BallColor B) => B switch
    {
        BallColor.bluepanda or BallColor.bluekey or BallColor.bluechain or BallColor.bluespider => "blue",
        BallColor.greenpanda or BallColor.greenkey or BallColor.greenchain or BallColor.greenspider => "green",
        BallColor.redpanda or BallColor.redkey or BallColor.redchain or BallColor.redspider => "red",
        BallColor.violetpanda or BallColor.violetkey or BallColor.violetchain or BallColor.violetspider => "violet",
        BallColor.yellowpanda or BallColor.yellowkey or BallColor.yellowchain or BallColor.yellowspider => "yellow",
        _ => B.ToString(),
    };

    /// <summary>
    /// Places the layout: every value 1..35 becomes a bubble in its cell (rounded levels six cell rows
    /// lower), and in a Vertical level every empty cell of row 0 gets a target star. Values that name no
    /// bubble kind (negative or above 35) leave the cell empty.
    /// </summary>
    public void LoadMap(int[] pMap)
    {
        map = pMap;
        bool rounded = LevelData.mode == ModeGame.Rounded;
        for (int r = 0; r < rows; r++)
        {
            var row = new BallRow();
            for (int c = 0; c < columns; c++)
            {
                int v = pMap[c + r * 11];
                if (v >= 1 && v <= HighestKind)
                {
                    var cell = GetSquare(rounded ? r + 6 : r, c);
                    var o = createBall(cell.Transform.Position, (BallColor)v, false, r);
                    var b = o.GetComponent<ball>()!;
                    b.row = r;
                    row.ballCol.Add(b);
                }
                else if (v > HighestKind)
                {
                    Runtime.Log.Warning($"Layout row {r}, column {c}: {v} names no bubble kind; the cell stays empty.");
                }
                else if (v == 0 && r == 0 && LevelData.mode == ModeGame.Vertical)
                {
                    InstantiateTargetStar(GetSquare(r, c).Transform.Position);
                }
            }
            ballRows.Add(row);
        }
    }

    /// <summary>Puts a target star above the column of a top-row cell.</summary>
    public static void InstantiateTargetStar(Vector3 pos)
    {
        var builder = Instance;
        if (builder == null) return;
        var template = builder!.Runtime.Resources.LoadTemplate(TargetStarPath);
        if (template == null) return;
        var star = builder.Runtime.Instantiate(template, new Vector3(pos.X, Scenes.GameSceneLayout.TargetStarSpawnHeight, pos.Z), Quaternion.Identity);
        var p = star.Transform.LocalPosition;
        star.Transform.LocalPosition = new Vector3(p.X, Scenes.GameSceneLayout.TargetStarLocalHeight, p.Z);
    }

    /// <summary>The level's two bugs, from both sides of the screen.</summary>
    public void ShowBugs()
    {
        foreach (var start in Scenes.GameSceneLayout.StartBugPositions) CreateBug(start);
    }

    /// <summary>
    /// A bug that flies from <paramref name="pos"/> to a free bug holder (a child of "Spiders" with no
    /// child of its own), chosen at random; with every holder taken no bug is made.
    /// </summary>
    public void CreateBug(Vector3 pos, int value = 1)
    {
        var spiders = Runtime.Find(SpidersObjectName);
        if (spiders == null || bug == null) return;
        var free = new List<Transform>();
        foreach (var holder in spiders!.Transform.Children)
            if (holder.SceneObject.IsAlive && LiveChildCount(holder) == 0) free.Add(holder);
        if (free.Count == 0) return;
        var chosen = free[Random.Range(0, free.Count)];
        var o = Runtime.Instantiate(bug!, pos, Quaternion.Identity);
        o.Transform.SetParent(chosen, keepWorld: true);
        var creature = o.GetComponent<Bug>();
        if (creature != null) creature.target = new Vector2(chosen.Position.X, chosen.Position.Y);
        var circle = o.GetComponent<CircleCollider2D>();
        if (circle != null) circle.Enabled = false;
    }

    private static int LiveChildCount(Transform t)
    {
        int n = 0;
        foreach (var c in t.Children)
            if (c.SceneObject.IsAlive && !c.SceneObject.IsDestroyPending) n++;
        return n;
    }
}
