/*
 * Checks how the bubble registry sizes, numbers, lists and destroys bubbles. Each test starts an
 * empty level and then works on the static BallMeshRegister.instance, which start-up has already
 * used to fill the launcher cells. Scales follow from the screen's shape and width, while the
 * names come from a running counter that Reset sets back. Destroyed bubbles are checked after a
 * host step, when they compare equal to null.
 */
using System.Numerics;
using Poplar.Game.Board;

namespace Poplar.Game.Tests.Board;

public sealed class BubbleRegistryTests
{
    /// <summary>
    /// The widths 1499 and 1500 stand on either side of the switch from the 0.1 margin to 0.12.
    /// </summary>
    [Theory]
    // screen width and height in pixels, the margin added to the base scale
    [InlineData(1440, 2560, 0.1f)]
    [InlineData(1499, 2665, 0.1f)]
    [InlineData(1500, 2667, 0.12f)]
    [InlineData(540, 960, 0.1f)]
    public void Bubbles_are_sized_to_a_cell_with_a_larger_margin_on_wide_screens(int width, int height, float margin)
    {
        using var f = new BoardFixture(width, height);
        f.Start(1, BoardFixture.EmptyLevel());
        var registry = BallMeshRegister.instance!;
        // Half the visible width in world units. For 1440 × 2560 it is 2.8125, so a twelfth of the
        // full width is 0.46875 and the bubble's scale comes to 0.47875.
        float x = 5f * width / height; // the scene's camera: orthographic size 5

        var b = registry.GetBall();

        float expected = x * 2f / 12f + margin - 0.09f; // the bubble picture is one unit wide
        Assert.Equal(x * 2f / 12f, registry.originScale, 4);
        Assert.Equal(expected, registry.scaleBall, 4);
        Assert.Equal(expected, b.Transform.LocalScale.X, 4);
        Assert.Equal(b.Transform.LocalScale.X, b.Transform.LocalScale.Y);
        // The search radius is the scale plus 0.05, held to at most 0.8; the 1440 × 2560 case
        // gives 0.52875.
        Assert.Equal(MathF.Min(expected + 0.05f, 0.8f), registry.radiusSearch, 4);
        Assert.Equal(width, registry.screenWidth);
        Assert.Equal(0.05f, registry.increaseRadius);
    }

    // The launcher cells take bubbles from the registry too, so these cases look only at the
    // bubbles they ask for themselves.
    [Fact]
    public void Bubbles_are_numbered_on_from_the_last_one_and_the_reset_starts_again_at_ball_1()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var registry = BallMeshRegister.instance!;
        // Read after the start, because the launcher cells have already used up some numbers.
        int before = registry.currentBall;

        var made = Enumerable.Range(0, 3).Select(_ => registry.GetBall()).ToList();
        Assert.Equal(new[] { $"ball_{before + 1}", $"ball_{before + 2}", $"ball_{before + 3}" }, made.Select(b => b.Name));
        Assert.All(made, b => Assert.Contains(b, registry.CreatedBalls));

        // Copied first, because Reset empties the registry's own list and the old bubbles must
        // still be checked afterwards.
        var kept = registry.CreatedBalls.ToList();
        registry.Reset();
        Assert.Empty(registry.CreatedBalls);
        Assert.False(BallMeshRegister.isFirstScale);
        Assert.Equal("ball_1", registry.GetBall().Name);
        f.Host.Step();
        Assert.All(kept, b => Assert.True(b == null));
    }

    [Fact]
    public void A_new_bubbles_circle_stays_out_of_the_physics_world_until_it_is_switched_on()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var physics = f.Host.Runtime.Physics;
        var b = BallMeshRegister.instance!.GetBall();
        b.Transform.Position = new Vector3(0.3f, -1.2f, 0f);
        var circle = b.GetComponent<Poplar.Engine.Physics.CircleCollider2D>()!;
        // The same point the bubble was moved to, so the tiny query circle lies inside the
        // bubble's circle and only its enabled state decides whether it is found.
        var at = new Vector2(0.3f, -1.2f);
        int ballLayer = Poplar.Engine.Scene.Layers.Mask(Poplar.Engine.Scene.Layers.Ball);

        Assert.False(circle.Enabled);
        Assert.DoesNotContain(circle, physics.OverlapCircleAll(at, 0.01f, ballLayer));

        // As when the bubble is fired: the circle bounces off the walls from then on.
        circle.Enabled = true;
        Assert.Contains(circle, physics.OverlapCircleAll(at, 0.01f, ballLayer));
        circle.Enabled = false;
        Assert.DoesNotContain(circle, physics.OverlapCircleAll(at, 0.01f, ballLayer));
    }

    [Fact]
    public void Destroying_a_bubble_through_the_registry_takes_it_off_the_list()
    {
        using var f = new BoardFixture();
        f.Start(1, BoardFixture.EmptyLevel());
        var registry = BallMeshRegister.instance!;
        var a = registry.GetBall();
        var b = registry.GetBall();

        registry.DestroyBall(a);
        f.Host.Step();

        // Compared by reference, because a destroyed bubble counts as equal to null and an
        // ordinary comparison could be misled by that.
        Assert.DoesNotContain(registry.CreatedBalls, x => ReferenceEquals(x, a));
        Assert.Contains(b, registry.CreatedBalls);
        Assert.True(a == null);
    }
}
