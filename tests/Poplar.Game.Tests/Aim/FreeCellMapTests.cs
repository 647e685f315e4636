using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Board;

namespace Poplar.Game.Tests.Aim;

/// <summary>
/// The look-ahead's map of free cells: where it answers, it must answer the cell probe's own nearest
/// free cell, over free, taken and turned cells, cell-layer shapes that are not cells, and two free
/// cells at the very same distance (which it leaves to the probe).
/// </summary>
public sealed class FreeCellMapTests
{
    [Fact]
    public void Mapped_cell_is_the_probes_own_wherever_the_map_answers()
    {
        using var rig = new AimRig();
        var taken = rig.Bubble(new Vector2(0f, 0f)).SceneObject;
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector2(-2f + 0.33f * (i % 12), -3f + 0.29f * (i / 12) + 0.04f * (i % 3));
            var cell = rig.Cell(at, busy: i % 5 == 2 ? taken : null);
            if (i % 4 == 1) cell.Transform.LocalRotation = MathX.FromZ(20f * i);
        }
        // A round cell, and a shape on the cell layer with no cell.
        var round = rig.Runtime.CreateObject("round cell");
        round.Layer = Layers.Mesh;
        round.Transform.Position = new Vector3(0.3f, -1.2f, 0f);
        round.AddComponent<CircleCollider2D>().Radius = 0.2f;
        round.AddComponent<Grid>();
        var plain = rig.Runtime.CreateObject("not a cell");
        plain.Layer = Layers.Mesh;
        plain.Transform.Position = new Vector3(-0.7f, -1.3f, 0f);
        plain.AddComponent<CircleCollider2D>().Radius = 0.3f;
        // Two free cells the same distance either side of x = 1.5.
        rig.Cell(new Vector2(1.3f, 0.6f));
        rig.Cell(new Vector2(1.7f, 0.6f));
        rig.AimAt(new Vector2(0f, 0f));
        var probe = rig.Line.pointers[5]!.GetComponent<LinePoint>()!;

        var map = new FreeCellMap();
        map.Reset(AimRig.LauncherAt.XY());
        int found = 0, none = 0;
        for (float y = -3.2f; y <= 0.9f; y += 0.019f)
            for (float x = -2.3f; x <= 2.3f; x += 0.021f)
            {
                var at = new Vector3(x, y, 0f);
                if (!map.TryFind(rig.Runtime, at, out var mapped)) continue;
                var own = probe.FreeCellNear(at);
                Assert.True(ReferenceEquals(own, mapped), $"at {at} the probe finds {own?.Name}, the map {mapped?.Name}");
                if (own is null) none++;
                else found++;
            }
        Assert.True(found > 1000 && none > 1000, $"{found} points found a cell and {none} none");
        Assert.False(map.TryFind(rig.Runtime, new Vector3(1.5f, 0.6f, 0f), out _), "two free cells at the same distance are left to the probe");
    }
}
