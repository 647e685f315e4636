using Poplar.Game.Bubble;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Sim;

/// <summary>
/// The settle test names what keeps the board from resting: the first bubble under way in hierarchy
/// order, with popped and stuck bubbles and bubbles on inactive objects left out. It looks at every
/// bubble each frame and walks the hierarchy only when it must; its answer is held here to a plain
/// walk over the hierarchy.
/// </summary>
public sealed class SettleDetectorTests
{
    /// <summary>What a test does to one board bubble, picked by its place among the board bubbles.</summary>
    public enum Make { Falling, InFlight, Landing, FallingPopped, FallingStuck, FallingInactive, FallingOffScreen }

    public static TheoryData<string, (int Bubble, Make Make)[], int[]> Cases => new()
    {
        { "one falling", [(3, Make.Falling)], [] },
        { "two falling, the later one moved first", [(2, Make.Falling), (6, Make.Falling)], [6] },
        { "falling before one in flight", [(1, Make.Falling), (4, Make.InFlight)], [] },
        { "in flight moved before one falling", [(1, Make.Falling), (4, Make.InFlight)], [4] },
        { "landing among falling ones", [(2, Make.Falling), (5, Make.Landing), (7, Make.Falling)], [5] },
        { "popped, stuck and inactive ones do not count", [(1, Make.FallingPopped), (2, Make.FallingStuck), (3, Make.FallingInactive), (8, Make.InFlight)], [3, 2, 1] },
        { "a bubble fallen off the screen does not count", [(2, Make.FallingOffScreen)], [] },
        { "only off-screen and popped ones", [(2, Make.FallingOffScreen), (4, Make.FallingPopped)], [4] },
    };

    /// <summary>The first bubble under way by a walk over the hierarchy, as the settle test is meant to find it.</summary>
    private static (ball? Bubble, string? Reason) ByWalk(GameSession session, SettleDetector settle)
    {
        foreach (var b in session.Runtime.Objects.FindAll<ball>())
        {
            if (b.destroyed || settle.Stuck.Contains(b)) continue;
            if (b.setTarget) return (b, SettleDetector.InFlight);
            if (b.findMesh || b.stopedBall) return (b, SettleDetector.Landing);
            if (b.falling && b.SceneObject.IsAlive && b.Transform.Position.Y > SettleDetector.OffScreenY) return (b, SettleDetector.Falling);
        }
        return (null, null);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_bubble_under_way_in_hierarchy_order_is_named(string name, (int Bubble, Make Make)[] made, int[] movedFirst)
    {
        using var session = GameSession.Start(1, null, 1, null);
        var settle = new SettleDetector();
        // The first look only notes where the board stands.
        settle.Pending(session);
        Assert.Null(settle.Pending(session));
        var board = session.Board().Select(b => b.Object.GetComponent<ball>()!).ToList();
        foreach (var (index, make) in made)
        {
            var b = board[index];
            switch (make)
            {
                case Make.InFlight: b.setTarget = true; break;
                case Make.Landing: b.findMesh = true; break;
                default: b.falling = true; break;
            }
            if (make == Make.FallingPopped) b.destroyed = true;
            if (make == Make.FallingStuck) settle.Stuck.Add(b);
            if (make == Make.FallingInactive) b.SceneObject.SetActive(false);
            if (make == Make.FallingOffScreen) b.Transform.Position = new System.Numerics.Vector3(0f, SettleDetector.OffScreenY - 1f, 0f);
        }
        foreach (int index in movedFirst) board[index].Transform.SetAsFirstSibling();

        var (expected, reason) = ByWalk(session, settle);
        var pending = settle.Pending(session);
        if (reason is null) Assert.True(pending is not (SettleDetector.InFlight or SettleDetector.Landing or SettleDetector.Falling), $"{name}: {pending}");
        else Assert.Equal(reason, pending);
        Assert.Same(expected, settle.Culprit);
    }
}
