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
    /// The touching dot is found first (<see cref="FindTouching"/>, the look-ahead's own search); the
    /// dots are then placed to show it.
    /// </summary>
    public void GeneratePositionsPoints()
    {
        HidePoints();
        _allHidden = false;
        var w0 = waypoints[0];
        var w1 = waypoints[1];
        var w2 = waypoints[2];
        var touch = FindTouching(w0, w1, w2, null, LinePoint.AnsweringMask(Runtime));
        positionScanBall = touch.Index;

        var launcherBubble = LauncherBubbleSprite();
        // Dots after the touching one are hidden; on the bent set, the touching one too, and the whole
        // bent set when the first set touches.
        int firstShown = touch.Index == -1 ? int.MaxValue : touch.Second ? int.MaxValue : touch.Index;
        int bentShown = touch.Index == -1 ? int.MaxValue : touch.Second ? touch.Index - 1 : -1;
        PlaceSet(pointers, ref _looks, ref _probes, w0, w1, launcherBubble, firstShown);
        PlaceSet(pointers2, ref _looks2, ref _probes2, w1, w2, launcherBubble, bentShown);

        var builder = creatorBall.Instance;
        if (builder == null || builder.prevScanMesh) return;
        if (touch.Probe != null)
        {
            var cell = touch.Probe.FreeCellNear(touch.At);
            if (cell != null) LinePoint.ShowPrediction(builder, cell);
        }
        else
        {
            builder.ResetScan();
        }
    }

    /// <summary>
    /// Places the dots of one set from <paramref name="from"/> toward <paramref name="to"/>, shown up to
    /// slot <paramref name="lastShown"/>; dots beyond the segment stay hidden.
    /// </summary>
    private void PlaceSet(SceneObject?[] set, ref SpriteRenderer?[] looks, ref LinePoint?[] probes, Vector2 from, Vector2 to, Sprite? sprite, int lastShown)
    {
        var segment = to - from;
        float length = segment.Length();
        var v = length > 0f ? segment / length : Vector2.Zero;
        float endBarY = EndBar != null ? EndBar.Position.Y : float.PositiveInfinity;
        LinePoint? previous = null;
        Fit(ref looks, set.Length);
        Fit(ref probes, set.Length);
        for (int i = 0; i < set.Length; i++)
        {
            float t = i / DotsPerUnit;
            if (!(t < length)) break;
            var dot = set[i];
            if (dot == null) continue;
            var renderer = LookOf(dot, i, ref looks);
            if (renderer is not null) renderer.Enabled = true;
            var at = from + t * v;
            dot.Transform.Position = new Vector3(at.X, at.Y, 0f);
            dot.SetActive(at.Y < endBarY);
            if (sprite is not null && renderer is not null) renderer.Sprite = sprite;
            dot.Transform.LocalScale = DotScale;
            var point = ProbeOf(dot, i, ref probes);
            if (point is null) continue;
            point.startPoint = point.nextPoint = at;
            if (i >= 1 && previous is not null) previous.nextPoint = at;
            previous = point;
            if (i > lastShown && renderer is not null) renderer.Enabled = false;
        }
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
        Hide(pointers, ref _looks);
        Hide(pointers2, ref _looks2);
        Remember(pointers, ref _hiddenFirst);
        Remember(pointers2, ref _hiddenBent);
        _allHidden = true;
    }

    /// <summary>
    /// Hides the dots, unless every slot still holds the dot it held when all were last hidden and none
    /// has been placed since: only the line shows a dot, so hiding them again would change nothing.
    /// Most frames nobody aims.
    /// </summary>
    private void KeepHidden()
    {
        if (_allHidden && SameSlots(pointers, _hiddenFirst) && SameSlots(pointers2, _hiddenBent)) return;
        HidePoints();
    }

    /// <summary>Whether all dots were hidden by the last hide and none has been placed since.</summary>
    private bool _allHidden;

    /// <summary>The dots in the slots of each set when all were last hidden.</summary>
    private SceneObject?[] _hiddenFirst = [], _hiddenBent = [];

    private static void Remember(SceneObject?[] set, ref SceneObject?[] copy)
    {
        if (copy.Length != set.Length) copy = new SceneObject?[set.Length];
        Array.Copy(set, copy, set.Length);
    }

    private static bool SameSlots(SceneObject?[] set, SceneObject?[] copy)
    {
        if (set.Length != copy.Length) return false;
        for (int i = 0; i < set.Length; i++)
            if (!ReferenceEquals(set[i], copy[i])) return false;
        return true;
    }

    private static void Hide(SceneObject?[] set, ref SpriteRenderer?[] looks)
    {
        Fit(ref looks, set.Length);
        for (int i = 0; i < set.Length; i++)
        {
            var dot = set[i];
            if (dot != null && LookOf(dot, i, ref looks) is { } r) r.Enabled = false;
        }
    }

    /// <summary>
    /// The pictures of the dots of each set, by slot: the aim line shows and hides them every frame,
    /// so each is looked up once and again only when its slot holds another dot.
    /// </summary>
    private SpriteRenderer?[] _looks = [], _looks2 = [];

    /// <summary>Gives a per-slot cache room for every slot of its set at once, so it grows once and not slot by slot.</summary>
    private static void Fit<T>(ref T[] cache, int slots)
    {
        if (cache.Length < slots) Array.Resize(ref cache, slots);
    }

    private static SpriteRenderer? LookOf(SceneObject dot, int slot, ref SpriteRenderer?[] looks)
    {
        if (looks.Length <= slot) Array.Resize(ref looks, slot + 1);
        var look = looks[slot];
        if (look is null || !ReferenceEquals(look.SceneObject, dot) || !look.IsAlive)
            looks[slot] = look = dot.GetComponent<SpriteRenderer>();
        return look;
    }
}
