using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;

namespace Poplar.Game.Tests.Aim;

/// <summary>
/// The look-ahead's fan of shapes filed by direction from the launcher: for every direction it must
/// offer each shape a line cast that way meets, no farther than the cast meets it.
/// </summary>
public sealed class RayFanTests
{
    [Fact]
    public void Every_shape_a_cast_meets_is_offered_for_its_direction_no_farther_than_it_is_met()
    {
        using var rig = new AimRig();
        var origin = AimRig.LauncherAt.XY();
        rig.Wall("RightBorder", 3f);
        rig.Wall("LeftBorder", -3f);
        // Bubbles near and far, small and large, all round the launcher; one holding the launcher's point.
        for (int i = 0; i < 40; i++)
        {
            float angle = i * 0.37f, distance = 0.6f + i * 0.23f;
            rig.Bubble(origin + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), searchRadius: 0.05f + 0.01f * (i % 7));
        }
        rig.Bubble(origin + new Vector2(0.1f, 0.05f));
        var turned = rig.Runtime.CreateObject("turned");
        turned.Layer = Layers.Border;
        turned.Transform.Position = new Vector3(origin + new Vector2(-1.5f, 2f), 0f);
        turned.Transform.LocalRotation = MathX.FromZ(30f);
        turned.AddComponent<BoxCollider2D>().Size = new Vector2(1.2f, 0.1f);

        int mask = Layers.DefaultQueryMask & ((1 << Layers.Border) | (1 << Layers.Ball));
        var fan = new RayFan();
        fan.Build(rig.Runtime, origin, DrawLine.ProbeLength, mask);
        int met = 0;
        for (int step = 0; step < 3600; step++)
        {
            float a = step * MathF.PI / 1800f;
            var to = origin + DrawLine.ProbeLength * new Vector2(MathF.Cos(a), MathF.Sin(a));
            var along = to - origin;
            var offered = fan.Along(along / along.Length(), out var near);
            foreach (var hit in rig.Runtime.Physics.LinecastAll(origin, to, mask))
            {
                met++;
                if (fan.Everywhere.Contains(hit.Collider!)) continue;
                int at = offered.IndexOf(hit.Collider);
                Assert.True(at >= 0, $"{hit.Collider!.Name} is met at {step / 10f}° but not offered");
                Assert.True(near[at] <= hit.Distance, $"{hit.Collider!.Name} is offered at {near[at]} but met at {hit.Distance}");
            }
        }
        Assert.True(met > 3600, "the casts met too little to tell");
    }
}
