/*
 * Checks the answer a render list gives to ChangeSinceShown after edits to a small scene. The
 * order of calls matters: Build makes the list, MarkShown records it as what is on screen, and a
 * later Build is compared with that record, not with the build just before it. The scene mixes
 * ambient sprites, whose changes alone count as Ambient, with a bubble and a score that make a
 * change Full. One test runs the named edits one at a time; the other lets changes pile up over
 * two unmarked builds.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;

namespace Poplar.Engine.Tests.Drawing;

/// <summary>
/// A host that draws only when something changed asks the list what changed since it was last shown:
/// nothing, only ambient loops, or more. Getting this wrong leaves a stale picture on screen.
/// </summary>
public class RenderListChangeTests
{
    /// <summary>
    /// One bubble and one score that are not ambient, and two sprites that are. A new scene is made
    /// for each case, so no shown state carries over from another.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly DrawingFixture F = new();
        public readonly SpriteRenderer Board, Flame, Bug;
        public readonly Label Score;

        public Scene()
        {
            Board = F.Sprite("ball_1", new Vector3(-1, 1, 0));
            Flame = F.Sprite("flame", new Vector3(1, -3, 0), sprite: "b");
            Flame.Ambient = true;
            Bug = F.Sprite("bug", new Vector3(-2, -3, 0), sprite: "c");
            Bug.Ambient = true;
            var canvas = F.Host.Runtime.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var label = F.Host.Runtime.CreateObject("score", canvas.Transform);
            label.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
            Score = label.AddComponent<Label>();
            Score.Text = "0";
            // Runs a frame after the objects are created, so the first Build starts from a settled
            // scene.
            F.Host.Step();
        }

        public void Dispose() => F.Dispose();
    }

    public static TheoryData<string, ListChange> Changes => new()
    {
        { "nothing", ListChange.None },
        { "nothing, with a frame run", ListChange.None },
        { "the flame flickers", ListChange.Ambient },
        { "the flame and the bug move", ListChange.Ambient },
        { "a bubble moves", ListChange.Full },
        { "a bubble and the flame move", ListChange.Full },
        { "a bubble is tinted", ListChange.Full },
        // A loop that stops showing is a change of that loop only.
        { "the flame goes out", ListChange.Ambient },
        { "a bubble is added", ListChange.Full },
        { "the score text changes", ListChange.Full },
        { "the background colour changes", ListChange.Full },
        { "the viewport is resized", ListChange.Full },
        { "the flame is no longer ambient and moves", ListChange.Full },
        { "a bubble moves and back", ListChange.None },
        // An ambient loop that shows one more picture (a blink, a sparkle) is still only an ambient change.
        { "an ambient sparkle appears", ListChange.Ambient },
        { "the bug hides", ListChange.Ambient },
        { "an ambient sparkle appears and a bubble moves", ListChange.Full },
        { "a bubble and the bug swap their orders", ListChange.Full },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_list_tells_what_changed_since_it_was_shown(string change, ListChange expected)
    {
        using var s = new Scene();
        var list = s.F.Build();
        // Nothing has been marked as shown yet, so there is no picture to keep and the answer is
        // Full.
        Assert.Equal(ListChange.Full, list.ChangeSinceShown());
        list.MarkShown();
        // The case names double as keys: a name added to Changes needs a branch here, and the
        // default branch throws so that a missing one can't pass as "nothing".
        switch (change)
        {
            case "nothing": break;
            case "nothing, with a frame run": s.F.Host.Step(); break;
            case "the flame flickers": s.Flame.Sprite = s.F.Atlas["a"]; break;
            case "the flame and the bug move": s.Flame.Transform.Position += Vector3.UnitY * 0.1f; s.Bug.Transform.Position += Vector3.UnitX * 0.1f; break;
            // A hundredth of a unit is enough: there is no tolerance below which a moved bubble
            // counts as unchanged.
            case "a bubble moves": s.Board.Transform.Position += Vector3.UnitY * 0.01f; break;
            case "a bubble and the flame move": s.Board.Transform.Position += Vector3.UnitY * 0.01f; s.Flame.Transform.Position += Vector3.UnitY; break;
            case "a bubble is tinted": s.Board.Color = new Rgba(1, 2, 3); break;
            // Switching a renderer off, like adding a sprite, is followed by a frame before the
            // list is built again.
            case "the flame goes out": s.Flame.Enabled = false; s.F.Host.Step(); break;
            case "a bubble is added": s.F.Sprite("ball_2", new Vector3(0, 2, 0)); s.F.Host.Step(); break;
            case "the score text changes": s.Score.Text = "10"; break;
            case "the background colour changes": s.F.Camera.Background = new Rgba(9, 9, 9); break;
            case "the viewport is resized": s.F.Host.Runtime.Screen.Width = 600; break;
            // The flag is dropped before the move, so although the item was ambient when last
            // shown, the change now counts as Full.
            case "the flame is no longer ambient and moves": s.Flame.Ambient = false; s.Flame.Transform.Position += Vector3.UnitY * 0.1f; break;
            case "an ambient sparkle appears": s.F.Sprite("sparkle", new Vector3(0, -1, 0), sprite: "a").Ambient = true; s.F.Host.Step(); break;
            case "the bug hides": s.Bug.Enabled = false; s.F.Host.Step(); break;
            case "an ambient sparkle appears and a bubble moves":
                s.F.Sprite("sparkle", new Vector3(0, -1, 0), sprite: "a").Ambient = true;
                s.F.Host.Step();
                s.Board.Transform.Position += Vector3.UnitX * 0.01f;
                break;
            // Nothing moves here; only the drawing order differs. The bubble that takes part isn't
            // ambient, so it is more than an ambient change.
            case "a bubble and the bug swap their orders": s.Board.SortingOrder = 10; break;
            case "a bubble moves and back":
                s.Board.Transform.Position += Vector3.UnitY;
                // This build is not marked as shown. The bubble goes from y = 1 to 2 and back to
                // 1, so a comparison with this build would report a change, while the one with the
                // shown list finds none.
                s.F.Build();
                s.Board.Transform.Position -= Vector3.UnitY;
                break;
            default: throw new ArgumentException(change);
        }
        list = s.F.Build();
        Assert.Equal(expected, list.ChangeSinceShown());
        // Once shown, the same build differs in nothing.
        list.MarkShown();
        // Marking must move the baseline to the current build, or a host would go on drawing the
        // same change frame after frame.
        Assert.Equal(ListChange.None, list.ChangeSinceShown());
        Assert.Equal(list.Items.Length, list.ShownItems.Length);
    }

    [Fact]
    public void Changes_add_up_until_the_list_is_shown_again()
    {
        using var s = new Scene();
        s.F.Build().MarkShown();
        // A bubble moved in one build and the flame in the next: the screen still shows the first.
        s.Board.Transform.Position += Vector3.UnitY * 0.5f;
        // Built but not shown, so the moved bubble is still owed to the screen.
        s.F.Build();
        s.Flame.Transform.Position += Vector3.UnitY * 0.5f;
        // Only the flame differs from the previous build, so comparing neighbouring builds would
        // give Ambient and leave the bubble stale. Against the shown list both moves count, and
        // the result is Full.
        Assert.Equal(ListChange.Full, s.F.Build().ChangeSinceShown());
    }
}
