/*
 * Plays a small level in a headless game and presses the booster buttons through the session, then
 * compares the launcher bubble, the controller's pending booster, the stock and the labels. Each
 * test builds its own session with Start and disposes of it at the end. The stock is read through
 * the static PlayerInventory.Instance and the moves through static LevelData fields, so both
 * belong to the session started last. Input comes as pointer presses on the host or as shot
 * tokens, and nothing moves on until frames are run.
 */
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.PlayController;

/// <summary>The booster buttons of the play screen, pressed where they stand on screen in a headless game.</summary>
public sealed class BoosterButtonTests
{
    /// <summary>
    /// Both rows cycle through colours 1, 2 and 3, and the second starts one step later, so no cell
    /// has the same colour as the one in the same column above it.
    /// </summary>
    private const string Level =
        "SIZE 11/70\nMODE 0\nLIMIT 0/20\nCOLOR LIMIT 3\nSTARS 100/200/300\nTARGET 11\n" +
        "1 2 3 1 2 3 1 2 3 1 2\n2 3 1 2 3 1 2 3 1 2 3\n";

    /// <summary>
    /// The stock goes in after the session has started. Names must match the BoostType names and
    /// must not repeat, since ToDictionary throws on a duplicate key. With no arguments the
    /// dictionary is empty.
    /// </summary>
    private static GameSession Start(params (string Name, int Count)[] stock)
    {
        var session = GameSession.Start(1, Level, 3, null);
        session.SetStock(stock.ToDictionary(s => s.Name, s => s.Count));
        return session;
    }

    /// <summary>
    /// Looks the bubble up afresh on each call, so a result kept from before a press or a swap can
    /// be compared with the present one. It needs a bubble in the launcher, and fails on null while
    /// the launcher is empty.
    /// </summary>
    private static ball Launcher(GameSession session) => session.LauncherBubble!.GetComponent<ball>()!;

    private static int Stock(BoostType t) => PlayerInventory.Instance!.GetBoostCount(t);

    [Fact]
    public void A_second_booster_before_the_shot_gives_the_first_back_and_the_launcher_holds_the_second()
    {
        using var session = Start(("ColorBallBoost", 2), ("BombBallBoost", 1));

        Assert.True(session.PressBoosterButton(BoostType.ColorBallBoost));
        Assert.Equal(BoostType.ColorBallBoost, Launcher(session).CarriedBoost);
        Assert.Equal(1, Stock(BoostType.ColorBallBoost));

        // The second press both refunds and spends: the colour stock goes 2, 1, 2 while the bomb
        // stock goes 1, 0. The launcher is read again after it because the bubble there may be
        // another object.
        Assert.True(session.PressBoosterButton(BoostType.BombBallBoost));
        var shot = Launcher(session);
        Assert.Equal(BoostType.BombBallBoost, shot.CarriedBoost);
        Assert.True(shot.fireBall);
        Assert.Equal(2, Stock(BoostType.ColorBallBoost));
        Assert.Equal(0, Stock(BoostType.BombBallBoost));
        Assert.Equal(BoostType.BombBallBoost, session.Controller!.boostType);
        // The labels are checked beside the stock because the refund has to refresh the first
        // button's label as well as the pressed one's.
        Assert.Equal("0", CountLabel(session, BoostType.BombBallBoost));
        Assert.Equal("2", CountLabel(session, BoostType.ColorBallBoost));
    }

    private static string CountLabel(GameSession session, BoostType t)
    {
        var label = session.BoosterButtonOf(t)!.GetComponent<BoosterButton>()!.countLabel!;
        return label.GetText!.Text;
    }

    [Fact]
    public void A_booster_with_no_stock_changes_nothing_and_opens_the_offer_window()
    {
        using var session = Start(("ThunderVBallBoost", 0));
        var panel = session.Runtime.Find("Canvas")!.GetComponentInChildren<BoosterPanel>()!;
        // Kept from before the press, so that the Same check further down proves the refused press
        // did not replace the launcher bubble.
        var before = Launcher(session);

        Assert.False(session.PressBoosterButton(BoostType.ThunderVBallBoost));

        Assert.True(panel.Showing);
        Assert.Equal(BoostType.ThunderVBallBoost, panel.boosterType);
        Assert.Equal(BoosterPanel.TitleThunderVBall, panel.Title!.Text);
        Assert.Same(before, Launcher(session));
        Assert.Equal(BoostType.None, before.CarriedBoost);
        Assert.Equal(BoostType.None, session.Controller!.boostType);
        Assert.Equal(0, Stock(BoostType.ThunderVBallBoost));
    }

    [Fact]
    public void Two_extra_moves_boosters_add_ten_moves_and_leave_the_launcher_and_the_next_shot_alone()
    {
        using var session = Start(("FiveBallsBoost", 2));
        // The limit is held in two counters, the one shown and the one bubbles are issued from.
        // Both are copied first because the presses change them in place. Each press adds 5 to
        // both, so two presses give 10.
        double moves = LevelData.LimitAmountDisplay, supply = LevelData.LimitAmount;
        var before = Launcher(session);

        Assert.True(session.PressBoosterButton(BoostType.FiveBallsBoost));
        Assert.True(session.PressBoosterButton(BoostType.FiveBallsBoost));

        Assert.Equal(moves + 10, LevelData.LimitAmountDisplay);
        Assert.Equal(supply + 10, LevelData.LimitAmount);
        Assert.Same(before, Launcher(session));
        Assert.Equal(BoostType.None, before.CarriedBoost);
        Assert.Equal(0, Stock(BoostType.FiveBallsBoost));
        // Nothing is left pending: the next shot is an ordinary one.
        Assert.Equal(BoostType.None, session.Controller!.boostType);
    }

    [Fact]
    public void A_booster_pressed_while_the_next_bubble_hops_in_is_not_spent()
    {
        using var session = Start(("ColorBallBoost", 1));
        // A shot is a press held at the aim point for HoldFrames frames and then released at the
        // same point, which lets the game see the aim before the release.
        var aim = session.AimPointOf(ShotToken.AtAngle(90));
        session.Host.PointerDown(aim);
        for (int i = 0; i < GameSession.HoldFrames; i++) session.Frame();
        session.Host.PointerUp(aim);
        // The shot is out; the next bubble is on its way into the launcher.
        for (int i = 0; i < 12; i++) session.Frame();
        var waiting = session.LauncherBubble?.GetComponent<ball>();
        // Guards the timing of the test: a bubble counts as ready only when it exists and has both
        // newBall and ballShoot set. If the hop took fewer than 12 frames, this would fail here
        // rather than at the press below.
        Assert.True(waiting == null || !waiting.newBall || !waiting.ballShoot, "the launcher holds no bubble ready yet");

        Assert.False(session.PressBoosterButton(BoostType.ColorBallBoost));
        Assert.Equal(1, Stock(BoostType.ColorBallBoost));
    }

    [Fact]
    public void A_plain_bubble_fired_after_the_booster_bubble_was_swapped_away_flies_as_an_ordinary_shot()
    {
        using var session = Start(("ColorBallBoost", 1));
        Assert.True(session.PressBoosterButton(BoostType.ColorBallBoost));
        // The reference is taken before the swap, so the bubble can be followed into the next slot
        // and checked again after the other one has flown.
        var rainbow = Launcher(session);
        session.Play(ShotToken.SwapSwitch, 30f);
        Assert.Same(rainbow, session.NextBubble!.GetComponent<ball>());

        var plain = Launcher(session);
        var aim = session.AimPointOf(ShotToken.AtAngle(90));
        session.Host.PointerDown(aim);
        for (int i = 0; i < GameSession.HoldFrames; i++) session.Frame();
        session.Host.PointerUp(aim);
        // Stops as soon as the bubble has its target, with 60 frames as the upper bound, so a shot
        // that does not leave fails the assertion below instead of looping for ever.
        for (int i = 0; i < 60 && !plain.setTarget; i++) session.Frame();
        Assert.True(plain.setTarget, "the plain bubble flies");

        // The pending booster has to be gone from the controller while the swapped bubble still
        // carries its own; otherwise the plain shot would be handled as a booster shot.
        Assert.Equal(BoostType.None, session.Controller!.boostType);
        Assert.Equal(BoostType.ColorBallBoost, rainbow.CarriedBoost);
    }

    /// <summary>
    /// The booster buttons stand where no aim is taken: a press at any angle the shooter can take,
    /// at the distance the headless aim uses, is off the interface, so it aims rather than pressing a button.
    /// </summary>
    [Fact]
    public void No_aim_at_any_angle_lands_on_a_booster_button()
    {
        using var session = Start();
        Assert.NotNull(session.BoosterButtonOf(BoostType.ColorBallBoost));
        // Gathers the failing angles instead of stopping at the first, so a failure lists them
        // all. The loop tries 69 angles, and steps of 2.5 are exact in a double, so 175 itself is
        // reached.
        var over = new List<double>();
        for (double angle = 5; angle <= 175; angle += 2.5)
        {
            session.Host.PointerDown(session.AimPointOf(ShotToken.AtAngle(angle)));
            session.Frame();
            if (Poplar.Game.Aim.InputWrapper.IsCursorOverUI(session.Runtime)) over.Add(angle);
            // The release gets a frame of its own, so the next angle begins as a new press and not
            // as a drag of the last one.
            session.Host.PointerUp();
            session.Frame();
        }
        Assert.Empty(over);
    }

    [Fact]
    public void The_colour_refresh_leaves_a_booster_bubble_as_it_is()
    {
        using var session = Start(("ThunderHBallBoost", 1));
        Assert.True(session.PressBoosterButton(BoostType.ThunderHBallBoost));
        var shot = Launcher(session);
        var look = shot.Appearance!;
        // Its colour is no longer in play.
        mainscript.colorsDict.Clear();
        // Leaves one colour in play that differs from the bubble's own: green if the bubble is
        // blue, blue otherwise. An ordinary launcher bubble would be recoloured in this situation.
        mainscript.colorsDict[0] = look.mainColor == BallColor.blue ? BallColor.green : BallColor.blue;

        session.Controller!.SetColorsForNewBall();

        Assert.Equal(BoostType.ThunderHBallBoost, shot.CarriedBoost);
        Assert.Equal(ball.LooseTag, shot.SceneObject.Tag);
    }
}
