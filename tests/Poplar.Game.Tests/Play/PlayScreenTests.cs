/*
 * Runs the whole game scene headless and checks what a player meets: the opening labels, the
 * bubble supply, the end-of-level windows and the ways out to the map. The constructor makes a
 * seeded host, starts level 1 and steps a few frames, so a test begins inside a running level.
 * Tests then reach the managers through their static instances, change the shared level state
 * (limits, targets, gems, lives), let the host run until a window appears, and press its buttons
 * by calling PlayWindows methods directly.
 */
using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.PlayController;

/// <summary>The whole game scene, headless, around the play controller.</summary>
public sealed class PlayScreenTests : IDisposable
{
    private readonly HeadlessHost _host;

    public PlayScreenTests()
    {
        _host = new HeadlessHost(11);
        // The launcher flag is part of the current game's state, so the host has to exist before
        // it is set, and it is set before the level starts.
        PlayScene.LetLauncherRefill();
        GameBoot.StartLevel(_host.Runtime, 1);
        _host.Step(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looks the canvas up afresh on each call, so after a change of scene it searches the new
    /// scene's canvas. Windows that are switched off are found too, which lets tests assert that a
    /// window is closed; a missing name fails on the null.
    /// </summary>
    private SceneObject Window(string name) => _host.Runtime.Find("Canvas")!.Transform.Find(name)!.SceneObject;

    private PlayWindows Windows => _host.Runtime.Find("Canvas")!.GetComponent<PlayWindows>()!;

    /// <summary>
    /// Empties the real move count, the displayed one and the launcher flag together, the state of
    /// a level with nothing left to shoot. It opens no window itself: the caller has to run the
    /// host until "MenuPreGameOver" appears.
    /// </summary>
    private static void MovesUsedUp()
    {
        LevelData.LimitAmount = 0;
        LevelData.LimitAmountDisplay = 0;
        Grid.stillHaveBalls = false;
    }

    [Fact]
    public void A_level_starts_in_play_with_its_labels_set_and_its_windows_closed()
    {
        var controller = mainscript.Instance!;
        Assert.Equal(GameState.Playing, GamePlay.Instance!.GameStatus);
        Assert.Equal(1, controller.currentLevel);
        Assert.True(controller.TotalTargets > 0);
        var texts = TextManager.instance!;
        Assert.Equal("0", texts.FindTextManager("Scores")!.GetText!.Text);
        Assert.Equal("0/" + controller.TotalTargets, texts.FindTextManager("Target")!.GetText!.Text);
        Assert.NotEmpty(mainscript.colorsDict);
        Assert.False(Window("MenuComplete").ActiveSelf);
        Assert.False(Window("MenuPreGameOver").ActiveSelf);
        Assert.False(Window("MenuGameOver").ActiveSelf);
        // The level started without awarding a star, so the star clip must not have been played.
        Assert.Equal(0, _host.Audio.CountPlayed("scoringStar"));
    }

    [Fact]
    public void The_last_bubble_of_the_supply_is_made_and_then_no_more()
    {
        var controller = mainscript.Instance!;
        // With a supply of one, the first call makes a bubble and takes the limit from 1 to 0. The
        // second returns null and leaves the limit at 0 instead of taking it to -1.
        LevelData.LimitAmount = 1;
        var made = controller.createFirstBall(new Vector3(0, -4, 0));
        Assert.NotNull(made);
        Assert.Equal(0f, LevelData.limitAmount);
        // A made bubble may only have a colour still in play, otherwise the player could be handed
        // one that matches nothing on the board.
        Assert.Contains(made!.GetComponent<Poplar.Game.Creatures.ColorBallScript>()!.mainColor, mainscript.colorsDict.Values);
        Assert.Null(controller.createFirstBall(new Vector3(0, -4, 0)));
        Assert.Equal(0f, LevelData.limitAmount);
    }

    [Fact]
    public void Continuing_for_twelve_gems_adds_five_moves_and_play_resumes()
    {
        // Exactly the price, so the purchase must succeed and leave 0; a check that demanded more
        // than twelve would fail here.
        PlayerInventory.Instance!.Gems = 12;
        MovesUsedUp();
        Assert.True(_host.RunUntil(() => Window("MenuPreGameOver").ActiveSelf, 3f));
        Windows.ContinueForGems();
        Assert.Equal(0, PlayerInventory.Instance.Gems);
        Assert.Equal(5f, LevelData.limitAmountDisplay);
        Assert.False(Window("MenuPreGameOver").ActiveSelf);
        // Closing the offer does not resume play at once: the state passes through WaitAfterClose,
        // and 0.55 seconds later it must be Playing.
        Assert.Equal(GameState.WaitAfterClose, GamePlay.Instance!.GameStatus);
        _host.RunFor(0.55f);
        Assert.Equal(GameState.Playing, GamePlay.Instance.GameStatus);
    }

    [Fact]
    public void Without_twelve_gems_the_continue_opens_the_gem_shop_and_spends_nothing_and_declining_shows_the_game_over_window()
    {
        // One gem short of the price, the nearest amount that must be refused.
        PlayerInventory.Instance!.Gems = 11;
        MovesUsedUp();
        Assert.True(_host.RunUntil(() => Window("MenuPreGameOver").ActiveSelf, 3f));
        _host.Step();
        Windows.ContinueForGems();
        Assert.Equal(11, PlayerInventory.Instance.Gems);
        Assert.Equal(0f, LevelData.limitAmountDisplay);
        Assert.True(Window("GemsShop").ActiveInHierarchy);
        // The offer stays open beneath the shop, so that closing the shop brings the player back
        // to the same choice, which is then declined.
        Assert.True(Window("MenuPreGameOver").ActiveSelf);
        Window("GemsShop").SetActive(false);
        Windows.Decline();
        Assert.True(Window("MenuGameOver").ActiveSelf);
        Assert.False(Window("MenuPreGameOver").ActiveSelf);
    }

    [Fact]
    public void A_win_opens_the_complete_window_and_next_opens_the_following_levels_start_window_on_the_map()
    {
        var controller = mainscript.Instance!;
        // Setting the counter equal to the total is enough to win; the controller notices it as
        // the host runs, and the window follows within the 15 seconds allowed.
        controller.TargetCounter = controller.TotalTargets;
        Assert.True(_host.RunUntil(() => Window("MenuComplete").ActiveSelf, 15f));
        var complete = Window("MenuComplete");
        Assert.Equal(mainscript.score.ToString(System.Globalization.CultureInfo.InvariantCulture),
            complete.Transform.Find("Panel/ScoreComplete")!.SceneObject.GetComponent<Poplar.Engine.Interface.Label>()!.Text);
        // The expected star is worked out from the final score rather than fixed, so the test
        // holds whether or not this run reached the first threshold.
        Assert.Equal(mainscript.score >= LevelData.star1, complete.Transform.Find("Panel/Star1")!.SceneObject.ActiveSelf);
        Windows.Next();
        // Read straight after the button call, before the map has loaded: the next level's number
        // is stored first, and the map then uses it to title the start window.
        Assert.Equal(2, _host.Settings.GetInt("OpenLevel"));
        Assert.True(_host.RunUntil(() => _host.Runtime.Find("Canvas/MenuPlay") != null, 5f));
        Assert.Equal("map", _host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal("LEVEL 2", _host.Runtime.Find("Canvas/MenuPlay/Panel/Title")!.GetComponent<Poplar.Engine.Interface.Label>()!.Text);
    }

    /// <summary>
    /// The canvas's shown children drawn after (in front of) the named window, but for the line telling
    /// that progress could not be saved, which stays readable in front of everything.
    /// </summary>
    private string[] ShownInFrontOf(string window)
    {
        var canvas = _host.Runtime.Find("Canvas")!.Transform;
        int at = Window(window).Transform.GetSiblingIndex();
        // Takes the indices after the window's own. With 10 children and the window at index 6 it
        // looks at 7, 8 and 9; when the window is the last child the range is empty and so is the
        // result.
        return Enumerable.Range(at + 1, canvas.ChildCount - at - 1)
            .Select(i => canvas.GetChild(i).SceneObject)
            .Where(o => o.ActiveSelf && o.Name != SaveNotice.ObjectName)
            .Select(o => o.Name)
            .ToArray();
    }

    [Theory]
    [InlineData("MenuComplete")]
    [InlineData("MenuPreGameOver")]
    [InlineData("MenuGameOver")]
    public void The_end_of_level_windows_draw_in_front_of_the_play_screens_buttons(string window)
    {
        if (window == "MenuComplete")
        {
            var controller = mainscript.Instance!;
            controller.TargetCounter = controller.TotalTargets;
        }
        else MovesUsedUp();
        // The game-over window is reached by declining the continue offer, so its case first waits
        // for "MenuPreGameOver", like the plain loss.
        string shown = window == "MenuComplete" ? window : "MenuPreGameOver";
        Assert.True(_host.RunUntil(() => Window(shown).ActiveSelf, 15f));
        if (window == "MenuGameOver") Windows.Decline();
        Assert.True(Window(window).ActiveSelf);
        Assert.Empty(ShownInFrontOf(window));
    }

    [Fact]
    public void Quitting_a_lost_level_gives_its_life_back_and_leads_to_the_map_through_the_loading_panel()
    {
        var settings = _host.Settings;
        // Sets a known count first, so that the life given back shows as 3 becoming 4.
        settings.SetInt("Lifes", 3);
        Windows.Quit();
        Assert.Equal(4, settings.GetInt("Lifes"));
        // The panel is up as soon as Quit returns, while the map becomes the active scene during
        // the frames that follow.
        Assert.True(Window("LoadingPanel").ActiveSelf);
        _host.Step(3);
        Assert.Equal("map", _host.Runtime.Scenes.ActiveSceneName);
        // The avatar is already on the level: no walk, so no level-start window opens by itself.
        Assert.False(_host.Runtime.Find("Canvas")!.Transform.Find("MenuPlay")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Retry_without_lives_leads_to_the_start_window_on_the_map_instead_of_the_level()
    {
        // With no life to spend, Retry must not restart level 1; the map opens with the start
        // window present.
        _host.Settings.SetInt("Lifes", 0);
        Windows.Retry();
        _host.Step(3);
        Assert.Equal("map", _host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(_host.Runtime.Find("Canvas/MenuPlay"));
    }

    [Fact]
    public void The_play_screen_shows_the_level_number()
    {
        // Reads the label inside the top bar, which is set apart from the "Scores" and "Target"
        // labels of the text registry.
        var label = _host.Runtime.Find("Canvas/TopBar/Level")!.GetComponent<Poplar.Engine.Interface.Label>()!;
        Assert.Equal("LEVEL 1", label.Text);
    }
}
