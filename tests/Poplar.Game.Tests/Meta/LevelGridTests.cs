/*
 * Opens the map's level grid in a headless host and measures the laid-out rectangles of its
 * buttons and stars against the panel and its title. A second test calls the grid's fitting rule
 * on its own with several level counts.
 */
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Game.Play.Driver;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Meta;

/// <summary>The level grid of the map: every shipped level has a button, and every button fits its window.</summary>
public sealed class LevelGridTests
{
    /// <summary>
    /// Half a canvas unit of slack on each side absorbs rounding in the layout.
    /// </summary>
    private static bool Inside(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Fact]
    public void Every_shipped_level_has_a_grid_button_and_every_button_with_its_stars_lies_inside_the_panel()
    {
        using var host = new HeadlessHost(seed: 1, strictErrors: false);
        // Makes this host's runtime the current one until the test ends; the driver and the scene
        // calls below run inside it.
        using var scope = host.Runtime.Enter();
        var driver = new PlayDriver(host, PlayOptions.DefaultNow);
        GameBoot.StartTitle(host.Runtime);
        Assert.True(ScriptStep.TryParseScript("tap PlayMain/Play; tap Map/Levels", out var steps, out var error), error);
        // Run returns null when all steps succeed, so a failed tap shows up here and not as a
        // missing panel further down.
        Assert.Null(driver.Run(steps));

        var panel = host.Runtime.Find("Canvas/" + MapScene.GridName + "/Panel")!;
        var panelRect = panel.GetComponent<RectTransform>()!.CanvasRect;
        var grid = panel.Transform.Find("Grid")!;
        // The grid holds a child for every shipped level, including those on pages not shown, so
        // the loop below measures them all.
        Assert.Equal(Poplar.Game.Level.EmbeddedLevelSource.ShippedCount, grid.ChildCount);
        var title = panel.Transform.Find("Title")!.SceneObject.GetComponent<RectTransform>()!.CanvasRect;

        // Offenders are gathered instead of failing at the first, so that one failure names every
        // part that sticks out.
        var outside = new List<string>();
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var button = grid.GetChild(i);
            // The three stars are measured apart from their button, since they could reach past
            // its edge while the button itself fits.
            var parts = new[] { button }.Concat(Enumerable.Range(1, 3).Select(s => button.Find("Star" + s)!));
            foreach (var part in parts)
            {
                var r = part.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
                // Inside the panel and below its title ribbon (canvas units run upwards).
                if (!Inside(panelRect, r) || r.YMax > title.Y) outside.Add(button.SceneObject.Name + "/" + part.SceneObject.Name);
            }
        }
        Assert.True(outside.Count == 0, $"panel {panelRect} title {title} first {grid.GetChild(0).SceneObject.GetComponent<RectTransform>()!.CanvasRect}: " + string.Join(", ", outside));
    }

    /// <summary>
    /// 30 levels fit at full size in six columns. At 42 there are still six, but the buttons
    /// shrink, so the column count alone does not tell whether the size was kept.
    /// </summary>
    [Theory]
    [InlineData(30, 6, true)]
    [InlineData(42, 6, false)]
    [InlineData(61, 8, false)]
    [InlineData(200, 10, false)]
    public void The_grid_keeps_six_full_size_columns_while_they_fit_and_else_takes_the_columns_leaving_the_largest_buttons(int levels, int columns, bool fullSize)
    {
        var (c, scale) = MapScene.FitGrid(levels);
        Assert.Equal(columns, c);
        // Full size must be exactly 1, with no rounding left over, because the comparison has no
        // tolerance.
        Assert.Equal(fullSize, scale == 1f);
        // Buttons may shrink but must not grow beyond full size or vanish, even at 200 levels.
        Assert.InRange(scale, 0.1f, 1f);
    }
}
