using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.PlayController;

/// <summary>
/// A small upright board: row 0 hangs from the top line at y = 3; rows are 0.433 apart and odd
/// rows sit a quarter cell right, as on the real board, with cells 0.5 wide.
/// </summary>
public sealed class FallCheckTests
{
    private const float Cell = 0.5f, RowHeight = 0.433f, TopY = 3f;

    private sealed class Board : IDisposable
    {
        public readonly PlayScene Scene = new();
        public readonly Dictionary<string, ball> Bubbles = new();

        public Board()
        {
            var rt = Scene.Host.Runtime;
            var registry = rt.CreateObject("Registry");
            registry.SetActive(false);
            BallMeshRegister.instance = registry.AddComponent<BallMeshRegister>();
            BallMeshRegister.instance.radiusSearch = 0.55f;
            rt.CreateObject("TopLine").Tag = "line";
            rt.Find("TopLine")!.Transform.Position = new Vector3(0, TopY + 0.3f, 0);
            LevelData.mode = ModeGame.Vertical;
            // The sweeps of bursting bubbles read the board from the builder, idle here.
            creatorBall.Instance = Scene.Builder;
            Scene.Controller.TotalTargets = 5;
            Scene.Host.Step();
        }

        public ball Add(string name, string tag, int row, int col)
        {
            float x = (col - 2) * Cell + (row % 2 == 1 ? Cell / 2 : 0);
            var b = Scene.AddBubble(tag, new Vector3(x, TopY - row * RowHeight, 0));
            b.row = row;
            if (row == 0)
            {
                b.isTopBorder = true;
                Scene.Controller.topBorderBalls.Add(b);
            }
            Bubbles[name] = b;
            return b;
        }

        /// <summary>Every bubble learns its neighbours, as after the board's start-up.</summary>
        public void Link()
        {
            foreach (var b in Bubbles.Values) b.connectNearBalls();
        }

        /// <summary>A bubble popped by a match: on layer 0 and marked; its swell takes it off the board list.</summary>
        public void Pop(string name, bool stillListed = false)
        {
            var b = Bubbles[name];
            b.SceneObject.Layer = 0;
            b.destroyed = true;
            if (!stillListed) Scene.Builder.CreatedBalls.Remove(b);
        }

        public bool Fell(string name) => !Scene.Builder.CreatedBalls.Contains(Bubbles[name]) && !Bubbles[name].destroyed;

        public bool Stays(string name) => Scene.Builder.CreatedBalls.Contains(Bubbles[name]);

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Popping_the_only_link_to_the_top_drops_the_whole_cluster_and_counts_its_target_once()
    {
        using var board = new Board();
        board.Add("anchor", "red", 0, 2);
        board.Add("anchor mate", "red", 0, 3);
        board.Add("link", "blue", 1, 1);
        board.Add("left", "green", 2, 1);
        board.Add("right", "green", 2, 2);
        board.Add("key", "largekey", 3, 1);
        board.Add("other anchor", "red", 0, 6);
        board.Add("held", "yellow", 1, 5);
        board.Link();
        board.Pop("link", stillListed: true);

        board.Scene.Controller.destroyAloneBall();

        Assert.True(board.Fell("left"));
        Assert.True(board.Fell("right"));
        Assert.True(board.Fell("key"));
        Assert.True(board.Stays("anchor"));
        Assert.True(board.Stays("held"));
        Assert.True(board.Stays("other anchor"));
        Assert.Equal(1, board.Scene.Controller.TargetCounter);
        Assert.Equal("1/5", board.Scene.LabelText("Target"));
        Assert.Empty(board.Bubbles["link"].nearBalls);
        Assert.DoesNotContain(board.Bubbles["link"].SceneObject, board.Bubbles["anchor"].nearBalls);
    }

    [Fact]
    public void A_lone_bubble_falls_even_when_it_is_an_anchor_at_the_top()
    {
        using var board = new Board();
        board.Add("lone", "red", 0, 0);
        board.Add("pair a", "blue", 0, 3);
        board.Add("pair b", "blue", 0, 4);
        board.Link();

        board.Scene.Controller.destroyAloneBall();

        Assert.True(board.Fell("lone"));
        Assert.True(board.Stays("pair a"));
        Assert.True(board.Stays("pair b"));
    }

    [Fact]
    public void A_special_bubble_that_is_both_cut_off_and_alone_falls_once_and_counts_once()
    {
        using var board = new Board();
        board.Add("anchor", "red", 0, 2);
        board.Add("link", "red", 1, 2);
        board.Add("key", "largekey", 2, 2);
        board.Link();
        board.Pop("link");
        board.Bubbles["key"].nearBalls.RemoveAll(o => o != board.Bubbles["key"].SceneObject);

        board.Scene.Controller.destroyAloneBall();
        board.Scene.Controller.destroyAloneBall();

        Assert.True(board.Fell("key"));
        Assert.Equal(1, board.Scene.Controller.TargetCounter);
    }

    /// <summary>
    /// Of the falling bubbles, only the first fire or thunder bubble in the fall list bursts (even though
    /// falling bubbles lose their kind's tag). The fall list is built from the back of the board list,
    /// so the bubble added last comes first. A bubble left hanging at the pair's height, far from the
    /// fire bubble, tells which one burst: only the thunder's line reaches it, and only the fire's own
    /// sweep takes the fire bubble (a falling bubble is off the board the thunder's line looks at).
    /// </summary>
    [Theory]
    [InlineData("fire", "thunder", true)]
    [InlineData("thunder", "fire", false)]
    public void Only_the_first_bursting_bubble_of_the_fall_list_bursts(string addedFirst, string addedSecond, bool thunderBursts)
    {
        using var board = new Board();
        board.Add("anchor", "red", 0, 2);
        board.Add("link", "red", 1, 2);
        board.Add("first", addedFirst, 2, 2);
        board.Add("second", addedSecond, 2, 3);
        board.Add("farAnchor", "blue", 0, 0);
        board.Add("farLink", "blue", 1, 0);
        board.Add("far", "blue", 2, 0);
        board.Link();
        board.Pop("link");
        var fire = board.Bubbles[addedFirst == "fire" ? "first" : "second"];
        var thunder = board.Bubbles[addedFirst == "thunder" ? "first" : "second"];
        int combo = board.Scene.Controller.ComboCount;

        board.Scene.Controller.destroyAloneBall();

        Assert.Equal(thunderBursts, board.Bubbles["far"].destroyed);
        Assert.Equal(!thunderBursts, fire.destroyed);
        Assert.True(thunder.destroyed, "a thunder bubble goes with its own line, and with the fire as its neighbour");
        Assert.Equal(combo + 1, board.Scene.Controller.ComboCount);
        Assert.True(board.Stays("farLink"));
    }

    [Fact]
    public void Without_any_anchor_nothing_falls()
    {
        using var board = new Board();
        board.Add("a", "red", 3, 1);
        board.Add("b", "red", 3, 2);
        board.Link();
        board.Scene.Controller.topBorderBalls.Clear();

        board.Scene.Controller.destroyAloneBall();

        Assert.True(board.Stays("a"));
        Assert.True(board.Stays("b"));
    }

    [Fact]
    public void The_pass_refreshes_the_colours_in_play()
    {
        using var board = new Board();
        board.Add("anchor a", "red", 0, 2);
        board.Add("anchor b", "red", 0, 3);
        board.Add("link", "blue", 1, 2);
        board.Add("hanging", "yellow", 2, 2);
        board.Link();
        board.Pop("link");

        board.Scene.Controller.destroyAloneBall();

        Assert.Equal([BallColor.red], mainscript.colorsDict.Values);
    }
}
