/*
 * Drives rewarded and interstitial adverts from request to result and checks what the player ends
 * up with. Some tests install a RecordingService, whose result the test chooses; others call
 * GameBoot.Prepare and run the countdown panel that the game opens itself. A request goes in
 * through Adverts.Request, and its effect is read back from the settings, the pending reward and
 * the lists of adverts shown and granted. The configuration and the service have to be in place
 * before the request, and the runtime has to be entered first.
 */
using Poplar.Engine.Hosting;
using Poplar.Game.Ads;
using Poplar.Game.Meta;
using Poplar.Game.Scenes;
using static Poplar.Game.Tests.Ads.AdScheduleTests;

namespace Poplar.Game.Tests.Ads;

public sealed class RewardedAdvertTests
{
    /// <summary>
    /// Builds a host whose game already has its advert configuration, so a test can pass its own
    /// values before GameBoot.Prepare runs. The caller owns the returned host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, GameContext Game) Game(LevelEditorBase? config = null)
    {
        var host = new HeadlessHost();
        var game = GameContext.For(host.Runtime);
        game.AdConfig = config ?? new LevelEditorBase();
        return (host, game);
    }

    /// <summary>
    /// The second row starts above five: 6 stays 6, so a refill must not take away lives the player
    /// already has. Gems are added to the stock instead, 3 + 10 = 13.
    /// </summary>
    public static TheoryData<RewardedAdsType, string, int, string, int> Grants => new()
    {
        // Kind, stock, before, after: lives refill to five; gems gain the configured ten.
        { RewardedAdsType.GetLifes, SettingsKeys.Lifes, 1, SettingsKeys.Lifes, 5 },
        { RewardedAdsType.GetLifes, SettingsKeys.Lifes, 6, SettingsKeys.Lifes, 6 },
        { RewardedAdsType.GetGems, SettingsKeys.Gems, 3, SettingsKeys.Gems, 13 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void A_completed_advert_grants_its_kind_once_and_clears_the_pending_kind(RewardedAdsType kind, string key, int before, string after, int expected)
    {
        var (host, game) = Game();
        using var _ = host;
        // Declared after the host, so it is disposed first: the runtime is left before its host
        // goes away.
        using var current = host.Runtime.Enter();
        // Hold keeps the advert open until the test calls Open with a result, which lets the state
        // between request and reward be checked.
        var service = new RecordingService { Hold = true };
        Adverts.Install(host.Runtime, service);
        host.Settings.SetInt(key, before);
        Adverts.Request(host.Runtime, kind, videoOnly: false);
        Assert.Equal(kind, game.PendingReward);
        // The kind is pending by now, but the stock must not move until the advert completes.
        Assert.Equal(before, host.Settings.GetInt(key, 0));
        service.Open!(AdResult.Completed);
        Assert.Equal(expected, host.Settings.GetInt(after, 0));
        // Comparing with a one-item list also catches a second grant, which the lives rows alone
        // would not reveal because a refill stops at five.
        Assert.Equal([kind], game.AdvertsGranted);
        Assert.Equal(RewardedAdsType.None, game.PendingReward);
    }

    /// <summary>
    /// The last row would complete if it were shown, so only the service not being ready can hold
    /// the reward back. The pending kind must be cleared in all three cases, or it would outlive
    /// its advert.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Closed, true)]
    [InlineData(AdResult.Failed, true)]
    [InlineData(AdResult.Completed, false)]
    public void A_closed_failed_or_unready_advert_grants_nothing(AdResult result, bool ready)
    {
        var (host, game) = Game();
        using var _ = host;
        using var current = host.Runtime.Enter();
        Adverts.Install(host.Runtime, new RecordingService { Ready = ready, Result = result });
        host.Settings.SetInt(SettingsKeys.Gems, 3);
        Adverts.Request(host.Runtime, RewardedAdsType.GetGems, videoOnly: false);
        Assert.Equal(3, host.Settings.GetInt(SettingsKeys.Gems, 0));
        Assert.Empty(game.AdvertsGranted);
        Assert.Equal(RewardedAdsType.None, game.PendingReward);
    }

    /// <summary>
    /// Asks twice: the closed advert leaves the count at 0 and the completed one brings it to 1, so
    /// an early close does not block a later request.
    /// </summary>
    [Fact]
    public void The_bonus_stage_double_comes_only_once_its_advert_completes_and_asks_for_the_video_network()
    {
        var (host, game) = Game();
        using var _ = host;
        using var current = host.Runtime.Enter();
        var service = new RecordingService { Hold = true };
        Adverts.Install(host.Runtime, service);
        int doubled = 0;
        game.BonusAdvertCompleted = () => doubled++;
        Adverts.Request(host.Runtime, RewardedAdsType.GetBonus, videoOnly: true);
        service.Open!(AdResult.Closed);
        Assert.Equal(0, doubled);
        Adverts.Request(host.Runtime, RewardedAdsType.GetBonus, videoOnly: true);
        service.Open!(AdResult.Completed);
        Assert.Equal(1, doubled);
        Assert.Equal(["rewarded video only", "rewarded video only"], service.Asked);
    }

    /// <summary>
    /// With a five-second advert, closing after one second pays nothing, while a second advert left
    /// to run out pays ten gems.
    /// </summary>
    [Fact]
    public void The_house_panel_counts_down_then_grants_and_one_closed_early_does_not()
    {
        var (host, game) = Game(new LevelEditorBase { advertSeconds = 5 });
        using var _ = host;
        using var current = host.Runtime.Enter();
        GameBoot.Prepare(host.Runtime);
        host.Settings.SetInt(SettingsKeys.Gems, 0);

        Adverts.Request(host.Runtime, RewardedAdsType.GetGems, videoOnly: false);
        var panel = host.Runtime.Objects.FindAll<AdvertPanel>().Single();
        // One second of five leaves about four. The text rounds up, so anything still above 4
        // would read 5.
        host.RunFor(1f);
        Assert.Equal("REWARD IN 4", panel.countdown!.Text);
        // A rewarded advert can be closed during its countdown, at the price of the reward; an
        // interstitial hides this button until the end.
        Assert.True(panel.closeButton!.ActiveSelf);
        // No interstitial opens over the advert showing.
        Assert.False(game.AdvertService!.ShowInterstitial(AdType.DisplayNetworkInterstitial));
        panel.Close();
        host.Step();
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.Gems, 0));
        Assert.DoesNotContain(host.Runtime.Objects.FindAll<AdvertPanel>(), p => p.IsAlive);

        Adverts.Request(host.Runtime, RewardedAdsType.GetGems, videoOnly: false);
        // The new panel counts from five again: had the first panel's second carried over, 1 + 4.9
        // would already have paid. The next 0.2 brings it to 5.1, just past the end.
        host.RunFor(4.9f);
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.Gems, 0));
        host.RunFor(0.2f);
        Assert.Equal(10, host.Settings.GetInt(SettingsKeys.Gems, 0));
        // Both adverts count as shown, though only the one that ran out was granted.
        Assert.Equal(["GetGems", "GetGems"], game.AdvertsShown);
        Assert.Equal([RewardedAdsType.GetGems], game.AdvertsGranted);
        host.Step();
        Assert.DoesNotContain(host.Runtime.Objects.FindAll<AdvertPanel>(), p => p.IsAlive);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_once_its_countdown_has_run_out()
    {
        var (host, game) = Game(new LevelEditorBase { advertSeconds = 2 });
        using var _ = host;
        using var current = host.Runtime.Enter();
        GameBoot.Prepare(host.Runtime);
        Assert.True(game.AdvertService!.ShowInterstitial(AdType.DisplayNetworkInterstitial));
        var panel = host.Runtime.Objects.FindAll<AdvertPanel>().Single();
        Assert.False(panel.closeButton!.ActiveSelf);
        // Calls Close directly although the button is hidden, to show that the panel itself
        // refuses while its countdown runs.
        panel.Close();
        host.Step();
        Assert.True(panel.IsAlive);
        host.RunFor(2.1f);
        Assert.True(panel.closeButton.ActiveSelf);
        panel.Close();
        host.Step();
        Assert.False(panel.IsAlive);

        // A rewarded advert asked for while an interstitial shows takes its place, and still grants.
        host.Settings.SetInt(Poplar.Game.Meta.SettingsKeys.Gems, 0);
        Assert.True(game.AdvertService.ShowInterstitial(AdType.DisplayNetworkInterstitial));
        // An open interstitial must not make rewarded adverts look unavailable, whereas an open
        // rewarded advert does turn an interstitial away.
        Assert.True(Adverts.RewardedReady(host.Runtime));
        Adverts.Request(host.Runtime, RewardedAdsType.GetGems, videoOnly: false);
        host.Step();
        // Exactly one live panel means the interstitial was removed and not left beneath the
        // rewarded one.
        var rewarded = Assert.Single(host.Runtime.Objects.FindAll<AdvertPanel>(), p => p.IsAlive);
        Assert.True(rewarded.rewarded);
        host.RunFor(2.1f);
        Assert.Equal(10, host.Settings.GetInt(Poplar.Game.Meta.SettingsKeys.Gems, 0));
    }

    /// <summary>
    /// Switching readiness off in the configuration must stop rewarded adverts and interstitials
    /// alike, and a request made anyway must pass without a panel, a record or a reward.
    /// </summary>
    [Fact]
    public void Switched_to_not_ready_the_house_service_shows_nothing_and_the_advert_buttons_hide()
    {
        var (host, game) = Game(new LevelEditorBase { advertsReady = false });
        using var _ = host;
        using var current = host.Runtime.Enter();
        GameBoot.Prepare(host.Runtime);
        Assert.False(Adverts.RewardedReady(host.Runtime));
        Assert.False(AdvertButtons.Ready(host.Runtime));
        Assert.False(game.AdvertService!.ShowInterstitial(AdType.VideoNetworkVideo));
        host.Settings.SetInt(SettingsKeys.Gems, 0);
        Adverts.Request(host.Runtime, RewardedAdsType.GetGems, videoOnly: false);
        Assert.Empty(host.Runtime.Objects.FindAll<AdvertPanel>());
        Assert.Empty(game.AdvertsShown);
        Assert.Equal(0, host.Settings.GetInt(SettingsKeys.Gems, 0));
    }

    /// <summary>
    /// Second chance brings 0 moves to 3 and go on brings 0 to 12. The row from 2 to 14 shows that
    /// go on adds to what is left instead of setting a fixed amount. Only second chance raises the
    /// secondChance flag.
    /// </summary>
    [Theory]
    [InlineData(RewardedAdsType.GetSecondChance, 0f, 3f, true)]
    [InlineData(RewardedAdsType.GetGoOn, 0f, 12f, false)]
    [InlineData(RewardedAdsType.GetGoOn, 2f, 14f, false)]
    public void The_continue_adverts_give_their_moves_hide_the_window_and_resume_play(RewardedAdsType kind, float before, float after, bool secondChance)
    {
        using var scene = new Poplar.Game.Tests.PlayController.PlayScene();
        scene.Controller.TotalTargets = 10;
        var rt = scene.Host.Runtime;
        using var current = rt.Enter();
        GameContext.For(rt).AdConfig = new LevelEditorBase();
        // Without Hold the result arrives within the request itself, so the checks below need no
        // frame in between.
        var service = new RecordingService();
        Adverts.Install(rt, service);
        scene.Host.Step();
        var window = rt.CreateObject(Poplar.Game.Play.GamePlay.MenuPreGameOverName);
        Poplar.Game.Level.LevelData.LimitAmount = before;
        Poplar.Game.Level.LevelData.LimitAmountDisplay = before;
        // Starts true so that the later check proves the grant cleared it.
        scene.Controller.checkGameOver = true;
        Adverts.Request(rt, kind, videoOnly: false);
        Assert.Equal(after, Poplar.Game.Level.LevelData.limitAmount);
        Assert.Equal(after, Poplar.Game.Level.LevelData.limitAmountDisplay);
        Assert.Equal(GameState.WaitAfterClose, scene.State.GameStatus);
        Assert.False(window.ActiveSelf);
        Assert.False(scene.Controller.checkGameOver);
        Assert.Equal(secondChance, scene.State.secondChance);
        // Play does not resume at once: the state waits after the window closes and must be back
        // to Playing within 0.6 seconds.
        scene.Host.RunFor(0.6f);
        Assert.Equal(GameState.Playing, scene.State.GameStatus);
    }

    /// <summary>
    /// Rounding up keeps a number on screen until time is really over: 4.01 reads 5 and 0.2 reads
    /// 1. At exactly 0 the number goes, leaving the earned message for a rewarded advert and an
    /// empty line for an interstitial.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, "REWARD IN 5")]
    [InlineData(true, 4.01f, "REWARD IN 5")]
    [InlineData(true, 0f, "REWARD EARNED")]
    [InlineData(false, 0.2f, "CLOSE IN 1")]
    [InlineData(false, 0f, "")]
    public void The_countdown_line_rounds_the_seconds_left_up(bool rewarded, float seconds, string text)
    {
        Assert.Equal(text, AdvertPanel.CountdownText(rewarded, seconds));
    }
}
