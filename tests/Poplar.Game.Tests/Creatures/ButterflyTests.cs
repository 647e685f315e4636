/*
 * Checks where a butterfly enters, how it crosses the playfield and leaves it, and which bubbles
 * catch it. AddButterfly builds one on a CreatureStage; the tests then advance the headless host
 * and read the butterfly's position and whether it is still alive. Two of the tests set the
 * controller's isPaused, so that the butterfly keeps to its starting point while time passes.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;

namespace Poplar.Game.Tests.Creatures;

public sealed class ButterflyTests
{
    private static butterfly AddButterfly(CreatureStage stage, int revert)
    {
        var o = stage.Runtime.CreateObject("butterfly");
        // Kept inactive until revertButterFly is set, so that the butterfly picks its side from
        // the given value.
        o.SetActive(false);
        var shape = o.AddComponent<CircleCollider2D>();
        shape.IsTrigger = true;
        shape.Radius = 0.3f;
        var b = o.AddComponent<butterfly>();
        b.revertButterFly = revert;
        o.SetActive(true);
        return b;
    }

    [Theory]
    [InlineData(1, -1f)]
    [InlineData(-1, 1f)]
    public void A_butterfly_crosses_from_its_side_and_is_removed_past_the_edge(int revert, float direction)
    {
        using var stage = new CreatureStage();
        var b = AddButterfly(stage, revert);
        stage.Host.Step();
        var start = b.Transform.Position;
        // Revert 1 comes with direction -1: the start is x = 3 and the flight goes toward -x.
        // Revert -1 mirrors both.
        Assert.Equal(-3f * direction, start.X, 3);
        Assert.Equal(-20f, start.Z);
        Assert.InRange(start.Y, -2f, 4f);
        Assert.Equal(MathF.Round(start.Y), start.Y);
        Assert.Equal(direction > 0, b.Transform.LocalScale.X < 0); // mirrored when flying to the right

        stage.Host.RunFor(0.2f);
        Assert.True(b.SceneObject.IsAlive);
        // Multiplying by the direction makes progress positive on both sides: from x = 3, it must
        // be left of 2.5 after 0.2 s.
        Assert.True((b.Transform.Position.X - start.X) * direction > 0.5f);
        Assert.Equal(start.Y, b.Transform.Position.Y, 3);

        Assert.True(stage.Host.RunUntil(() => !b.SceneObject.IsAlive, timeout: 1f));
    }

    [Fact]
    public void A_paused_butterfly_stays_where_it_starts()
    {
        using var stage = new CreatureStage();
        stage.Controller.isPaused = true;
        var b = AddButterfly(stage, 1);
        stage.Host.RunFor(1f);
        Assert.True(b.SceneObject.IsAlive);
        Assert.Equal(3f, b.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false, true)]  // a bubble resting in the board: no shot target
    [InlineData(true, false)]  // a bubble in flight
    public void Only_a_bubble_in_flight_catches_a_butterfly(bool inFlight, bool survives)
    {
        using var stage = new CreatureStage();
        stage.Controller.isPaused = true; // keep it still where the bubble touches it
        var b = AddButterfly(stage, 1);
        stage.Host.Step();
        var bubble = stage.AddBubble(new Vector3(0f, 3f, 0f), name: "ball_12", tag: "red", kinematic: true);
        bubble.GetComponent<ball>()!.setTarget = inFlight;

        // Only x and y are matched. The bubble stays at z = 0 while the butterfly is at z = -20,
        // so depth plays no part in the catch.
        bubble.Transform.Position = b.Transform.Position with { Z = 0f };
        stage.Host.Step(3);

        Assert.Equal(survives, b.SceneObject.IsAlive);
    }
}
