using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Bubble;
using Poplar.Game.Level;

namespace Poplar.Game.Tests.Aim;

/// <summary>
/// The look-ahead's map of the bubbles' probes: where it answers for a dot's probe, it must answer
/// what the probe's own query answers, over bubbles of every kind, the top and shapes that do not count.
/// </summary>
public sealed class ProbeFieldTests
{
    [Fact]
    public void First_dot_beyond_a_cleared_distance_is_the_first_slot_a_walk_along_the_part_finds()
    {
        static int Walk(float distance)
        {
            int i = 0;
            while (i / DrawLine.DotsPerUnit < distance) i++;
            return i;
        }
        var distances = new List<float> { 0f, -1f, float.NaN, 1e-7f };
        // Every slot's own distance and the floats on either side of it, and points in between.
        for (int slot = 0; slot <= 60; slot++)
        {
            float at = slot / DrawLine.DotsPerUnit;
            distances.Add(at);
            distances.Add(MathF.BitDecrement(at));
            distances.Add(MathF.BitIncrement(at));
            distances.Add(at + 0.1f);
        }
        foreach (float d in distances)
            Assert.True(Walk(d) == DrawLine.FirstDotBeyond(d), $"distance {d:R}: walk {Walk(d)}, found {DrawLine.FirstDotBeyond(d)}");
    }

    [Theory]
    [InlineData(ModeGame.Vertical)]
    [InlineData(ModeGame.Rounded)]
    public void Mapped_answer_is_the_probes_own_wherever_the_map_answers(ModeGame mode)
    {
        using var rig = new AimRig();
        LevelData.mode = mode;
        rig.Bar("TopBorder", -2.35f);
        // Overlapping search shapes of every kind, close enough that a probe often reports several.
        var kinds = new[] { BallColor.red, BallColor.water, BallColor.blue, BallColor.red, BallColor.green };
        for (int i = 0; i < 30; i++)
        {
            var b = rig.Bubble(new Vector2(-2f + 0.27f * (i % 15), -2.5f + 0.31f * (i / 15) + 0.05f * (i % 3)),
                kinds[i % kinds.Length], searchRadius: 0.08f + 0.03f * (i % 4), solid: i % 2 == 0);
            if (i % 7 == 3) b.destroyed = true;
            if (i == 11) rig.NextCell.busy = b.SceneObject;
        }
        var loose = rig.Runtime.CreateObject("loose search");
        loose.Layer = Layers.BallSearch;
        loose.Transform.Position = new Vector3(0.4f, -2.2f, 0f);
        loose.AddComponent<CircleCollider2D>().Radius = 0.3f;
        // A bubble just inside the map's reach, straight above the launcher.
        rig.Bubble(AimRig.LauncherAt.XY() + new Vector2(0.6f, ProbeField.Reach - 0.4f), searchRadius: 0.2f);
        rig.AimAt(new Vector2(0f, 0f));
        var probe = rig.Line.pointers[5]!.GetComponent<LinePoint>()!;

        var field = new ProbeField();
        field.Build(rig.Runtime, AimRig.LauncherAt.XY(), probe.radius);
        int touched = 0, stopped = 0, unknown = 0;
        for (float y = -3f; y <= 0f; y += 0.021f)
            for (float x = -2.6f; x <= 2.6f; x += 0.023f)
            {
                var at = new Vector2(x, y);
                bool? mapped = field.TouchesAt(at, probe);
                if (mapped is null) { unknown++; continue; }
                bool own = probe.Touches(at);
                Assert.True(own == mapped, $"at {at} the probe says {own}, the map {mapped}");
                if (own) touched++;
                else if (field.MayTouch(at)) stopped++;
            }
        // Within its reach the map answers for bubbles far from the launcher too; beyond it, it makes no promise.
        var origin = AimRig.LauncherAt.XY();
        var inside = origin + new Vector2(0.6f, ProbeField.Reach - 0.3f);
        var beyond = origin + new Vector2(0f, ProbeField.Reach + 0.05f);
        Assert.Equal(probe.Touches(inside), field.TouchesAt(inside, probe));
        Assert.Null(field.TouchesAt(beyond, probe));
        Assert.True(field.MayTouch(beyond));
        Assert.True(touched > 200, $"only {touched} points touched");
        Assert.True(stopped > 200, $"only {stopped} points near a shape did not touch");
        Assert.True(unknown < 10, $"{unknown} points were left to the probe");
    }

    [Fact]
    public void Points_nearer_than_the_clear_distance_of_their_direction_are_turned_down()
    {
        using var rig = new AimRig();
        LevelData.mode = ModeGame.Vertical;
        rig.Bar("TopBorder", -1.2f);
        var origin = AimRig.LauncherAt.XY();
        // A bubble on the launcher itself and one beside it, nearer than the distances asked about, and a few up the board.
        rig.Bubble(origin, searchRadius: 0.2f);
        rig.Bubble(origin + new Vector2(0.5f, 0.2f), searchRadius: 0.1f);
        for (int i = 0; i < 8; i++)
            rig.Bubble(new Vector2(-2f + 0.55f * i, -2.4f + 0.2f * (i % 3)), BallColor.red, searchRadius: 0.1f + 0.02f * i);
        rig.AimAt(new Vector2(0f, 0f));
        var probe = rig.Line.pointers[5]!.GetComponent<LinePoint>()!;
        const float from = 0.55f;
        var field = new ProbeField();
        var nearby = new List<Collider2D>(rig.Runtime.Physics.OverlapCircleAll(origin, ProbeField.GatherRadius(probe.radius), 1 << Layers.BallSearch));
        field.Build(rig.Runtime, origin, probe.radius, nearby, from);

        float widest = 0f;
        int checkedPoints = 0;
        for (float degrees = 0f; degrees < 360f; degrees += 0.37f)
        {
            float r = degrees * MathX.Deg2Rad;
            var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
            float clear = field.ClearAlong(dir);
            Assert.InRange(clear, 0f, ProbeField.Reach);
            widest = MathF.Max(widest, clear);
            // Up to the clear distance and a little past it, where the map may already say yes.
            for (float t = from; t < clear + 0.3f && t < ProbeField.Reach; t += 0.013f)
            {
                var at = origin + t * dir;
                if (t < clear) Assert.False(field.MayTouch(at), $"{degrees}° at {t}: clear up to {clear}, yet the map may touch");
                checkedPoints++;
            }
        }
        // Straight down and sideways nothing lies within the reach; up the board the bubbles and the top stop the clearing short.
        Assert.True(widest > 5f, $"the widest clear distance is {widest}");
        Assert.True(field.ClearAlong(Vector2.UnitY) < -1.2f - origin.Y, $"straight up clears {field.ClearAlong(Vector2.UnitY)}");
        Assert.True(checkedPoints > 1000, $"only {checkedPoints} points checked");
    }
}
