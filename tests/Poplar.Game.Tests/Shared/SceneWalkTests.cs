using Poplar.Game.Tests.Board;

namespace Poplar.Game.Tests.Shared;

public sealed class SceneWalkTests
{
    [Theory]
    [InlineData("Mesh", true)]       // the board cells, under the board container
    [InlineData("MainCamera", true)] // one root object
    [InlineData("blue", true)]       // board bubbles of one kind
    [InlineData("no such tag", false)]
    public void The_tag_walk_finds_what_the_registry_finds_in_the_same_order(string tag, bool anyFound)
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.Level(0, "1 2 1 2", "2 1 2 1"));
        f.Host.Step(2);
        var runtime = f.Host.Runtime;
        // Switched off objects are left out by both: one board bubble and one cell are switched off.
        f.Builder.CreatedBalls[0].SceneObject.SetActive(false);
        f.Builder.squares[40].SetActive(false);
        var into = new List<Poplar.Engine.Scene.SceneObject> { runtime.Find("Main Camera")! }; // emptied first

        var walked = SceneWalk.ActiveWithTag(runtime, tag, into);

        Assert.Same(into, walked);
        Assert.Equal(anyFound, walked.Count > 0);
        Assert.Equal(runtime.Objects.FindAllWithTag(tag), walked);
    }
}
