using Poplar.Game.Board;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Board;

[Collection("Static game state")]
public sealed class GameSceneStartupTests
{
    [Fact]
    public void The_pools_are_set_up_before_the_builder_and_the_controllers_before_the_pools()
    {
        using var f = new BoardFixture();
        var steps = new List<string>();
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
            creatorBall.StartupStep = null;
        }

        Assert.Equal(new[] { "MeshIntialize", "BallMeshIntialize", "creatorBall" }, steps.Select(s => s.Split(' ')[0]));
        // Whatever the play controllers are, they all exist before the first board step.
        Assert.Single(steps.Select(s => s[(s.IndexOf(' ') + 1)..]).Distinct());
    }

    [Fact]
    public void The_scene_has_every_named_object_the_board_and_the_launcher_look_up()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var rt = f.Host.Runtime;

        foreach (var name in new[] { "-Meshes", "-Ball", "Creator", "Ball_GPS", "TopBorder", "Spiders", "Music", "Canvas",
                     "CanvasScore", "boxCatapult", "boxSecond", "boxFirst", "line", "cannon", "EndBar", "limitLine" })
            Assert.True(rt.Find(name) != null, name);
        Assert.NotNull(Poplar.Engine.Drawing.Camera.Main(rt));
        Assert.Equal("line", rt.Find("TopBorder")!.Tag);
        var launcher = rt.Find("boxCatapult")!.GetComponent<Grid>()!;
        Assert.Same(rt.Find("boxSecond"), launcher.boxSecond);
        Assert.Same(rt.Find("boxCatapult")!.Transform, rt.Find("boxSecond")!.GetComponent<Grid>()!.boxCatapult);
        Assert.True(rt.Find("Spiders")!.Transform.ChildCount > 0);
        Assert.Equal("game", rt.Scenes.ActiveSceneName);
    }
}
