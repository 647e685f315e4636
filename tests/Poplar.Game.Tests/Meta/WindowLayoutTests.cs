/*
 * Checks window layout by starting scenes in a headless host and comparing the CanvasRect of
 * buttons with that of the panel holding them, and checks the paging sums of the level grid by
 * themselves. The layout tests collect the names of misplaced parts and assert once at the end, so
 * one failure lists them all. Inside is the shared test for containment; canvas Y grows upwards,
 * so a rectangle's top is YMax and its bottom is Y.
 */
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Game.Meta;
using Poplar.Game.Play.Driver;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Meta;

/// <summary>The windows' layout: every shipped level has a button in the level grid, and every button fits its window.</summary>
public sealed class WindowLayoutTests
{
    /// <summary>
    /// Allows half a unit on each side for rounding: with the outer left edge at 100, an inner edge
    /// at 99.6 passes and one at 99.4 does not.
    /// </summary>
    private static bool Inside(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Fact]
    public void Every_shipped_level_has_a_grid_button_and_every_button_with_its_stars_lies_inside_the_panel()
    {
        using var host = new HeadlessHost(seed: 1, strictErrors: false);
        using var scope = host.Runtime.Enter();
        var driver = new PlayDriver(host, PlayOptions.DefaultNow);
        GameBoot.StartTitle(host.Runtime);
        Assert.True(ScriptStep.TryParseScript("tap PlayMain/Play; tap Map/Levels", out var steps, out var error), error);
        Assert.Null(driver.Run(steps));

        var panel = host.Runtime.Find("Canvas/" + MapScene.GridName + "/Panel")!;
        var panelRect = panel.GetComponent<RectTransform>()!.CanvasRect;
        var grid = panel.Transform.Find("Grid")!;
        // The count is checked first because the loop below only measures the buttons that exist,
        // and a missing one would go unnoticed there.
        Assert.Equal(Poplar.Game.Level.EmbeddedLevelSource.ShippedCount, grid.ChildCount);
        var title = panel.Transform.Find("Title")!.SceneObject.GetComponent<RectTransform>()!.CanvasRect;

        var outside = new List<string>();
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var button = grid.GetChild(i);
            // Four rectangles are measured for each level: the button itself and its Star1 to
            // Star3, which must all be present.
            var parts = new[] { button }.Concat(Enumerable.Range(1, 3).Select(s => button.Find("Star" + s)!));
            foreach (var part in parts)
            {
                var r = part.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
                // Inside the panel and below its title ribbon (canvas units run upwards).
                if (!Inside(panelRect, r) || r.YMax > title.Y) outside.Add(button.SceneObject.Name + "/" + part.SceneObject.Name);
            }
        }
        // The lowest bottom edge of a first star over all levels. The paging controls must have
        // their tops at or below it, so that they do not run into the grid.
        float lowest = Enumerable.Range(0, grid.ChildCount)
            .Min(i => grid.GetChild(i).Find("Star1")!.SceneObject.GetComponent<RectTransform>()!.CanvasRect.Y);
        foreach (var name in new[] { "Previous", "Next", "Page" })
        {
            var r = panel.Transform.Find(name)!.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
            if (!Inside(panelRect, r) || r.YMax > lowest) outside.Add(name);
        }
        Assert.True(outside.Count == 0, $"panel {panelRect} title {title} first {grid.GetChild(0).SceneObject.GetComponent<RectTransform>()!.CanvasRect}: " + string.Join(", ", outside));
    }

    /// <summary>
    /// Levels count from 1 and pages from 0, so with 30 to a page level 30 is the last on page 0
    /// and level 31 opens page 1. Level 70 gives 69 / 30, rounded down to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 125, 30, 0)]
    [InlineData(30, 125, 30, 0)]
    [InlineData(31, 125, 30, 1)]
    [InlineData(70, 125, 30, 2)]
    [InlineData(125, 125, 30, 4)]
    // A stale or broken "OpenLevel" still opens a real page: the first or the last.
    [InlineData(0, 125, 30, 0)]
    [InlineData(-5, 125, 30, 0)]
    [InlineData(400, 125, 30, 4)]
    // No paging: everything on the one page.
    [InlineData(99, 125, 0, 0)]
    public void A_level_opens_the_grid_on_the_page_holding_it(int level, int levels, int perPage, int page)
    {
        Assert.Equal(page, CustomLevelMap.PageOf(level, levels, perPage));
        // Ties the two methods together: the expected page must also exist according to
        // PageCountFor, so 125 levels at 30 a page allow pages 0 to 4.
        Assert.InRange(page, 0, CustomLevelMap.PageCountFor(levels, perPage) - 1);
    }

    /// <summary>
    /// A part page counts as a whole one: 120 levels fill 4 pages and 121 need a fifth. No levels,
    /// or no page size, still gives one page, so the last page index never drops below 0 in these
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(125, 30, 5)]
    [InlineData(120, 30, 4)]
    [InlineData(121, 30, 5)]
    [InlineData(1, 30, 1)]
    [InlineData(0, 30, 1)]
    [InlineData(125, 0, 1)]
    public void The_levels_fill_whole_pages_and_a_last_part_page(int levels, int perPage, int pages) =>
        Assert.Equal(pages, CustomLevelMap.PageCountFor(levels, perPage));

    /// <summary>How far inside its panel's edge a button must stay, clear of the panel's border.</summary>
    private const float PanelMargin = 16;

    [Theory]
    [InlineData("map")]
    [InlineData("game")]
    public void Every_button_of_a_scenes_windows_stays_clear_of_its_panels_border(string scene)
    {
        using var host = new HeadlessHost(seed: 1, strictErrors: false);
        using var scope = host.Runtime.Enter();
        var driver = new PlayDriver(host, PlayOptions.DefaultNow);
        if (scene == "map")
        {
            GameBoot.StartTitle(host.Runtime);
            Assert.True(ScriptStep.TryParseScript("tap PlayMain/Play", out var steps, out var error), error);
            Assert.Null(driver.Run(steps));
        }
        else
        {
            // Starts level 1 directly instead of tapping through the map, then settles so that the
            // layout is measured at rest.
            GameBoot.StartLevel(host.Runtime, 1);
            driver.Settle();
        }
        // Guards against measuring the windows of a scene other than the one asked for.
        Assert.Equal(scene, host.Runtime.Scenes.ActiveSceneName);

        var crowded = new List<string>();
        int looked = 0;
        foreach (var window in host.Runtime.Find("Canvas")!.Transform.Children)
        {
            var panel = window.Find("Panel");
            // Canvas children without a "Panel" are not windows in this sense and are passed over.
            if (panel is null) continue;
            var outer = panel.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
            // The margin comes off both sides, so a panel 400 wide starting at 0 leaves 16 to 384,
            // a width of 368.
            var inner = new RectF(outer.X + PanelMargin, outer.Y + PanelMargin, outer.Width - 2 * PanelMargin, outer.Height - 2 * PanelMargin);
            foreach (var child in panel.Children)
            {
                // The close button sits on the panel's corner by design.
                if (child.SceneObject.Name == "Close" || child.SceneObject.GetComponent<Button>() is null) continue;
                var r = child.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
                // Counted only after the filters, so the total says how many buttons were really
                // measured and an empty search cannot pass.
                looked++;
                if (!Inside(inner, r)) crowded.Add(window.SceneObject.Name + "/" + child.SceneObject.Name);
            }
        }
        Assert.Empty(crowded);
        // The scene's windows were there to look at (the pause, shops and end windows hold many buttons).
        Assert.True(looked >= 8, $"only {looked} window buttons found");
    }
}
