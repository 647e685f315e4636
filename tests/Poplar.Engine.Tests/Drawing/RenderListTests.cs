/*
 * Checks the draw list a scene is turned into: drawing order, culling, quad corners, the sequence
 * of cameras and canvases, the placing of text lines, and that a steady scene builds it without
 * allocating. A test fills a fresh DrawingFixture with renderers, calls Build and reads the items
 * back in drawing order. Expected values come from arithmetic done here, from world units to
 * pixels, not from the list itself. Items are matched to their renderers by position (Centre) or
 * by a colour that carries the creation index (Tag and TagOf). A change to the scene is seen
 * through the next Build, so changes and builds alternate.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Drawing;

public class RenderListTests
{
    // 960 px over 10 units: 96 px a unit, the camera's centre at (270, 480).
    private const float Ppu = 96f;

    /// <summary>
    /// The mean of the four corners is the same whichever way the quad is turned or mirrored, so it
    /// gives the position of a sprite whose pivot is at its centre.
    /// </summary>
    private static Vector2 Centre(in DrawItem it) => (it.P0 + it.P1 + it.P2 + it.P3) / 4f;

    [Fact]
    public void Sorts_by_layer_then_order_then_creation()
    {
        using var f = new DrawingFixture();
        // Positions tell the items apart: x = the expected drawing position.
        f.Sprite("fg", new Vector3(5, 0, 0), SortingLayers.Foreground, order: -5);
        // Created before "def-1" and "def-2" but with a higher order, so creation order alone
        // would put it in the wrong place.
        f.Sprite("def-late-high", new Vector3(3, 0, 0), order: 2);
        // The extreme orders here and on "mid" pull against their layers: order 100 must still
        // draw first and -100 must not draw before the default layer.
        f.Sprite("bg", new Vector3(0, 0, 0), SortingLayers.Background, order: 100);
        f.Sprite("def-1", new Vector3(1, 0, 0));
        f.Sprite("def-2", new Vector3(2, 0, 0));
        f.Sprite("mid", new Vector3(4, 0, 0), SortingLayers.MiddleGround, order: -100);
        // Half the height shown, so 40 units fill 960 px. At the usual 10 units the sprites at x =
        // 4 and 5 would be culled, as the right-hand limit for a centre is 3.3125.
        f.Camera.OrthographicSize = 20;

        var list = f.Build();
        // Undoes the projection at 960 / 40 = 24 px a unit: x = 3 is drawn at 270 + 72 = 342 and
        // comes back as 3.
        var xs = list.Items.ToArray().Select(i => (Centre(i).X - 270f) / (960f / 40f)).ToArray();
        Assert.Equal(new float[] { 0, 1, 2, 3, 4, 5 }, xs.Select(x => MathF.Round(x, 3)));
    }

    // Each renderer is told apart by its colour: red and green hold its creation index.
    private static Rgba Tag(int index) => new((byte)(index & 0xFF), (byte)(index >> 8), 7);

    /// <summary>
    /// The shift binds tighter than the OR, so this is R + 256 * G: index 300 is stored as R = 44,
    /// G = 1 and read back as 44 + 256. Indices up to 65535 survive the round trip.
    /// </summary>
    private static int TagOf(DrawItem it) => it.C0.R | it.C0.G << 8;

    /// <summary>The drawing order worked out apart from the list: layer, then order, then creation.</summary>
    private static int[] ExpectedOrder(IReadOnlyList<SpriteRenderer> renderers) =>
        Enumerable.Range(0, renderers.Count)
            .Where(i => renderers[i].IsVisible)
            .OrderBy(i => renderers[i].SortingLayerIndex).ThenBy(i => renderers[i].SortingOrder).ThenBy(i => i)
            .ToArray();

    /// <summary>
    /// These strings must match the case labels in the test's switch. A name with no case would
    /// change nothing and still pass.
    /// </summary>
    public static TheoryData<string> OrderChanges => new()
    {
        "none", "raise one", "lower one", "move one to another layer", "hide one", "show it again", "all to one order",
        "reverse the orders", "add many more",
    };

    [Theory]
    [MemberData(nameof(OrderChanges))]
    public void The_drawing_order_follows_changes_made_between_builds(string change)
    {
        using var f = new DrawingFixture();
        string[] layers = [SortingLayers.Background, SortingLayers.Default, SortingLayers.Foreground];
        var all = new List<SpriteRenderer>();
        void Add(int count)
        {
            // The end is fixed before the loop because all grows inside it; testing against
            // all.Count + count each time round would never finish.
            for (int n = all.Count + count, i = all.Count; i < n; i++)
            {
                // Scattered layers and orders, so that creation order is far from drawing order; every
                // three hundred the places start again, all in view.
                int p = i % 300;
                // Integer division gives 15 columns from x = -2 to 2.2 and 20 rows from y = -3 to
                // 2.7, inside the view, so culling can't disturb the expected order. Layer and
                // order repeat together every 15 sprites, which leaves 20 of each 300 tied and
                // dependent on creation order.
                var r = f.Sprite("s" + i, new Vector3(p % 15 * 0.3f - 2, p / 15 * 0.3f - 3, 0),
                    layers[i * 7 % 3], order: i * 13 % 5 - 2, sprite: i % 2 == 0 ? "a" : "b");
                r.Color = Tag(i);
                all.Add(r);
            }
        }
        Add(300);
        // A few builds first, so the change meets a list that was already sorted into its second array.
        for (int k = 0; k < 3; k++) Assert.Equal(ExpectedOrder(all), f.Build().Items.ToArray().Select(TagOf));

        switch (change)
        {
            case "none": break;
            case "raise one": all[10].SortingOrder = 100; break;
            case "lower one": all[250].SortingOrder = -100; break;
            // None of the sprites start on this layer, so the move also brings a new layer into
            // the sort.
            case "move one to another layer": all[42].SortingLayerName = SortingLayers.UILayer; break;
            case "hide one": all[0].Enabled = false; break;
            // The build in between makes the list work without the renderer; otherwise it would
            // see only the final, unchanged state. Shown again, it must return to its place by
            // creation index, not to the end.
            case "show it again": all[0].Enabled = false; f.Build(); all[0].Enabled = true; break;
            // With equal layers and orders only creation is left to decide, so the expected tags
            // are simply 0 to 299.
            case "all to one order": foreach (var r in all) { r.SortingLayerName = SortingLayers.Default; r.SortingOrder = 0; } break;
            // Within each layer the drawing order becomes the exact reverse of creation.
            case "reverse the orders": for (int i = 0; i < all.Count; i++) all[i].SortingOrder = -i; break;
            case "add many more": Add(900); break; // past the room of the list's first arrays and of their next size
        }

        // The first build meets the change, the second a scene that has not altered since, and
        // both must give the same order.
        for (int k = 0; k < 2; k++)
        {
            var list = f.Build();
            Assert.Equal(ExpectedOrder(all), list.Items.ToArray().Select(TagOf));
            // There is no canvas in this scene, so the world items make up the whole list.
            Assert.Equal(list.Count, list.WorldCount);
        }
    }

    [Fact]
    public void Canvas_items_follow_the_sorted_world_items_whole()
    {
        using var f = new DrawingFixture();
        // Orders fall as the index rises, so the sprite created last draws first and the expected
        // tags run from 39 down to 0.
        for (int i = 0; i < 40; i++) f.Sprite("s" + i, Vector3.Zero, order: -i).Color = Tag(i);
        UiColour(f, "ui", sortOrder: 0, new Rgba(9, 9, 9));
        for (int k = 0; k < 3; k++)
        {
            var list = f.Build();
            Assert.Equal(41, list.Count);
            Assert.Equal(Enumerable.Range(0, 40).Reverse(), list.Items[..40].ToArray().Select(TagOf));
            Assert.Equal(new Rgba(9, 9, 9), list.Items[40].C0);
            Assert.Equal(0f, list.Items[40].P0.X);
        }
    }

    // The camera shows 540 x 960 px at 96 px a unit, centred on (270, 480); sprite "a" is 96 px square
    // about its centre. A quad is culled only when it lies wholly outside; touching an edge keeps it.
    public static TheoryData<string, float, float, float, bool> CullingCases => new()
    {
        { "left edge touched", -3.3125f, 0, 0, true },
        { "just past the left edge", -3.32f, 0, 0, false },
        { "right edge touched", 3.3125f, 0, 0, true },
        { "just past the right edge", 3.32f, 0, 0, false },
        { "top edge touched", 0, 5.5f, 0, true },
        { "just above the top", 0, 5.51f, 0, false },
        { "bottom edge touched", 0, -5.5f, 0, true },
        { "just below the bottom", 0, -5.51f, 0, false },
        { "a corner outside, upright", -3.5f, 0, 0, false },
        { "the same place turned 45 degrees reaches in", -3.5f, 0, 45, true },
        { "far away", 100, 100, 0, false },
    };

    [Theory]
    [MemberData(nameof(CullingCases))]
    public void Quads_wholly_outside_the_viewport_are_culled(string place, float x, float y, float turn, bool drawn)
    {
        using var f = new DrawingFixture();
        var r = f.Sprite(place, new Vector3(x, y, 0));
        // At x = -3.5 the centre is at 270 - 336 = -66 px. Upright, the square reaches 48 px to
        // the right and stops at -18; turned 45 degrees it reaches about 67.9 px and just crosses
        // the edge at 0.
        r.Transform.Rotation = MathX.FromZ(turn);
        var list = f.Build();
        Assert.Equal(drawn ? 1 : 0, list.Count);
        // A quad left out must be counted as culled, which tells it apart from a renderer that was
        // skipped for being hidden.
        Assert.Equal(drawn ? 0 : 1, list.Culled);
    }

    [Fact]
    public void Turned_scaled_and_off_centre_sprites_near_the_edges_are_culled_only_when_wholly_outside()
    {
        using var f = new DrawingFixture();
        var pivots = new[] { new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, new Vector2(0.9f, 0.2f) };
        // The negative width mirrors the sprite, so its left and right corners change places and
        // the bounds must not rely on corner order.
        var scales = new[] { new Vector2(1, 1), new Vector2(2, 0.5f), new Vector2(0.5f, 3), new Vector2(-1, 1.5f) };
        var turns = new[] { 0f, 30f, 45f, 90f, 200f };
        // Centres strewn along and beyond each edge of the 5.625 x 10 units shown.
        var places = new List<Vector2>();
        for (float d = -1.95f; d <= 2.5f; d += 0.15f)
        {
            // Negative d lies inside the edge and positive d beyond it; the other coordinate
            // drifts with d so that the places do not form a straight line along the edge.
            places.Add(new Vector2(-2.8125f - d, 0.37f * d)); places.Add(new Vector2(2.8125f + d, -0.41f * d));
            places.Add(new Vector2(0.53f * d, 5 + d)); places.Add(new Vector2(-0.47f * d, -5 - d));
        }
        var expected = new List<int>();
        int n = 0;
        foreach (var at in places)
            foreach (var pivot in pivots)
                foreach (var scale in scales)
                    foreach (float turn in turns)
                    {
                        var r = f.Sprite("s" + n, new Vector3(at, 0));
                        r.Sprite = f.Atlas["a"].With(pivot: pivot);
                        r.Transform.LocalScale = new Vector3(scale, 1);
                        r.Transform.Rotation = MathX.FromZ(turn);
                        // About 120 places times 80 combinations give some 9600 sprites, well
                        // within what two colour bytes can number.
                        r.Color = Tag(n);
                        // The corners worked out here, in viewport pixels, and tested against the viewport.
                        float a = turn * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
                        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
                        foreach (var corner in new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One })
                        {
                            // The order matters: offset from the pivot, scale, then turn, then
                            // move. Scaling after the turn would skew the quad.
                            var local = (corner - pivot) * scale;
                            var world = at + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                            // World y points up and pixel y down, hence the minus sign.
                            float px = 270 + world.X * Ppu, py = 480 - world.Y * Ppu;
                            minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px); minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
                        }
                        // The comparisons include equality, so touching an edge counts as drawn.
                        // It is the bounding box that is tested, so a turned quad near a viewport
                        // corner counts once its box reaches in, even if the quad does not.
                        if (maxX >= 0 && maxY >= 0 && minX <= 540 && minY <= 960) expected.Add(n);
                        n++;
                    }

        var list = f.Build();
        // Sorted by tag because only membership is tested here; expected is already ascending, as
        // n only grows.
        var drawn = list.Items.ToArray().Select(TagOf).Order().ToArray();
        Assert.Equal(expected, drawn);
        Assert.Equal(n - expected.Count, list.Culled);
        // The cases reach both ways: plenty drawn, plenty culled.
        Assert.InRange(expected.Count, n / 4, n * 3 / 4);
    }

    [Fact]
    public void Hidden_renderers_and_layers_outside_the_camera_mask_are_not_drawn()
    {
        using var f = new DrawingFixture();
        f.Sprite("shown", Vector3.Zero);
        f.Sprite("disabled", Vector3.Zero).Enabled = false;
        f.Sprite("inactive", Vector3.Zero).SceneObject.SetActive(false);
        var parent = f.Host.Runtime.CreateObject("parent");
        // Only the parent is switched off, so the child keeps its own active state and returns as
        // soon as the parent does.
        f.Sprite("child of inactive", Vector3.Zero).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var masked = f.Sprite("masked", Vector3.Zero);
        masked.SceneObject.Layer = 9;
        // Clears bit 9 alone: the camera goes on drawing the other layers and leaves out the
        // object on layer 9.
        f.Camera.CullingMask = ~(1 << 9);
        f.Sprite("no sprite", Vector3.Zero).Sprite = null;
        f.Sprite("transparent", Vector3.Zero).Alpha = 0;
        var destroyed = f.Sprite("destroyed", Vector3.Zero);
        f.Host.Runtime.DestroyImmediate(destroyed.SceneObject);
        f.Sprite("far away", new Vector3(100, 0, 0));

        Assert.Equal(1, f.Build().Count);

        parent.SetActive(true);
        f.Camera.CullingMask = ~0;
        // The first sprite, the child of the reactivated parent and the formerly masked one; the
        // others are still hidden, destroyed or out of view.
        Assert.Equal(3, f.Build().Count);
    }

    [Fact]
    public void Quads_follow_position_pivot_scale_rotation_and_flips()
    {
        using var f = new DrawingFixture();
        // Sprite "a" is 100 px at 100 px a unit: one unit square, pivot at its centre.
        var r = f.Sprite("s", new Vector3(1, 2, 0));
        var q = f.Build().Items[0];
        // Corners run P0 top-left, P1 bottom-left, P2 bottom-right, P3 top-right. The square about
        // (1, 2) has its top-left at (0.5, 2.5), which is pixel (318, 240).
        Assert.Equal(new Vector2(270 + 0.5f * Ppu, 480 - 2.5f * Ppu), q.P0); // top-left
        Assert.Equal(new Vector2(270 + 1.5f * Ppu, 480 - 1.5f * Ppu), q.P2); // bottom-right
        Assert.Equal(new Vector2(r.Sprite!.U0, r.Sprite.V0), q.T0);

        r.Sprite = r.Sprite.With(pivot: Vector2.Zero);
        // With the pivot at the bottom-left, the quad grows up and right from (1, 2) to (3, 5).
        r.Transform.LocalScale = new Vector3(2, 3, 1);
        q = f.Build().Items[0];
        Assert.Equal(new Vector2(270 + 1 * Ppu, 480 - 2 * Ppu), q.P1); // bottom-left at the pivot
        Assert.Equal(new Vector2(270 + 3 * Ppu, 480 - 5 * Ppu), q.P3); // top-right

        r.Transform.LocalScale = Vector3.One;
        r.Transform.Rotation = MathX.FromZ(90);
        q = f.Build().Items[0];
        // Turned a quarter counter-clockwise about the pivot: the bottom-right corner (1, 0) goes to (0, 1).
        AssertNear(new Vector2(270 + 1 * Ppu, 480 - 3 * Ppu), q.P2);

        r.Transform.Rotation = Quaternion.Identity;
        r.FlipX = true;
        q = f.Build().Items[0];
        Assert.Equal(new Vector2(270 + 0 * Ppu, 480 - 2 * Ppu), q.P1); // mirrored to the left of the pivot
        // P1 is still the left-hand corner on screen, so the mirroring shows in its texture
        // coordinate: it takes U1 where an unflipped sprite has U0.
        Assert.Equal(new Vector2(r.Sprite.U1, r.Sprite.V1), q.T1);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_canvases_after_the_world_by_sort_order()
    {
        using var f = new DrawingFixture();
        f.Sprite("s", Vector3.Zero);
        var second = f.Host.Runtime.CreateObject("Second camera").AddComponent<Camera>();
        second.Depth = -1;
        // 20 units over 960 px make 48 px a unit, so the same sprite has a different width for
        // each camera and shows which one drew an item.
        second.OrthographicSize = 10;
        second.Background = Rgba.FromHex(0x123456);
        // Created before the canvas with the lower sort order, so creation order would give the
        // wrong result.
        var high = UiColour(f, "high", sortOrder: 5, new Rgba(1, 1, 1));
        var low = UiColour(f, "low", sortOrder: -3, new Rgba(2, 2, 2));

        var list = f.Build();
        Assert.Equal(4, list.Count);
        // One sprite seen by two cameras gives two world items; the two canvas images make up the
        // rest of the four.
        Assert.Equal(2, list.WorldCount);
        // The list takes its background from the camera that draws first, here the one with the
        // lowest depth.
        Assert.Equal(Rgba.FromHex(0x123456), list.Background);
        // The depth -1 camera (10 units high: half the size on screen) draws first.
        Assert.Equal(48f, list.Items[0].P2.X - list.Items[0].P0.X, 3);
        Assert.Equal(96f, list.Items[1].P2.X - list.Items[1].P0.X, 3);
        Assert.Equal(new Rgba(2, 2, 2), list.Items[2].C0);
        Assert.Equal(new Rgba(1, 1, 1), list.Items[3].C0);
        _ = high; _ = low;
    }

    /// <summary>
    /// A turn leaves rounding errors in the sine and cosine, so exact equality would fail; a
    /// thousandth of a pixel is allowed.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static Canvas UiColour(DrawingFixture f, string name, int sortOrder, Rgba colour)
    {
        var o = f.Host.Runtime.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        o.AddComponent<Image>().Color = colour;
        return c;
    }

    [Fact]
    public void A_steady_scene_builds_its_list_without_allocating()
    {
        using var f = new DrawingFixture();
        // 20 columns and 40 rows, from (-2, -4) to (1.8, 3.8), keep the sprites in view, so they
        // pass through sorting and drawing instead of being culled.
        for (int i = 0; i < 800; i++)
            f.Sprite("ball_" + i, new Vector3(i % 20 * 0.2f - 2, i / 20 * 0.2f - 4, 0), order: i % 7, sprite: i % 2 == 0 ? "a" : "b");
        var burst = f.Host.Runtime.CreateObject("burst").AddComponent<ParticleBurst>();
        // A lifetime far longer than the test keeps particles from expiring while allocations are
        // measured.
        burst.LifetimeMin = burst.LifetimeMax = 100f;
        var line = f.Host.Runtime.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPosition(1, new Vector3(1, 1, 0));
        line.SetPosition(2, new Vector3(-1, 2, 0));
        var canvas = f.Host.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = f.Host.Runtime.CreateObject("panel", canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
        panel.AddComponent<Image>();
        panel.AddComponent<Label>().Text = "Score 100";
        f.Host.Step(3);
        // Warm-up builds let buffers grow and code be compiled before the counter is read; that
        // one-time cost is not what is tested.
        for (int i = 0; i < 3; i++) f.Build();

        // The counter covers this thread only, so tests running on other threads do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            // Moving a sprite before each build means the list has real changes to take in, not
            // five identical frames.
            f.World.Renderers[i].Transform.Position += new Vector3(0.01f, 0, 0);
            f.Build();
        }
        // Read before the assertions, whose message strings allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty pass: more than 800 items means that something besides the
        // sprites was drawn too.
        Assert.True(f.World.RenderList.Count > 800, $"{f.World.RenderList.Count} items");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void A_label_of_several_lines_places_each_line_by_its_alignment(TextAnchor alignment, float across)
    {
        using var f = new DrawingFixture();
        var canvas = f.Host.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = f.Host.Runtime.CreateObject("label", canvas.Transform);
        o.AddComponent<RectTransform>().Stretch(100, 100, 100, 100);
        var label = o.AddComponent<Label>();
        label.Alignment = alignment;
        // Both kinds of line break are used, and neither may leave a character in the drawn text.
        label.Text = "A LONGER FIRST LINE\r\nSHORT\nMIDDLE ONE";
        f.Host.Step(2);
        var texts = f.Build().Items.ToArray().Where(i => i.Kind == DrawKind.Text).ToList();

        Assert.Equal(["A LONGER FIRST LINE", "SHORT", "MIDDLE ONE"], texts.Select(t => t.Text));
        // Each line's free space is shared the same way on its own (not a block of left-aligned lines).
        var widths = texts.Select(t => f.World.Fonts.Measure(t.Text!, t.FontSize).X).ToList();
        // across is the share of a line's free space that goes to its left. If the first line were
        // 200 px wide and another 80, centring would start the shorter one 60 px further right,
        // left alignment 0 and right alignment 120.
        for (int i = 1; i < texts.Count; i++)
            Assert.Equal(texts[0].P0.X + across * (widths[0] - widths[i]), texts[i].P0.X, 2);
        // One line under another, evenly.
        float step = texts[1].P0.Y - texts[0].P0.Y;
        // Without this, lines drawn on top of one another would pass the even-spacing check with a
        // step of 0.
        Assert.NotEqual(0f, step);
        Assert.Equal(step, texts[2].P0.Y - texts[1].P0.Y, 2);
    }
}
