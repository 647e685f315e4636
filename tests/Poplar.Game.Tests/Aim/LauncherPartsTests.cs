/*
 * Checks the parts around the launcher: the turn of the shooter's head, the lowest angle of the
 * aim point, and the catapult that fires the current bubble. The two angle tests call static
 * methods with plain vectors and need no host. The catapult tests each build their own small rig,
 * tap the pointer through its headless host and read back the launch count, the control lock and
 * the bubble's flags.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Bubble;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Aim;

public sealed class LauncherPartsTests
{
    /// <summary>
    /// Zero is straight up and a pointer to the right gives a negative angle. At (50, 0.1) the
    /// direction is almost -90°, so the result stops at -65; a limit is compared exactly, other
    /// angles to the nearest degree.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(50f, 0.1f, -65f)]
    [InlineData(-50f, 0.1f, 65f)]
    [InlineData(1f, 1f, -45f)]
    public void Head_turns_toward_the_pointer_within_its_limits(float dx, float dy, float expected)
    {
        var head = new Vector3(0f, -4f, 0f);
        // The pointer lies in the camera plane, ten units in front of the head.
        var pointer = new Vector3(dx, -4f + dy, -10f);
        float angle = ShootFx.HeadAngle(head, pointer);
        if (expected is 65f or -65f) Assert.Equal(expected, angle);
        else Assert.Equal(expected, angle, 0);
    }

    /// <summary>
    /// Turning the point up keeps its distance from the origin: (3, 0) becomes 3·cos 8° = 2.971 and
    /// 3·sin 8° = 0.418.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)] // 45°: left as it is
    [InlineData(3f, 0f, 2.971f, 0.418f)] // horizontal: turned up to 8°
    [InlineData(-3f, -1f, -3.132f, 0.440f)] // below the horizontal on the left: 172°
    [InlineData(0f, -2f, 1.981f, 0.278f)] // straight down counts as the right side
    public void Aim_point_is_never_below_the_minimum_angle(float px, float py, float ex, float ey)
    {
        var at = AimPoint.LimitAim(Vector2.Zero, new Vector2(px, py), 8f);
        Assert.Equal(ex, at.X, 2);
        Assert.Equal(ey, at.Y, 2);
    }

    private sealed class CatapultRig : IDisposable
    {
        public readonly Poplar.Engine.Hosting.HeadlessHost Host;
        public readonly Catapult Holder;
        public int Launches;
        public readonly ball Current;

        public CatapultRig()
        {
            Host = new Poplar.Engine.Hosting.HeadlessHost(2);
            var camera = Host.Runtime.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Camera>();
            var o = Host.Runtime.CreateObject("Catapult");
            o.Transform.Position = new Vector3(0f, -4f, 0f);
            // Kept off until the first position and the current bubble are set, so the catapult
            // starts with both in place.
            o.SetActive(false);
            Holder = o.AddComponent<Catapult>();
            var first = Host.Runtime.CreateObject("first");
            first.Transform.Position = new Vector3(0f, -3.5f, 0f);
            Holder.catapultFirst = first.Transform;
            var bubble = Host.Runtime.CreateObject("ball_1");
            Current = bubble.AddComponent<ball>();
            Current.Enabled = false;
            Holder.currentBall = bubble;
            o.SetActive(true);
            ball.onBallLaunched += () => Launches++;
        }

        public void Dispose()
        {
            Host.Dispose();
        }
    }

    /// <summary>
    /// Distances are from the catapult at (0, -4). A release that fires must also set the control
    /// lock and the bubble's target flag; an ignored one must leave both clear.
    /// </summary>
    [Theory]
    [InlineData(0.59f, 0)]
    [InlineData(0.3f, 0)]
    [InlineData(0.65f, 1)]
    public void Catapult_ignores_releases_within_its_dead_zone(float distance, int launches)
    {
        using var rig = new CatapultRig();
        rig.Host.Tap(new Vector3(distance, -4f, 0f));
        Assert.Equal(launches, rig.Launches);
        Assert.Equal(launches == 1, mainscript.StopControl);
        Assert.Equal(launches == 1, rig.Current.setTarget);
    }

    [Fact]
    public void Catapult_ignores_a_second_release_while_the_control_lock_is_set()
    {
        using var rig = new CatapultRig();
        // Four units away, far outside the dead zone, so only the lock can stop the second tap.
        rig.Host.Tap(new Vector3(0f, 0f, 0f));
        rig.Host.Tap(new Vector3(0f, 0f, 0f));
        Assert.Equal(1, rig.Launches);
    }

    [Fact]
    public void Catapult_places_its_bubbles_and_marks_only_the_current_one_ready()
    {
        using var rig = new CatapultRig();
        Assert.True(rig.Current.newBall);
        Assert.Equal(new Vector3(0f, -3.5f, 0f), rig.Current.Transform.Position);
        var other = rig.Host.Runtime.CreateObject("ball_2").AddComponent<ball>();
        other.Enabled = false;
        // No frame runs before the checks: the assignment itself must move the ready mark from the
        // old bubble to the new one.
        rig.Holder.currentBall = other.SceneObject;
        Assert.False(rig.Current.newBall);
        Assert.True(other.newBall);
    }
}
