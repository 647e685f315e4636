/*
 * Checks how the controller rebuilds the table of colours in play from the board, and how the
 * launcher bubble is then matched to it. GetColorsInGame fills the static mainscript.colorsDict,
 * and SetColorsForNewBall reads it, so the tests call them in that order. Bubbles come from
 * PlayScene.AddBubble, whose flags decide whether a bubble counts as part of the board.
 */
using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.PlayController;

public sealed class ColoursInPlayTests
{
    /// <summary>
    /// Each row pairs the tags on the board, in order, with the colours expected from them. Repeats
    /// count once, at their first place: red, blue, stone, red gives red and blue. Special kinds
    /// alone, or an empty board, give an empty table.
    /// </summary>
    public static TheoryData<string[], BallColor[]> Boards => new()
    {
        // A panda bubble carries its plain colour's tag; a stone adds nothing.
        { ["red", "blue", "stone", "red"], [BallColor.red, BallColor.blue] },
        { ["stone", "centerball", "stone"], [] },
        { ["fire", "water", "plus3", "Ball", "empty", "thunder", "largepanda", "largekey", "spider"], [] },
        { ["yellow", "green", "yellow", "violet", "blue", "red"], [BallColor.yellow, BallColor.green, BallColor.violet, BallColor.blue, BallColor.red] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_colours_in_play_are_the_plain_colours_left_in_board_order(string[] tags, BallColor[] expected)
    {
        using var scene = new PlayScene();
        // A stale entry is planted first, so a rebuild that only added colours would leave green
        // behind on the boards without it. Each bubble is also created with blue as its colour,
        // which shows that the tag decides and not that argument.
        mainscript.colorsDict[0] = BallColor.green;
        for (int i = 0; i < tags.Length; i++) scene.AddBubble(tags[i], new Vector3(i, 0, 0), BallColor.blue);
        scene.Controller.GetColorsInGame();
        Assert.Equal(expected, mainscript.colorsDict.OrderBy(p => p.Key).Select(p => p.Value));
        // The keys must run from 0 without gaps, so three colours have the keys 0, 1 and 2 and an
        // index below the count finds an entry.
        Assert.Equal(Enumerable.Range(0, expected.Length), mainscript.colorsDict.Keys.Order());
    }

    [Fact]
    public void Destroyed_bubbles_no_longer_count()
    {
        using var scene = new PlayScene();
        var red = scene.AddBubble("red", Vector3.Zero);
        scene.AddBubble("blue", Vector3.One);
        scene.Host.Runtime.DestroyImmediate(red.SceneObject);
        scene.Controller.GetColorsInGame();
        Assert.Equal([BallColor.blue], mainscript.colorsDict.Values);
    }

    [Fact]
    public void A_board_bubble_with_a_tag_that_names_no_kind_stops_the_rebuild()
    {
        using var scene = new PlayScene();
        scene.AddBubble("purple", Vector3.Zero);
        // ThrowsAny also accepts types derived from ArgumentException, so only the family of the
        // failure is fixed here.
        Assert.ThrowsAny<ArgumentException>(() => scene.Controller.GetColorsInGame());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    public void With_no_bubbles_left_to_issue_no_launcher_bubble_is_made(float limit, float after)
    {
        using var scene = new PlayScene();
        LevelData.LimitAmount = limit;
        Assert.Null(scene.Controller.createFirstBall(Vector3.Zero));
        // A limit below zero is brought back to zero: -3 becomes 0, while 0 stays as it is.
        Assert.Equal(after, LevelData.limitAmount);
    }

    [Fact]
    public void A_launcher_bubble_whose_colour_left_the_board_is_recoloured_and_the_next_bubble_is_not()
    {
        using var scene = new PlayScene();
        var rt = scene.Host.Runtime;
        scene.AddBubble("red", new Vector3(0, 3, 0));
        scene.AddBubble("blue", new Vector3(1, 3, 0));
        var launcher = rt.CreateObject("boxCatapult").AddComponent<Grid>();
        var next = rt.CreateObject("boxSecond").AddComponent<Grid>();
        scene.Controller.boxCatapult = launcher.SceneObject;
        scene.Controller.boxSecond = next.SceneObject;
        // Both yellow bubbles are kept off the board, so yellow does not count as in play and the
        // launcher bubble's colour is missing from the table.
        var inLauncher = scene.AddBubble("yellow", new Vector3(0, -3.75f, 0), addToBoard: false, onBoardRoot: false);
        var waiting = scene.AddBubble("yellow", new Vector3(-1, -4.3f, 0), addToBoard: false, onBoardRoot: false);
        launcher.busy = inLauncher.SceneObject;
        next.busy = waiting.SceneObject;

        scene.Controller.GetColorsInGame();
        scene.Controller.SetColorsForNewBall();

        var recoloured = inLauncher.GetComponent<Poplar.Game.Creatures.ColorBallScript>()!.mainColor;
        // Either board colour is a valid result, so the test asks for membership and does not
        // depend on which one is picked.
        Assert.Contains(recoloured, new[] { BallColor.red, BallColor.blue });
        Assert.Equal(BallColor.yellow, waiting.GetComponent<Poplar.Game.Creatures.ColorBallScript>()!.mainColor);
    }

    [Fact]
    public void A_launcher_bubble_whose_colour_is_still_on_the_board_keeps_it()
    {
        using var scene = new PlayScene();
        var rt = scene.Host.Runtime;
        scene.AddBubble("red", new Vector3(0, 3, 0));
        // Only the launcher slot is set up here; the refresh has to work without a bubble waiting
        // in the second one.
        var launcher = rt.CreateObject("boxCatapult").AddComponent<Grid>();
        scene.Controller.boxCatapult = launcher.SceneObject;
        var inLauncher = scene.AddBubble("red", new Vector3(0, -3.75f, 0), addToBoard: false, onBoardRoot: false);
        launcher.busy = inLauncher.SceneObject;
        scene.Controller.GetColorsInGame();
        scene.Controller.SetColorsForNewBall();
        Assert.Equal(BallColor.red, inLauncher.GetComponent<Poplar.Game.Creatures.ColorBallScript>()!.mainColor);
    }
}
