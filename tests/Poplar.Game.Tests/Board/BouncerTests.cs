using System.Numerics;
using System.Reflection;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Tests.Bubbles;

namespace Poplar.Game.Tests.Board;

public sealed class BouncerTests
{
    /// <summary>A bubble hopping to the launcher: switched off before it lands or not, and whether it is then ready to fire.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_hop_ends_in_the_launcher_cell_with_a_bubble_ready_to_fire_unless_it_was_switched_off(bool switchedOff, bool ready)
    {
        using var scene = BubbleScene.Vertical("1 2 1 2");
        var b = BallMeshRegister.instance!.GetBall();
        var hop = b.GetComponent<bouncer>()!;
        var target = new Vector3(0.5f, -3f, 0f);
        b.newBall = false;

        hop.bounceToCatapult(target);
        scene.Host.RunFor(bouncer.HopSeconds / 2);
        Assert.True(hop.moving);
        Assert.False(b.newBall);
        if (switchedOff) b.SceneObject.SetActive(false);
        scene.Host.RunFor(bouncer.HopSeconds);
        if (switchedOff) b.SceneObject.SetActive(true);

        Assert.Equal(ready, b.newBall);
        if (ready) Assert.False(hop.moving);
    }

    [Fact]
    public void Of_a_bubbles_components_only_its_bouncer_has_the_ready_to_fire_step()
    {
        // The hop tells its own bouncer directly, as the "newBall" message would reach no other.
        using var scene = BubbleScene.Vertical("1 2 1 2");
        var b = BallMeshRegister.instance!.GetBall();
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var receivers = b.SceneObject.Components
            .Where(c => c.GetType().GetMethods(Any).Any(m => m.Name == nameof(bouncer.newBall)))
            .Select(c => c.GetType())
            .ToArray();

        Assert.Equal([typeof(bouncer)], receivers);
    }
}
