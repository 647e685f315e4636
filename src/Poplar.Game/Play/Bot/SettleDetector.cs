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

    /// <summary>The bubble that kept the board from settling at the last look, if a bubble did.</summary>
    public ball? Culprit { get; private set; }

    /// <summary>
    /// Bubbles that never came to rest within a time-out. They are reported once and then left out,
    /// so one stuck bubble does not hold up every later action.
    /// </summary>
    public HashSet<ball> Stuck { get; } = new();

    /// <summary>The first condition that is not yet met, or null when the board is settled.</summary>
    public string? Pending(GameSession session)
    {
        var main = session.Controller;
        var builder = session.Builder;
        if (main == null || builder == null) return "scene";
        if (main.checkBall != null) return "match test";
        if (builder.ballDestroy != BallDestroyType.None) return "fall check";

        Culprit = null;
        // The walk over the hierarchy below names the first bubble under way; when no bubble at all is
        // (the usual case, frame after frame), it would find none, and a look at every bubble says so.
        if (AnyUnderWay(session))
        foreach (var b in session.Runtime.Objects.FindAll<ball>())
        {
            if (b.destroyed || Stuck.Contains(b)) continue;
            Culprit = b;
            if (b.setTarget) return "bubble in flight";
            if (b.findMesh || b.stopedBall) return "landing";
            if (b.falling && b.SceneObject.IsAlive && b.Transform.Position.Y > OffScreenY) return "bubble falling";
        }
        Culprit = null;

        if (BoardMoving(session)) return "board glide";
        if (LockLevelRounded.Instance != null && LockLevelRounded.Instance.IsAlive)
        {
            var turn = LockLevelRounded.Instance;
            if (turn.Transform.Rotation != turn.newRot) return "board turn";
        }

        var launcher = session.LauncherBubble;
        if (launcher == null)
        {
            bool noneLeft = session.NextBubble == null && LevelData.limitAmount <= 0;
            if (!noneLeft) return "next bubble";
            // Out of bubbles and moves while playing: the lose check decides after its wait.
            if (LevelData.limitAmountDisplay <= 0 && session.State == GameState.Playing) return "lose check";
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

    private bool AnyUnderWay(GameSession session)
    {
        var all = session.Runtime.Objects.AllOfExactType<ball>();
        for (int i = 0; i < all.Count; i++)
        {
            var b = (ball)all[i];
            if (b.destroyed || Stuck.Contains(b)) continue;
            if (b.setTarget || b.findMesh || b.stopedBall) return true;
            if (b.falling && b.SceneObject.IsAlive && b.Transform.Position.Y > OffScreenY) return true;
        }
        return false;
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
