/*
 * Drives the game status through its setter and through the controller's own checks, and follows
 * what each change sets off: advert hook calls, timed waits, the win sequence, the lose check and
 * the stored results. Most tests begin from Playing, which hands over a scene already in play,
 * then change the status or the static LevelData counters and run the host for a set time. The
 * times are chosen to fall on either side of a delay, so changing a delay in the game moves these
 * limits too.
 */
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.PlayController;

public sealed class GameStateTests
{
    private sealed class RecordingHook : IAdvertHook
    {
        public readonly List<(GameState Asked, GameState Before)> Calls = new();
        public bool Ready { get; set; }
        /// <summary>
        /// Reads the status while the change is being announced, so Before still holds the old
        /// value only if the hook is called ahead of the write.
        /// </summary>
        public void OnStateChanging(GameState state) => Calls.Add((state, GamePlay.Instance!.gameStatus));
        public bool RewardedVideoReady => Ready;
    }

    /// <summary>
    /// The total is set before the first step because a level with no targets is won on that step.
    /// The assertion stops a test early if the scene did not reach play.
    /// </summary>
    private static PlayScene Playing()
    {
        var scene = new PlayScene();
        scene.Controller.TotalTargets = 10;
        scene.Host.Step();
        Assert.Equal(GameState.Playing, scene.State.GameStatus);
        return scene;
    }

    /// <summary>
    /// Among these cases the tutorial is entered only from Playing; asked for from Pause or
    /// WaitForTarget2, it turns into Playing. Pause and BlockedGame are taken as asked.
    /// </summary>
    [Theory]
    [InlineData(GameState.Playing, GameState.Tutorial, GameState.Tutorial)]
    [InlineData(GameState.Pause, GameState.Tutorial, GameState.Playing)]
    [InlineData(GameState.WaitForTarget2, GameState.Tutorial, GameState.Playing)]
    [InlineData(GameState.Playing, GameState.Pause, GameState.Pause)]
    [InlineData(GameState.Pause, GameState.BlockedGame, GameState.BlockedGame)]
    public void State_writes_follow_the_transition_rules(GameState from, GameState asked, GameState expected)
    {
        using var scene = Playing();
        // The starting status goes through the same setter, so it has to be one that can be
        // reached from Playing.
        scene.State.GameStatus = from;
        scene.State.GameStatus = asked;
        Assert.Equal(expected, scene.State.GameStatus);
    }

    [Fact]
    public void The_advert_hook_hears_of_a_change_before_it_takes_effect_and_not_of_a_same_value_write()
    {
        using var scene = Playing();
        var hook = new RecordingHook();
        GamePlay.AdvertHook = hook;
        scene.State.GameStatus = GameState.Playing;
        scene.State.GameStatus = GameState.Pause;
        // Two writes give one call: the first repeats the present status and is not announced.
        Assert.Equal([(GameState.Pause, GameState.Playing)], hook.Calls);
    }

    [Fact]
    public void Waiting_after_close_twice_runs_two_waits_that_both_end_in_playing()
    {
        using var scene = Playing();
        scene.State.GameStatus = GameState.WaitAfterClose;
        // The waits start at 0 s and 0.2 s. The first is over by 0.55 s. The pause is then written
        // while the second still runs, and by 0.8 s that one has put Playing back over it.
        scene.Host.RunFor(0.2f);
        scene.State.GameStatus = GameState.WaitAfterClose;
        scene.Host.RunFor(0.35f);
        Assert.Equal(GameState.Playing, scene.State.GameStatus);

        // The second wait is still running and puts the game back into play once more.
        scene.State.GameStatus = GameState.Pause;
        scene.Host.RunFor(0.25f);
        Assert.Equal(GameState.Playing, scene.State.GameStatus);
    }

    [Fact]
    public void A_level_without_targets_is_won_on_its_first_frame()
    {
        using var scene = new PlayScene();
        scene.Host.Step();
        Assert.Equal(GameState.Win, scene.State.GameStatus);
        Assert.True(scene.State.winStarted);
    }

    [Fact]
    public void The_win_sequence_starts_once_even_when_win_is_entered_again()
    {
        using var scene = Playing();
        int begun = 0;
        scene.State.onWinBegin += () => begun++;
        scene.State.GameStatus = GameState.Win;
        // Leaving Win in between makes the second entry a real change of status, so the count of 1
        // shows that the start is guarded by more than the same-value rule.
        scene.State.GameStatus = GameState.Pause;
        scene.State.GameStatus = GameState.Win;
        Assert.Equal(1, begun);
    }

    /// <summary>
    /// Brings about the out-of-moves condition: no balls left to hand out and both move counters at
    /// zero. It writes static fields, so it must come after the scene has been built.
    /// </summary>
    private static void MovesUsedUp()
    {
        Poplar.Game.Board.Grid.stillHaveBalls = false;
        LevelData.LimitAmount = 0;
        LevelData.LimitAmountDisplay = 0;
    }

    [Fact]
    public void Moves_used_up_with_bubbles_left_lose_the_level_after_the_check_delay()
    {
        using var scene = Playing();
        // The bubble left over is what makes this a loss; with an empty board the same condition
        // ends in a win.
        scene.AddBubble("red", new(0, 3, 0), onBoardRoot: false);
        MovesUsedUp();
        // The two runs bracket the delay: nothing has happened at 0.6 s, and the level is lost by
        // 0.8 s.
        scene.Host.RunFor(0.6f);
        Assert.Equal(GameState.Playing, scene.State.GameStatus);
        scene.Host.RunFor(0.2f);
        Assert.Equal(GameState.GameOver, scene.State.GameStatus);
    }

    [Fact]
    public void Moves_that_come_back_during_the_check_delay_cancel_the_lose()
    {
        using var scene = Playing();
        scene.AddBubble("red", new(0, 3, 0), onBoardRoot: false);
        MovesUsedUp();
        scene.Host.RunFor(0.3f);
        // Only the shown counter is raised, about halfway through the delay. LimitAmount stays at
        // 0, so the shown moves alone are enough to call off the loss.
        LevelData.LimitAmountDisplay = 5;
        scene.Host.RunFor(1.5f);
        Assert.Equal(GameState.Playing, scene.State.GameStatus);
    }

    [Fact]
    public void An_empty_board_with_nothing_left_to_fire_is_never_lost_but_won_after_the_check_delay()
    {
        // The targets cannot be reached any more (the level's total asks for more than it held), and
        // without this end the level would wait for ever.
        using var scene = Playing();
        scene.Controller.TotalTargets = 5;
        MovesUsedUp();
        scene.Host.RunFor(0.6f);
        Assert.Equal(GameState.Playing, scene.State.GameStatus);
        scene.Host.RunFor(0.2f);
        Assert.Equal(GameState.Win, scene.State.GameStatus);
        Assert.True(scene.State.winStarted);
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.Win)]
    [InlineData(GameState.GameOver)]
    [InlineData(GameState.Tutorial)]
    public void An_empty_board_out_of_moves_ends_only_a_level_still_being_played(GameState state)
    {
        // Null means that no ending is chosen. The statuses listed here give null whether the
        // first argument is 0 or 3.
        Assert.Null(mainscript.EndWithNothingToFire(0, state));
        Assert.Null(mainscript.EndWithNothingToFire(3, state));
    }

    [Fact]
    public void The_last_move_reaching_the_last_target_wins_and_does_not_lose()
    {
        using var scene = Playing();
        scene.Controller.TotalTargets = 1;
        scene.AddBubble("red", new(0, 3, 0), onBoardRoot: false);
        MovesUsedUp();
        scene.Host.RunFor(0.3f);
        // The target is reached while the lose check is already waiting, so the win has to hold
        // after that delay has run out.
        scene.Controller.TargetCounter = 1;
        scene.Host.RunFor(1.5f);
        Assert.Equal(GameState.Win, scene.State.GameStatus);
    }

    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(0, 0, 0)]
    public void Stored_stars_never_go_down(int stored, int earned, int expected)
    {
        using var scene = Playing();
        var settings = scene.Host.Settings;
        int level = scene.Controller.currentLevel;
        settings.SetInt("Level" + level + "Stars", stored);
        scene.Controller.stars = earned;
        // Star limits of a million are out of reach, so the score cannot add stars and the earned
        // number stays as set above.
        LevelData.star1 = LevelData.star2 = LevelData.star3 = 1_000_000;
        scene.State.GameStatus = GameState.Win;
        // The results are read after 3.5 s, when the win sequence has run through.
        scene.Host.RunFor(3.5f);
        Assert.Equal(expected, settings.GetInt("Level" + level + "Stars"));
    }

    [Theory]
    [InlineData(900, 500, 900)]
    [InlineData(900, 900, 900)]
    [InlineData(900, 1200, 1200)]
    public void The_stored_score_is_replaced_only_by_a_higher_one(int stored, int scored, int expected)
    {
        using var scene = Playing();
        var settings = scene.Host.Settings;
        // The key ends in the level number, which is 1 here because the scene sets no other level
        // to open.
        settings.SetInt("Score1", stored);
        LevelData.star1 = LevelData.star2 = LevelData.star3 = 1_000_000;
        mainscript.score = scored;
        scene.State.GameStatus = GameState.Win;
        scene.Host.RunFor(3.5f);
        Assert.Equal(expected, settings.GetInt("Score1"));
    }

    [Fact]
    public void The_win_sequence_opens_the_level_complete_window_and_ends_in_win()
    {
        using var scene = Playing();
        var windows = scene.AddWindows();
        int ended = 0;
        scene.State.onWinEnd += () => ended++;
        scene.State.GameStatus = GameState.Win;
        // The window is still closed at 2.9 s and open by 3.4 s, which brackets the length of the
        // sequence.
        scene.Host.RunFor(2.9f);
        Assert.False(windows.Complete.ActiveSelf);
        scene.Host.RunFor(0.5f);
        Assert.True(windows.Complete.ActiveSelf);
        Assert.Equal(GameState.Win, scene.State.GameStatus);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_win_reached_by_the_target_counter_runs_its_sequence_to_the_end()
    {
        // The target check sets Win every frame; it must leave the sequence's closing hold alone.
        using var scene = Playing();
        var windows = scene.AddWindows();
        var seen = new List<GameState>();
        int ended = 0;
        scene.State.onWinEnd += () => ended++;
        scene.Controller.TargetCounter = scene.Controller.TotalTargets;
        // The condition returns false each time, so the run lasts the full 4 s and serves only to
        // sample the status. A status is noted when it differs from the last one, which turns the
        // frames into a list of changes.
        scene.Host.RunUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != scene.State.GameStatus) seen.Add(scene.State.GameStatus);
            return false;
        }, 4f);
        Assert.True(windows.Complete.ActiveSelf);
        Assert.Equal(1, ended);
        // ShowAdAfterWin has to appear between the two wins. If the target check wrote Win over
        // it, the list would end after the first Win.
        Assert.Equal(new[] { GameState.Playing, GameState.Win, GameState.ShowAdAfterWin, GameState.Win }, seen);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_continue_window_hides_the_advert_offer_once_no_video_is_ready(bool videoReady, bool expectedSecondChance)
    {
        using var scene = Playing();
        var windows = scene.AddWindows();
        GamePlay.AdvertHook = new RecordingHook { Ready = videoReady };
        scene.AddBubble("red", new(0, 3, 0), onBoardRoot: false);
        MovesUsedUp();
        // The level is lost by 0.75 s, but the window opens later, within the next 1.3 s, so the
        // two are checked apart.
        scene.Host.RunFor(0.75f);
        Assert.Equal(GameState.GameOver, scene.State.GameStatus);
        Assert.False(windows.PreGameOver.ActiveSelf);
        scene.Host.RunFor(1.3f);
        Assert.True(windows.PreGameOver.ActiveSelf);
        Assert.Equal(expectedSecondChance, scene.State.secondChance);
        Assert.Equal(!expectedSecondChance, windows.VideoOffer.ActiveSelf);
        var third = windows.Offer.Transform.GetChild(2).SceneObject.GetComponent<Poplar.Engine.Interface.RectTransform>()!;
        // With no video ready, the third child of the offer moves to the height used when it
        // stands alone; otherwise it keeps its place at (-100, -100).
        Assert.Equal(expectedSecondChance ? new System.Numerics.Vector2(40, GamePlay.OfferAloneY) : new System.Numerics.Vector2(-100, -100), third.AnchoredPosition);
    }
}
