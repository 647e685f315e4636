/*
 * Follows a player's gestures from press to launch: firing by release, dragging over the
 * interface, swapping the two bubbles by the switch or the Tab key, and aiming by keyboard. Each
 * test builds an AimScene, sends input through its Host and compares launches, the bubbles in the
 * two cells and the aiming flag. A shot and a swap both take time to finish, so the tests let the
 * scene settle or run before judging the outcome, or act in between on purpose to show that such
 * input is dropped. Game states are set directly on GamePlay to find which of them accept a
 * release or a swap.
 */
using System.Numerics;
using Poplar.Engine.Input;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Aim;

public sealed class ShootingGestureTests
{
    private static readonly Vector3 UpTheBoard = new(0.5f, 1f, 0f);

    [Fact]
    public void Release_on_the_playfield_fires_the_launcher_bubble_and_ends_aiming()
    {
        using var s = new AimScene();
        // Taken before the release, because after the shot the launcher is refilled and Ready no
        // longer means this bubble.
        var fired = s.Ready!;
        s.Host.PointerDown(UpTheBoard);
        s.Host.Step(3);
        Assert.True(ShootFx.instance!.ReadyShoot);
        Assert.Contains(DrawLine.Instance!.pointers, d => AimRig.Shown(d));

        s.Host.PointerUp(UpTheBoard);
        s.Host.Step();
        // One frame is enough to end aiming, while the launch itself is only looked for after
        // settling.
        Assert.False(ShootFx.instance.ReadyShoot);
        s.Settle();
        Assert.Equal(1, s.Launches);
        Assert.True(fired.launched);
    }

    [Fact]
    public void Tap_on_an_interface_button_fires_nothing_and_does_not_aim()
    {
        using var s = new AimScene();
        // The button sits on the very point the other tests fire from, so only its presence can
        // stop the shot.
        var button = s.InterfaceButton(UpTheBoard);
        s.Host.Tap(s.WorldOf(button));
        s.Settle();
        Assert.Equal(0, s.Launches);
        Assert.False(ShootFx.instance!.ReadyShoot);
        Assert.NotNull(s.Ready);
    }

    [Fact]
    public void Drag_onto_the_interface_and_release_there_fires_nothing_dragging_back_off_fires_again()
    {
        using var s = new AimScene();
        // Placed well away from the aiming point, so that moving back there really leaves the
        // button.
        var button = s.InterfaceButton(new Vector3(-1.5f, 0f, 0f));
        s.Host.PointerDown(UpTheBoard);
        s.Host.Step(2);
        s.Host.PointerAt(s.WorldOf(button));
        s.Host.Step(2);
        s.Host.PointerUp();
        s.Host.Step();
        s.Settle();
        Assert.Equal(0, s.Launches);
        // The release over the interface does not end the aiming state: the dots stay shown.
        Assert.True(ShootFx.instance!.ReadyShoot);

        // Same path over the button, but the release comes after leaving it: where the pointer is
        // let go decides, not where it has been.
        s.Host.PointerDown(UpTheBoard);
        s.Host.Step(2);
        s.Host.PointerAt(s.WorldOf(button));
        s.Host.Step(2);
        s.Host.PointerAt(UpTheBoard);
        s.Host.Step(2);
        s.Host.PointerUp();
        s.Host.Step();
        s.Settle();
        Assert.Equal(1, s.Launches);
    }

    [Fact]
    public void Tapping_the_switch_swaps_the_two_bubbles_and_fires_nothing()
    {
        using var s = new AimScene();
        var current = s.LauncherBubble!;
        var next = s.NextBubble!;
        var moves = Poplar.Game.Level.LevelData.LimitAmountDisplay;
        var change = s.Canvas.Transform.Find(Poplar.Game.Aim.Button.SwitchName)!.SceneObject;

        s.Host.Tap(s.WorldOf(change));
        // The cells trade bubbles within the tap itself, while the bubbles take some of the next
        // 0.4 s to travel. Ownership is therefore checked at once and positions only after the
        // run.
        Assert.Same(next, s.LauncherBubble);
        Assert.Same(current, s.NextBubble);
        s.Host.RunFor(0.4f);
        Assert.Equal(0, s.Launches);
        Assert.False(Poplar.Game.Aim.Button.OverSwitch);
        Assert.Equal(moves, Poplar.Game.Level.LevelData.LimitAmountDisplay);
        // Exact equality: the moves must end on the cells themselves, not merely close to them.
        Assert.Equal(s.LauncherCell.Transform.Position, next.Transform.Position);
        Assert.Equal(s.NextCell.Transform.Position, current.Transform.Position);
        Assert.NotNull(s.Ready);

        // A second swap after both moves ended restores the first order.
        s.Host.Tap(s.WorldOf(change));
        s.Host.RunFor(0.4f);
        Assert.Same(current, s.LauncherBubble);
        Assert.Same(next, s.NextBubble);
        Assert.Equal(0, s.Launches);
    }

    [Fact]
    public void Release_during_the_swap_move_is_lost()
    {
        using var s = new AimScene();
        var change = s.Canvas.Transform.Find(Poplar.Game.Aim.Button.SwitchName)!.SceneObject;
        s.Host.Tap(s.WorldOf(change));
        // Comes straight after the swap, with no wait for the move to end. The count is still zero
        // half a second later, so the release was dropped and not kept for when the bubble
        // arrives.
        s.Host.Tap(UpTheBoard);
        s.Host.RunFor(0.5f);
        Assert.Equal(0, s.Launches);
        // Once the bubble has arrived it fires.
        s.Host.Tap(UpTheBoard);
        s.Settle();
        Assert.Equal(1, s.Launches);
    }

    [Fact]
    public void Release_while_the_next_bubble_hops_into_the_launcher_is_lost()
    {
        using var s = new AimScene();
        s.Host.Tap(UpTheBoard);
        // Waiting for the launch first means that the bubble found in the launcher by the next
        // wait cannot be the first shot still standing there.
        Assert.True(s.Host.RunUntil(() => s.Launches == 1, 1f));
        // The next bubble is on its way into the launcher: it is not ready yet.
        Assert.True(s.Host.RunUntil(() => s.LauncherBubble != null && s.Ready == null, 1f));
        s.Host.Tap(UpTheBoard);
        s.Host.RunFor(0.3f);
        Assert.Equal(1, s.Launches);
    }

    /// <summary>
    /// Takes its cases from the button's own list, so a window path added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Windows => new(Poplar.Game.Aim.Button.WindowPaths);

    [Theory]
    [MemberData(nameof(Windows))]
    public void Swap_is_refused_while_a_menu_window_is_open(string path)
    {
        using var s = new AimScene();
        OpenWindow(s, path);
        var current = s.LauncherBubble;
        var change = s.Canvas.Transform.Find(Poplar.Game.Aim.Button.SwitchName)!.SceneObject;
        Assert.True(change.GetComponent<Poplar.Game.Aim.Button>()!.IsAnyWindowOpen());
        // Calls the button directly instead of tapping it, so the refusal must come from the
        // button's own check and not from a window lying over it.
        change.GetComponent<Poplar.Game.Aim.Button>()!.Pressed();
        Assert.Same(current, s.LauncherBubble);
    }

    /// <summary>
    /// WaitForTarget2 refuses the swap although a release still fires in it, so the two rules must
    /// not be merged into one.
    /// </summary>
    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.WaitForTarget2)]
    [InlineData(GameState.Tutorial)]
    [InlineData(GameState.WaitForPopup)]
    public void Swap_is_refused_outside_play(GameState state)
    {
        using var s = new AimScene();
        GamePlay.Instance!.gameStatus = state;
        var current = s.LauncherBubble;
        s.Canvas.Transform.Find(Poplar.Game.Aim.Button.SwitchName)!.SceneObject.GetComponent<Poplar.Game.Aim.Button>()!.Pressed();
        Assert.Same(current, s.LauncherBubble);
        // A refused press leaves the flag set right after the call, whereas it is clear 0.4 s
        // after a swap that went through.
        Assert.True(Poplar.Game.Aim.Button.OverSwitch);
    }

    [Theory]
    [InlineData(GameState.WaitForTarget2, 1)]
    [InlineData(GameState.Pause, 0)]
    [InlineData(GameState.Tutorial, 0)]
    [InlineData(GameState.BlockedGame, 0)]
    public void Release_fires_only_while_playing_or_waiting_for_the_target(GameState state, int launches)
    {
        using var s = new AimScene();
        GamePlay.Instance!.gameStatus = state;
        s.Host.Tap(UpTheBoard);
        s.Settle();
        Assert.Equal(launches, s.Launches);
    }

    [Fact]
    public void Keyboard_turns_the_aim_fires_with_space_and_swaps_with_tab()
    {
        using var s = new AimScene();
        var current = s.LauncherBubble!;
        var next = s.NextBubble!;
        s.Host.KeyDown(Key.Tab);
        s.Host.Step();
        s.Host.KeyUp(Key.Tab);
        s.Host.RunFor(0.4f);
        Assert.Same(next, s.LauncherBubble);
        Assert.Same(current, s.NextBubble);
        Assert.Equal(0, s.Launches);

        var line = DrawLine.Instance!;
        // Right turns the aim clockwise, so the angle falls from 90° by 60 × 0.5 = 30 to about
        // 60°. The 5° allowed either way equals some 0.08 s of turning, room for a few frames more
        // or less.
        s.Host.KeyDown(Key.Right);
        s.Host.RunFor(0.5f);
        s.Host.KeyUp(Key.Right);
        s.Host.Step();
        Assert.True(ShootFx.instance!.ReadyShoot);
        // Measured from the aim line's own position, as the angle is that of the line and not of
        // the mouse point in the world.
        var aim = line.MousePoint!.Position - line.Transform.Position;
        float degrees = MathF.Atan2(aim.Y, aim.X) * 180f / MathF.PI;
        Assert.InRange(degrees, 55f, 65f); // half a second at 60° a second from straight up
        Assert.Contains(line.pointers, d => AimRig.Shown(d));

        s.Host.KeyDown(Key.Space);
        s.Host.Step();
        s.Host.KeyUp(Key.Space);
        s.Settle();
        Assert.Equal(1, s.Launches);
        Assert.False(ShootFx.instance.ReadyShoot);
    }

    /// <summary>
    /// Makes sure every step of a slash-separated path exists below the canvas and is active. A
    /// child already there is reused and a missing one is created under the step before it: "A/B"
    /// gives A under the canvas and B under A. Each level is switched on, not only the last, so no
    /// step of the path stays inactive.
    /// </summary>
    private static void OpenWindow(AimScene s, string path)
    {
        var parent = s.Canvas.Transform;
        foreach (var part in path.Split('/'))
        {
            var child = parent.Find(part);
            if (child == null)
            {
                var o = s.Host.Runtime.CreateObject(part, parent);
                child = o.Transform;
            }
            child.SceneObject.SetActive(true);
            parent = child;
        }
    }
}
