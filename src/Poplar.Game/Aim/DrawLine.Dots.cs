using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Play;

namespace Poplar.Game.Aim;

/// <summary>Making, placing and hiding the dots of the aim line.</summary>
public sealed partial class DrawLine
{
    /// <summary>Dots stand this many per world unit along each part, the first at the start.</summary>
    public const float DotsPerUnit = 3.5f;

    /// <summary>The first dot of the first part that may count as touching: the two nearest the launcher never do.</summary>
    public const int FirstTouchingDot = 2;

    /// <summary>Scale of a placed dot.</summary>
    public static readonly Vector3 DotScale = new(0.1f, 0.1f, 1f);

    /// <summary>Spawns every dot once, as a child of the aim line, named by its part and slot.</summary>
    public void GeneratePoints()
    {
        MakeDots(pointers, FirstDotName);
        MakeDots(pointers2, BentDotName);
    }

    private void MakeDots(SceneObject?[] slots, string prefix)
    {
        if (pointer is null) throw new InvalidOperationException("The aim line has no dot template.");
        for (int i = 0; i < slots.Length; i++)
        {
            var dot = Instantiate(pointer, Transform.Position, Transform.Rotation);
            dot.Transform.SetParent(Transform, true);
            dot.Name = prefix + i;
            if (dot.GetComponent<LinePoint>() is { } point) point.EndBar = EndBar;
            slots[i] = dot;
        }
    }

    /// <summary>
    /// Places the dots along W0 → W1 and W1 → W2, finds the first touching dot and, unless a shot is
    /// still settling, sets the predicted cell from it or clears the prediction when nothing touches.
    /// </summary>
    public void GeneratePositionsPoints()
    {
        HidePoints();
        positionScanBall = -1;
        var touching = pointers;
        var launcherBubble = LauncherBubbleSprite();

        var w0 = waypoints[0];
        var w1 = waypoints[1];
        var w2 = waypoints[2];

        PlaceSet(pointers, w0, w1, launcherBubble, second: false, ref touching);
        PlaceSet(pointers2, w1, w2, launcherBubble, second: true, ref touching);

        var builder = creatorBall.Instance;
        if (builder == null || builder.prevScanMesh) return;
        if (positionScanBall != -1)
        {
            var dot = touching[positionScanBall];
            if (dot != null) dot.GetComponent<LinePoint>()?.ScanMeshPlaceBall();
        }
        else
        {
            builder.ResetScan();
        }
    }

    /// <summary>Places the dots of one set from <paramref name="from"/> toward <paramref name="to"/>; dots beyond the segment stay hidden.</summary>
    private void PlaceSet(SceneObject?[] set, Vector2 from, Vector2 to, Sprite? sprite, bool second, ref SceneObject?[] touching)
    {
        var segment = to - from;
        float length = segment.Length();
        var v = length > 0f ? segment / length : Vector2.Zero;
        float endBarY = EndBar != null ? EndBar.Position.Y : float.PositiveInfinity;
        LinePoint? previous = null;
        for (int i = 0; i < set.Length; i++)
        {
            float t = i / DotsPerUnit;
            var dot = set[i];
            if (!(t < length) || dot == null) continue;
            Show(dot, true);
            var at = from + t * v;
            dot.Transform.Position = new Vector3(at.X, at.Y, 0f);
            dot.SetActive(at.Y < endBarY);
            var renderer = dot.GetComponent<SpriteRenderer>();
            if (sprite is not null && renderer is not null) renderer.Sprite = sprite;
            dot.Transform.LocalScale = DotScale;
            var point = dot.GetComponent<LinePoint>();
            if (point is null) continue;
            point.startPoint = point.nextPoint = at;
            if (i >= 1 && previous is not null) previous.nextPoint = at;
            previous = point;
            Probe(i, dot, point, set, second, ref touching);
        }
    }

    /// <summary>
    /// Each placed dot probes for a bubble: the first dot that touches one (on the first set, from
    /// <see cref="FirstTouchingDot"/> on) is where the line stops; the dots after it are hidden, and on
    /// the bent set every dot from the touching one on.
    /// </summary>
    private void Probe(int i, SceneObject dot, LinePoint probe, SceneObject?[] set, bool second, ref SceneObject?[] touching)
    {
        if (!second)
        {
            if (probe.ScanBall(dot.Transform) && i >= FirstTouchingDot && positionScanBall == -1) positionScanBall = i;
            if (positionScanBall != -1 && i > positionScanBall) Show(dot, false);
            return;
        }
        if (probe.ScanBall(dot.Transform) && positionScanBall == -1)
        {
            positionScanBall = i;
            touching = set;
        }
        if (positionScanBall != -1) Show(dot, false);
    }

    /// <summary>The sprite of the bubble waiting in the launcher cell, or none when the cell is empty.</summary>
    private static Sprite? LauncherBubbleSprite()
    {
        var box = mainscript.Instance != null ? mainscript.Instance.boxCatapult : null;
        if (box == null) return null;
        var bubble = box.GetComponent<Grid>()?.busy;
        if (bubble == null) return null;
        return bubble.GetComponent<SpriteRenderer>()?.Sprite;
    }

    /// <summary>Hides the sprite of every dot of both sets; positions and on/off states stay.</summary>
    public void HidePoints()
    {
        foreach (var dot in pointers) if (dot != null) Show(dot, false);
        foreach (var dot in pointers2) if (dot != null) Show(dot, false);
    }

    private static void Show(SceneObject dot, bool visible)
    {
        if (dot.GetComponent<SpriteRenderer>() is { } r) r.Enabled = visible;
    }
}
