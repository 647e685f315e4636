using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;

namespace Poplar.Game.Play.Bot;

/// <summary>
/// Whether the board has come to rest after an action: no bubble in flight or being pulled into a
/// cell, no match test waiting, no fall check armed or due, no bubble still falling on screen, the
/// board neither gliding nor turning, and the next bubble ready in the launcher (or none left).
/// <see cref="Pending"/> names what is still under way, for the time-out report.
/// </summary>
public sealed class SettleDetector
{
    /// <summary>A falling bubble below this height has left the playfield and no longer counts.</summary>
    public const float OffScreenY = -6f;

    private (Vector3 Position, Quaternion Rotation)? _lastBoardPose;

    /// <summary>
    /// The bubble that kept the board from settling at the last look, if a bubble did: the first one
    /// under way in hierarchy order. When several were under way for the same reason it is picked out
    /// when first read, so read it before the next frame.
    /// </summary>
    public ball? Culprit
    {
        get
        {
            if (_culpritToPick)
            {
                _culprit = FirstInHierarchy();
                _culpritToPick = false;
            }
            return _culprit;
        }
    }

    private ball? _culprit;
    private bool _culpritToPick;

    /// <summary>
    /// Bubbles that never came to rest within a time-out. They are reported once and then left out,
    /// so one stuck bubble does not hold up every later action.
    /// </summary>
    public HashSet<ball> Stuck { get; } = new();

    public const string InFlight = "bubble in flight", Landing = "landing", Falling = "bubble falling";

    /// <summary>The first condition that is not yet met, or null when the board is settled.</summary>
    public string? Pending(GameSession session)
    {
        var main = session.Controller;
        var builder = session.Builder;
        if (main == null || builder == null) return "scene";
        if (main.checkBall != null) return "match test";
        if (builder.ballDestroy != BallDestroyType.None) return "fall check";

        var underWay = UnderWay(session);
        if (underWay is not null) return underWay;

        if (BoardMoving(session)) return "board glide";
        if (LockLevelRounded.Instance != null && LockLevelRounded.Instance.IsAlive)
        {
            var turn = LockLevelRounded.Instance;
            if (turn.Transform.Rotation != turn.newRot) return "board turn";
        }

        var launcher = session.LauncherBubble;
        if (launcher == null)
        {
            bool noneLeft = session.NextBubble == null && session.Game.LimitAmount <= 0;
            if (!noneLeft) return "next bubble";
            // Out of bubbles and moves while playing: the lose check decides after its wait.
            if (session.Game.LimitAmountDisplay <= 0 && session.State == GameState.Playing) return "lose check";
        }
        else
        {
            var b = launcher.GetComponent<ball>();
            var hop = launcher.GetComponent<bouncer>();
            if (hop != null && hop.moving) return "next bubble";
            if (b != null && !b.newBall && !b.launched) return "next bubble";
        }
        return null;
    }

    /// <summary>What keeps a bubble from resting, or none.</summary>
    private static string? ReasonOf(ball b)
    {
        if (b.setTarget) return InFlight;
        if (b.findMesh || b.stopedBall) return Landing;
        if (b.falling && b.SceneObject.IsAlive && b.Transform.Position.Y > OffScreenY) return Falling;
        return null;
    }

    /// <summary>The bubbles under way at this look (not popped, not stuck, on active objects).</summary>
    private readonly List<ball> _underWay = new();

    /// <summary>
    /// What the first bubble under way in hierarchy order is doing, or none when no bubble is under
    /// way; popped and stuck bubbles and bubbles on inactive objects do not count. Every bubble is
    /// looked at once; the hierarchy is walked only when the bubbles under way differ in what they do.
    /// </summary>
    private string? UnderWay(GameSession session)
    {
        _culprit = null;
        _culpritToPick = false;
        _underWay.Clear();
        string? reason = null;
        bool mixed = false;
        var all = session.Runtime.Objects.AllOfExactType<ball>();
        bool anyStuck = Stuck.Count > 0;
        for (int i = 0; i < all.Count; i++)
        {
            var b = (ball)all[i];
            if (b.destroyed || (anyStuck && Stuck.Contains(b))) continue;
            var r = ReasonOf(b);
            if (r is null || !b.SceneObject.ActiveInHierarchy) continue;
            _underWay.Add(b);
            if (reason is null) reason = r;
            else if (!ReferenceEquals(r, reason)) mixed = true;
        }
        if (reason is null) return null;
        if (_underWay.Count == 1) _culprit = _underWay[0];
        else if (mixed)
        {
            _culprit = FirstInHierarchy();
            reason = ReasonOf(_culprit!);
        }
        else _culpritToPick = true;
        return reason;
    }

    private readonly HashSet<SceneObject> _onPath = new();
    private readonly List<ball> _here = new(2);

    /// <summary>Of the bubbles under way at the last look, the first in hierarchy order (roots first, then each object before its children).</summary>
    private ball? FirstInHierarchy()
    {
        if (_underWay.Count == 0) return null;
        _onPath.Clear();
        foreach (var b in _underWay)
            for (var t = b.Transform; t is not null && _onPath.Add(t.SceneObject); t = t.Parent) { }
        var roots = _underWay[0].Runtime.Objects.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (!_onPath.Contains(roots[i])) continue;
            var found = FirstUnder(roots[i]);
            if (found is not null) return found;
        }
        return null;
    }

    private ball? FirstUnder(SceneObject o)
    {
        _here.Clear();
        o.GetComponents(_here);
        foreach (var b in _here)
            if (_underWay.Contains(b)) return b;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!_onPath.Contains(child)) continue;
            var found = FirstUnder(child);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>True when the board container moved or turned since the last look.</summary>
    private bool BoardMoving(GameSession session)
    {
        var meshes = session.Runtime.Find(creatorBall.MeshesObjectName);
        if (meshes == null) return false;
        var pose = (meshes.Transform.Position, meshes.Transform.Rotation);
        bool moved = _lastBoardPose != pose;
        _lastBoardPose = pose;
        return moved;
    }
}
