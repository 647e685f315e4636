using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Aim;

/// <summary>
/// A bare stand-in for the aiming part of the game scene: camera, shooter, aim point, end bar, the
/// aim line at the launcher, an idle board builder with its ghost bubble and launcher cell, and the
/// next-bubble cell. Walls, bubbles and cells are added by hand where a test needs them. The aim
/// point is set directly unless the test asks for the aim-point follower.
/// </summary>
internal sealed class AimRig : IDisposable
{
    public static readonly Vector3 LauncherAt = new(0f, -4f, 0f);

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public DrawLine Line { get; }
    public ShootFx Shooter { get; }
    public SceneObject MousePoint { get; }
    public SceneObject EndBar { get; }
    public creatorBall Builder { get; }
    public SceneObject Ghost { get; }
    public Grid LauncherCell { get; }
    public Grid NextCell { get; }
    private int _bubbles;

    public AimRig(float endBarY = 4.9f, bool followPointer = false)
    {
        Host = new HeadlessHost(3);
        var rt = Host.Runtime;

        var camera = rt.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 5f;

        // An idle builder: its object stays off, so no level is read; the aim line only uses its fields.
        var creator = rt.CreateObject("Creator");
        creator.SetActive(false);
        Builder = creator.AddComponent<creatorBall>();
        creatorBall.Instance = Builder;
        Ghost = rt.CreateObject(creatorBall.GhostBallName);
        Ghost.AddComponent<SpriteRenderer>();
        Ghost.Transform.Position = new Vector3(-999f, -999f, 0f);
        Builder.ballGPS = Ghost;
        var launcher = rt.CreateObject(Grid.LauncherCellName);
        launcher.Transform.Position = LauncherAt;
        LauncherCell = launcher.AddComponent<Grid>();
        Builder.ballcurrentShoot = LauncherCell;
        var next = rt.CreateObject(Grid.NextCellName);
        next.Transform.Position = new Vector3(-1f, -4.5f, 0f);
        NextCell = next.AddComponent<Grid>();

        MousePoint = rt.CreateObject("MousePoint");
        MousePoint.Transform.Position = LauncherAt + new Vector3(0f, 3f, 0f);
        if (followPointer) MousePoint.AddComponent<AimPoint>().origin = launcher.Transform;

        Shooter = rt.CreateObject("Launcher").AddComponent<ShootFx>();

        EndBar = rt.CreateObject("EndBar");
        EndBar.Transform.Position = new Vector3(0f, endBarY, 0f);

        var line = rt.CreateObject("line");
        line.Transform.Position = LauncherAt;
        line.AddComponent<LineRenderer>();
        Line = line.AddComponent<DrawLine>();
        Line.pointer = new Template("Prefabs/AimDot", r =>
        {
            var dot = r.CreateObject("Pointer");
            dot.AddComponent<SpriteRenderer>();
            dot.AddComponent<LinePoint>();
            return dot;
        });
        Line.EndBar = EndBar.Transform;
        Line.MousePoint = MousePoint.Transform;
    }


    /// <summary>Holds the pointer down (so the shooter aims) with the aim point at <paramref name="aim"/>, and runs frames.</summary>
    public void AimAt(Vector2 aim, int frames = 1)
    {
        MousePoint.Transform.Position = new Vector3(aim, 0f);
        Host.PointerDown(new Vector3(0f, 0f, 0f));
        Host.Step(frames);
    }

    public Vector2 W0 => DrawLine.waypoints[0];
    public Vector2 W1 => DrawLine.waypoints[1];
    public Vector2 W2 => DrawLine.waypoints[2];

    public static bool Shown(SceneObject? dot) => dot != null && dot.GetComponent<SpriteRenderer>()!.Enabled;

    public static Vector2 Placed(SceneObject? dot) => dot!.GetComponent<LinePoint>()!.startPoint;

    /// <summary>
    /// Places the dots again from the current way points and reports which are shown right after
    /// the placement (the dots' own crawl of the frame would hide the last dot of each set).
    /// </summary>
    public (bool[] First, bool[] Bent) PlaceAndReadShown()
    {
        Line.GeneratePositionsPoints();
        return (Line.pointers.Select(Shown).ToArray(), Line.pointers2.Select(Shown).ToArray());
    }

    /// <summary>A side wall on the layer "Border" whose inner face is at x = <paramref name="innerX"/>.</summary>
    public SceneObject Wall(string name, float innerX, float thickness = 0.4f)
    {
        var wall = Runtime.CreateObject(name);
        wall.Layer = Layers.Border;
        wall.Transform.Position = new Vector3(innerX + MathF.Sign(innerX) * thickness / 2f, 0f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(thickness, 20f);
        return wall;
    }

    /// <summary>A horizontal box named <paramref name="name"/> whose lower face is at y = <paramref name="lowerY"/>.</summary>
    public SceneObject Bar(string name, float lowerY, int layer = Layers.Default)
    {
        var bar = Runtime.CreateObject(name);
        bar.Layer = layer;
        bar.Transform.Position = new Vector3(0f, lowerY + 0.1f, 0f);
        var box = bar.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(8f, 0.2f);
        box.IsTrigger = true;
        return bar;
    }

    /// <summary>
    /// A bubble at rest: a solid circle on the layer "Ball" (when <paramref name="solid"/>) that the
    /// line cast meets, and a child search shape on the layer "BallSearch" that the dots' probes meet.
    /// </summary>
    public ball Bubble(Vector2 at, BallColor color = BallColor.blue, float searchRadius = 0.2f, bool solid = true)
    {
        var o = Runtime.CreateObject("ball_" + ++_bubbles);
        o.Layer = Layers.Ball;
        o.Transform.Position = new Vector3(at, 0f);
        if (solid) o.AddComponent<CircleCollider2D>().Radius = 0.25f;
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<ColorBallScript>().mainColor = color;
        var b = o.AddComponent<ball>();
        b.Enabled = false;
        var search = Runtime.CreateObject("search", o.Transform);
        search.Layer = Layers.BallSearch;
        search.Transform.LocalPosition = Vector3.Zero;
        var c = search.AddComponent<CircleCollider2D>();
        c.Radius = searchRadius;
        c.IsTrigger = true;
        return b;
    }

    /// <summary>A board cell on the cell layer, free unless given a bubble.</summary>
    public Grid Cell(Vector2 at, SceneObject? busy = null)
    {
        var o = Runtime.CreateObject("Box");
        o.Layer = Layers.Mesh;
        o.Transform.Position = new Vector3(at, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.4f, 0.4f);
        box.IsTrigger = true;
        var g = o.AddComponent<Grid>();
        g.busy = busy;
        return g;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
