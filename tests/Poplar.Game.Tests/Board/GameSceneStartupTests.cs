/*
 * Checks the order in which the game scene is put together and what it holds afterwards. The first
 * two tests set the static hook creatorBall.StartupStep, which is called with the name of each
 * start-up step, and record the state at that moment while f.Start runs. They clear the hook in a
 * finally block because it outlives the fixture. The last test looks up by name the objects that
 * other code relies on.
 */
using Poplar.Game.Board;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Board;

public sealed class GameSceneStartupTests
{
    [Fact]
    public void The_pools_are_set_up_before_the_builder_and_the_controllers_before_the_pools()
    {
        using var f = new BoardFixture();
        var steps = new List<string>();
        // An instance counts only if it belongs to this host's runtime, since the static Instance
        // fields could still refer to another run.
        creatorBall.StartupStep = name =>
        {
            // Note which controllers of this run already exist when each step runs.
            bool gamePlay = Play.GamePlay.Instance != null && Play.GamePlay.Instance.Runtime == f.Host.Runtime;
            bool controller = Play.mainscript.Instance != null && Play.mainscript.Instance.Runtime == f.Host.Runtime;
            steps.Add($"{name} gameplay={gamePlay} controller={controller}");
        };
        try
        {
            f.Start(1, BoardFixture.EmptyLevel());
        }
        finally
        {
            // The hook is static, so it is cleared even when Start throws; otherwise a later test
            // would call this one's lambda.
            creatorBall.StartupStep = null;
        }

        // Each entry begins with the step's name, so the part before the first space gives the
        // order.
        Assert.Equal(new[] { "MeshIntialize", "BallMeshIntialize", "creatorBall" }, steps.Select(s => s.Split(' ')[0]));
        // Whatever the play controllers are, they all exist before the first board step.
        Assert.Single(steps.Select(s => s[(s.IndexOf(' ') + 1)..]).Distinct());
    }

    // Pairs of layers and whether their shapes' touches are tracked in the game scene.
    private static readonly (int A, int B, bool Meet)[] ContactRules =
    [
        (Poplar.Engine.Scene.Layers.Mesh, Poplar.Engine.Scene.Layers.Mesh, false),
        (Poplar.Engine.Scene.Layers.Mesh, Poplar.Engine.Scene.Layers.Ball, false),
        (Poplar.Engine.Scene.Layers.Mesh, Poplar.Engine.Scene.Layers.Launcher, false),
        (Poplar.Engine.Scene.Layers.BallSearch, Poplar.Engine.Scene.Layers.BallSearch, false),
        (Poplar.Engine.Scene.Layers.BallSearch, Poplar.Engine.Scene.Layers.Launcher, false),
        (Poplar.Engine.Scene.Layers.Launcher, Poplar.Engine.Scene.Layers.Launcher, false),
        (Poplar.Engine.Scene.Layers.Launcher, Poplar.Engine.Scene.Layers.Ball, true),
        (Poplar.Engine.Scene.Layers.BallSearch, Poplar.Engine.Scene.Layers.Ball, true),
        (Poplar.Engine.Scene.Layers.FallingBall, Poplar.Engine.Scene.Layers.FallingBall, false),
        (Poplar.Engine.Scene.Layers.FallingBall, Poplar.Engine.Scene.Layers.Ball, false),
        (Poplar.Engine.Scene.Layers.FallingBall, Poplar.Engine.Scene.Layers.BallSearch, false),
        (Poplar.Engine.Scene.Layers.FallingBall, Poplar.Engine.Scene.Layers.Launcher, true),
        (Poplar.Engine.Scene.Layers.FallingBall, Poplar.Engine.Scene.Layers.Border, true),
    ];

    [Fact]
    public void The_layers_contact_rules_are_in_place_before_the_pools_fill_and_hold_once_the_board_stands()
    {
        using var f = new BoardFixture();
        var physics = f.Host.Runtime.Physics;
        // Read as the first pool starts filling, when no cell or bubble has been made yet.
        var before = new List<bool>();
        creatorBall.StartupStep = name =>
        {
            // The other steps are skipped, so the list gets exactly one entry per rule, read at
            // the earliest step.
            if (name != nameof(MeshIntialize)) return;
            // The physics world reports which pairs are ignored, so the answer is negated to match
            // Meet, which says that touches are tracked.
            foreach (var (a, b, _) in ContactRules) before.Add(!physics.GetIgnoreLayerCollision(a, b));
        };
        try
        {
            f.Start(1, BoardFixture.Level(0, "1 2 3"));
        }
        finally
        {
            creatorBall.StartupStep = null;
        }

        // Both lists are compared in order. Had the hook not run, the list would be empty and this
        // would fail.
        Assert.Equal(ContactRules.Select(r => r.Meet), before);
        // The same rules are read again with the board standing, so filling the pools and laying
        // out the level must not have changed them.
        Assert.Equal(ContactRules.Select(r => r.Meet), ContactRules.Select(r => !physics.GetIgnoreLayerCollision(r.A, r.B)));
        Assert.True(MeshRegister.For(f.Host.Runtime)!.squares.Count >= MeshRegister.PoolSize);
    }

    [Fact]
    public void The_scene_has_every_named_object_the_board_and_the_launcher_look_up()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var rt = f.Host.Runtime;

        // The name is passed on as the assertion's message, so a failure says which object is
        // missing.
        foreach (var name in new[] { "-Meshes", "-Ball", "Creator", "Ball_GPS", "TopBorder", "Spiders", "Music", "Canvas",
                     "CanvasScore", "boxCatapult", "boxSecond", "boxFirst", "line", "cannon", "EndBar", "limitLine" })
            Assert.True(rt.Find(name) != null, name);
        Assert.NotNull(Poplar.Engine.Drawing.Camera.Main(rt));
        Assert.Equal("line", rt.Find("TopBorder")!.Tag);
        var launcher = rt.Find("boxCatapult")!.GetComponent<Grid>()!;
        // The two launcher cells refer to each other: boxCatapult holds boxSecond as an object,
        // while boxSecond holds boxCatapult as a Transform.
        Assert.Same(rt.Find("boxSecond"), launcher.boxSecond);
        Assert.Same(rt.Find("boxCatapult")!.Transform, rt.Find("boxSecond")!.GetComponent<Grid>()!.boxCatapult);
        Assert.True(rt.Find("Spiders")!.Transform.ChildCount > 0);
        Assert.Equal("game", rt.Scenes.ActiveSceneName);
    }
}
