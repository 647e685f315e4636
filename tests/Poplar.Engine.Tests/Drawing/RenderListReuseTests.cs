/*
 * Checks that a render list which keeps work from earlier builds gives the same items as one built
 * from nothing. Scene sets up identical sprites each time, so two instances can be compared item
 * by item. Apply makes a named change and runs a frame; the main test applies it to a scene that
 * has already built its list and to one that has not, then compares their results. A last test
 * covers the order of renderers that are switched off and on between builds.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Drawing;

/// <summary>
/// A sprite that did not change gives the quad it gave before, and the renderers switched off are not
/// walked; whatever changed between two builds must show in the second. Each case makes the same
/// change in two scenes, one that has built its list before (and keeps what it drew) and one that has
/// not, and the two lists must be the same.
/// </summary>
public class RenderListReuseTests
{
    /// <summary>A board of sprites under one parent, some turned and scaled, a loose sprite and one out of view.</summary>
    private sealed class Scene
    {
        public readonly DrawingFixture F = new();
        public readonly SceneObject Board;
        /// <summary>
        /// Holds the renderers in creation order, so the index here is the number in the object's
        /// name and the red value of its colour.
        /// </summary>
        public readonly List<SpriteRenderer> Cells = new();
        public readonly SpriteRenderer Loose, Away;

        public Scene()
        {
            Board = F.Host.Runtime.CreateObject("board");
            Board.Position = new Vector3(0, 1, 0);
            for (int i = 0; i < 30; i++)
            {
                var o = F.Host.Runtime.CreateObject("ball_" + i, Board.Transform);
                // Six columns and five rows, by remainder and whole division: ball 7 is column 1,
                // row 1, at (-1.2, -1.2) under the board, which itself sits one unit up.
                o.Transform.LocalPosition = new Vector3(i % 6 * 0.8f - 2, i / 6 * 0.8f - 2, 0);
                // Turned are 0, 5, 10 and so on, scaled are 0, 7, 14 and so on; only ball 0 is
                // both. Plain, turned and scaled sprites are thus all in the list when the parent
                // changes.
                if (i % 5 == 0) o.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
                if (i % 7 == 0) o.Transform.LocalScale = new Vector3(0.5f, 1.5f, 1);
                var r = o.AddComponent<SpriteRenderer>();
                r.Sprite = F.Atlas[i % 2 == 0 ? "a" : "b"];
                // Orders 0 to 2 alternate along the row, so drawing order differs from creation
                // order and sorting is tested too.
                r.SortingOrder = i % 3;
                r.Color = new Rgba((byte)i, 200, 100);
                Cells.Add(r);
            }
            Loose = F.Sprite("loose", new Vector3(1, -3, 0), SortingLayers.Foreground, sprite: "c");
            // At x = 40 it starts outside the view, ready for the case that brings it in.
            Away = F.Sprite("away", new Vector3(40, 0, 0));
            F.Host.Step();
        }

        /// <summary>
        /// The copy is needed because the scene builds again later, and an earlier result must not
        /// change with it.
        /// </summary>
        public DrawItem[] Build() => F.Build().Items.ToArray();
    }

    public static TheoryData<string> Changes => new()
    {
        "nothing", "move a sprite", "move the board", "turn the board", "scale the board", "turn a sprite",
        "another picture", "the same picture with another pivot", "tint", "fade", "fade out", "flip x", "flip y",
        "camera moves", "camera zooms", "viewport resized", "a sprite leaves the view", "a sprite comes into view",
        "a sprite switched off", "switched off and on again", "the board switched off", "the board switched off and on",
        "a sprite destroyed", "a sprite moves to another order", "a sprite moves to another layer", "a sprite moves to another parent",
        "a sprite added",
    };

    private static void Apply(Scene s, string change)
    {
        // Ball 7 is scaled but not turned, shows "b" and has order 1, so the new turn, picture and
        // order given below all differ from what it has.
        var cell = s.Cells[7];
        switch (change)
        {
            case "nothing": break;
            case "move a sprite": cell.Transform.LocalPosition += new Vector3(0.3f, -0.1f, 0); break;
            case "move the board": s.Board.Position += new Vector3(0, 0.37f, 0); break;
            case "turn the board": s.Board.Transform.LocalEulerAngles = new Vector3(0, 0, 12); break;
            case "scale the board": s.Board.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1); break;
            case "turn a sprite": cell.Transform.LocalEulerAngles = new Vector3(0, 0, -45); break;
            case "another picture": cell.Sprite = s.F.Atlas["c"]; break;
            // The pixels stay the same but the quad moves, so a kept quad can't be recognised by
            // its picture alone.
            case "the same picture with another pivot": cell.Sprite = cell.Sprite!.With(pivot: new Vector2(0, 1)); break;
            case "tint": cell.Color = new Rgba(10, 20, 30); break;
            case "fade": cell.Alpha = 0.5f; break;
            // Fully faded is expected to drop the item from the list, not to leave an invisible
            // one; the test below counts on a shorter list.
            case "fade out": cell.Alpha = 0f; break;
            case "flip x": cell.FlipX = true; break;
            case "flip y": cell.FlipY = true; break;
            case "camera moves": s.F.Camera.Transform.Position += new Vector3(0.5f, 1, 0); break;
            case "camera zooms": s.F.Camera.OrthographicSize = 7; break;
            case "viewport resized": s.F.Host.Runtime.Screen.Width = 600; s.F.Host.Runtime.Screen.Height = 800; break;
            case "a sprite leaves the view": cell.Transform.Position = new Vector3(0, 50, 0); break;
            case "a sprite comes into view": s.Away.Transform.Position = new Vector3(-1, 0, 0); break;
            case "a sprite switched off": cell.Enabled = false; break;
            // Goes through both switches, the renderer's and the object's, and ends where it
            // began, so the list must come out as before.
            case "switched off and on again": cell.Enabled = false; cell.SceneObject.SetActive(false); cell.SceneObject.SetActive(true); cell.Enabled = true; break;
            case "the board switched off": s.Board.SetActive(false); break;
            case "the board switched off and on": s.Board.SetActive(false); s.Board.SetActive(true); break;
            case "a sprite destroyed": s.F.Host.Runtime.Destroy(cell.SceneObject); break;
            case "a sprite moves to another order": cell.SortingOrder = -5; break;
            case "a sprite moves to another layer": cell.SortingLayerName = SortingLayers.Background; break;
            // With keepWorld false the local position (-1.2, -1.2) is kept and now counts from the
            // loose sprite at (1, -3), so the sprite jumps to (-0.2, -4.2). Keeping the world
            // position would leave it in place and the case would change nothing.
            case "a sprite moves to another parent": cell.Transform.SetParent(s.Loose.Transform, keepWorld: false); break;
            case "a sprite added": s.F.Sprite("new", new Vector3(0.2f, 0.2f, 0), sprite: "b"); break;
            default: throw new ArgumentException(change);
        }
        // Switches and destroys take effect within the frame.
        s.F.Host.Step();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_builds_shows_as_in_a_list_built_afresh(string change)
    {
        // Only this scene builds before the change, so only it has anything to reuse; the other is
        // the reference.
        var kept = new Scene();
        var fresh = new Scene();
        try
        {
            var before = kept.Build();
            // A repeated build without a change must already give equal items, or the later
            // comparisons would prove little.
            Assert.Equal(before, kept.Build());
            Apply(kept, change);
            Apply(fresh, change);
            var after = fresh.Build();
            // A difference here means something kept from the earlier build outlived the change.
            Assert.Equal(after, kept.Build());
            // And again, with nothing changed since.
            Assert.Equal(after, kept.Build());
            // The case makes the change it names.
            if (change is "nothing" or "switched off and on again" or "the board switched off and on")
                Assert.Equal(before, after);
            else if (change is "fade out" or "a sprite switched off" or "the board switched off" or "a sprite destroyed")
                Assert.True(after.Length < before.Length);
            else
                Assert.NotEqual(before, after);
        }
        finally
        {
            // Disposed in a finally block, so a failed comparison doesn't leave the two scenes
            // running.
            kept.F.Dispose();
            fresh.F.Dispose();
        }
    }

    [Fact]
    public void Renderers_switched_on_again_in_any_order_draw_in_creation_order()
    {
        using var f = new DrawingFixture();
        // ToList creates the twelve sprites once and at this point; a bare Select would run again,
        // and add sprites, on each pass.
        var all = Enumerable.Range(0, 12).Select(i =>
        {
            var r = f.Sprite("s" + i, new Vector3(i * 0.1f, 0, 0));
            // The sprites share picture and order, so the red value is what tells them apart in
            // the finished list.
            r.Color = new Rgba((byte)i, 0, 0);
            return r;
        }).ToList();
        f.Host.Step();
        f.Build();
        // No frame is run between these switches and the builds, so Build has to notice them by
        // itself.
        foreach (int i in new[] { 3, 9, 0, 11, 5 }) all[i].Enabled = false;
        f.Build();
        // Switched on in an order unlike that of creation. A list that just appended returning
        // renderers would draw 11 before 0 and 5.
        foreach (int i in new[] { 11, 0, 5 }) all[i].Enabled = true;
        // One switched off and on again before the next build.
        all[6].Enabled = false;
        all[6].Enabled = true;
        var reds = f.Build().Items.ToArray().Select(it => (int)it.C0.R);
        // 3 and 9 are still off, so ten items remain, in rising order. Number 6 was off only
        // between two builds and must appear once, in its old place.
        Assert.Equal(new[] { 0, 1, 2, 4, 5, 6, 7, 8, 10, 11 }, reds);
    }
}
