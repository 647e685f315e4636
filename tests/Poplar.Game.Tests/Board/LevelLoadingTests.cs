/*
 * Checks how level text turns into a built board, which level the saved setting opens, and what
 * the player gets when the text is missing or malformed. Good text goes in through the fixture's
 * Start, while broken text is stored in the host's resources under LevelPath and opened through
 * GameBoot.StartLevel. A broken level must end in a LevelErrorPanel with nothing built, and the
 * Enter key must lead from there to the map.
 */
using Poplar.Engine.Input;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Board;

public sealed class LevelLoadingTests
{
    [Fact]
    public void The_builder_copies_the_size_and_limit_and_the_level_settings_come_from_the_file()
    {
        using var f = new BoardFixture();
        // LIMIT holds the kind and then the amount, so 0/30 means 30 moves; the third STARS value
        // becomes star3.
        f.Start(4, "SIZE 11/70\nMODE 0\nLIMIT 0/30\nCOLOR LIMIT 4\nSTARS 1000/2500/4000\nTARGET 11\n0 0 0\n");

        Assert.Equal(11, f.Builder.maxCols);
        Assert.Equal(70, f.Builder.maxRows);
        Assert.Equal(LIMIT.MOVES, f.Builder.limitType);
        Assert.Equal(30f, LevelData.LimitAmount);
        Assert.Equal(4000, LevelData.star3);
        Assert.True(f.Builder.LevelBuilt);
        var controller = Play.mainscript.Instance;
        if (controller != null)
        {
            Assert.Equal(11, controller.TotalTargets);
            Assert.Equal(4, controller.currentLevel);
        }
    }

    [Theory]
    [InlineData(0, 1)]   // 0 means level 1
    [InlineData(7, 7)]
    public void OpenLevel_picks_the_level_and_0_or_missing_means_level_1(int stored, int expected)
    {
        using var f = new BoardFixture();
        f.Host.Settings.SetInt(creatorBall.OpenLevelKey, stored);
        Assert.Equal(expected, creatorBall.OpenLevel(f.Host.Settings));
        // Deleting the key covers the missing case: even where 7 was stored, the answer falls back
        // to 1.
        f.Host.Settings.DeleteKey(creatorBall.OpenLevelKey);
        Assert.Equal(1, creatorBall.OpenLevel(f.Host.Settings));
    }

    public static TheoryData<string?, int, string> BadFiles => new()
    {
        // file text (null: no file), line at fault, text the message names
        { null, 0, "does not exist" },
        { "SIZE 11\nMODE 0\n", 1, "SIZE needs 2 values" },
        { "SIZE 11/70\nMODE 0\n1 2 x 4\n", 3, "\"x\" is not a whole number" },
        { "SIZE 11/70\nMODE 9\n", 2, "not a level mode" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_malformed_level_is_not_built_and_a_panel_names_the_level_and_line(string? text, int line, string problem)
    {
        using var f = new BoardFixture();
        const int level = 900;
        // Removed first so that the null case really has no file, whatever the resources held
        // before.
        f.Host.Runtime.Resources.RemoveText(creatorBall.LevelPath(level));
        if (text != null) f.Host.Runtime.Resources.SetText(creatorBall.LevelPath(level), text);

        GameBoot.StartLevel(f.Host.Runtime, level);
        f.Host.RunFor(1f);

        Assert.False(f.Builder.LevelBuilt);
        Assert.Empty(f.Builder.squares);
        Assert.Equal(0, MeshRegister.instance!.countMesh);
        // A bad level is reported to the player through the panel and must not count as a runtime
        // error.
        Assert.Equal(0, f.Host.Runtime.ErrorCount);
        var panel = f.Host.Runtime.Find(LevelErrorPanel.ObjectName)!.GetComponent<LevelErrorPanel>()!;
        Assert.Equal(level, panel.Problem!.Level);
        Assert.Equal(line, panel.Problem.LineNumber);
        Assert.Contains("Levels/900", panel.Message);
        Assert.Contains(problem, panel.Message);
        if (line > 0) Assert.Contains($"line {line}", panel.Message);
        Assert.Null(f.Host.Runtime.Find(Grid.LauncherCellName));
    }

    [Fact]
    public void Going_back_from_a_broken_level_opens_the_map()
    {
        using var f = new BoardFixture();
        f.Host.Runtime.Resources.SetText(creatorBall.LevelPath(1), BoardFixture.EmptyLevel());
        f.Host.Runtime.Resources.SetText(creatorBall.LevelPath(900), "SIZE 11\n");
        GameBoot.StartLevel(f.Host.Runtime, 900);
        f.Host.Step();

        // The key is held for three frames, so the press is seen and the scene change is finished
        // before it is released.
        f.Host.KeyDown(Key.Enter);
        f.Host.Step(3);
        f.Host.KeyUp(Key.Enter);

        Assert.Equal("map", f.Host.Runtime.Scenes.ActiveSceneName);
        Assert.Null(f.Host.Runtime.Find(LevelErrorPanel.ObjectName));
        Assert.NotNull(f.Host.Runtime.Find("Level1"));
    }
}
