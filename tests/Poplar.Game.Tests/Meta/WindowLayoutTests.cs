using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Game.Play.Driver;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Meta;

/// <summary>The windows' layout: every shipped level has a button in the level grid, and every button fits its window.</summary>
public sealed class WindowLayoutTests
{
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
        Assert.Equal(Poplar.Game.Level.EmbeddedLevelSource.ShippedCount, grid.ChildCount);
        var title = panel.Transform.Find("Title")!.SceneObject.GetComponent<RectTransform>()!.CanvasRect;

        var outside = new List<string>();
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var button = grid.GetChild(i);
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

    [Theory]
    [InlineData(30, 6, true)]
    [InlineData(42, 6, false)]
    [InlineData(61, 8, false)]
    [InlineData(200, 10, false)]
    public void The_grid_keeps_six_full_size_columns_while_they_fit_and_else_takes_the_columns_leaving_the_largest_buttons(int levels, int columns, bool fullSize)
    {
        var (c, scale) = MapScene.FitGrid(levels);
        Assert.Equal(columns, c);
        Assert.Equal(fullSize, scale == 1f);
        Assert.InRange(scale, 0.1f, 1f);
    }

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
            GameBoot.StartLevel(host.Runtime, 1);
            driver.Settle();
        }
        Assert.Equal(scene, host.Runtime.Scenes.ActiveSceneName);

        var crowded = new List<string>();
        int looked = 0;
        foreach (var window in host.Runtime.Find("Canvas")!.Transform.Children)
        {
            var panel = window.Find("Panel");
            if (panel is null) continue;
            var outer = panel.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
            var inner = new RectF(outer.X + PanelMargin, outer.Y + PanelMargin, outer.Width - 2 * PanelMargin, outer.Height - 2 * PanelMargin);
            foreach (var child in panel.Children)
            {
                // The close button sits on the panel's corner by design.
                if (child.SceneObject.Name == "Close" || child.SceneObject.GetComponent<Button>() is null) continue;
                var r = child.SceneObject.GetComponent<RectTransform>()!.CanvasRect;
                looked++;
                if (!Inside(inner, r)) crowded.Add(window.SceneObject.Name + "/" + child.SceneObject.Name);
            }
        }
        Assert.Empty(crowded);
        // The scene's windows were there to look at (the pause, shops and end windows hold many buttons).
        Assert.True(looked >= 8, $"only {looked} window buttons found");
    }
}
