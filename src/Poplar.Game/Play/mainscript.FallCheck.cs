using System.Globalization;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;
using Poplar.Game.Meta;

namespace Poplar.Game.Play;

// The fall check and the board clean-up operations.
public sealed partial class mainscript
{
    /// <summary>The fall check: every bubble no longer held by an anchor falls; special ones count as targets.</summary>
    public void destroyAloneBall()
    {
        connectNearBallsGlobalNew();
        arraycounter = 0;
        controlArray.Clear();
        var board = creatorBall != null ? creatorBall.CreatedBalls : new List<ball>();
        for (int i = board.Count - 1; i >= 0; i--)
            if (board[i] == null) board.RemoveAt(i);

        colorBalls.Clear();
        connectedBalls.Clear();

        bool rounded = LevelData.mode == ModeGame.Rounded;
        bool heldByCentre = false;
        if (rounded && centerBall != null)
        {
            centerBall.connectNearBalls();
            centerBall.GetConnectedBalls();
            RemoveFirstCentre(connectedBalls);
            RemoveFirstCentre(colorBalls);
            // On a rounded board the centre bubble holds the board: whatever it no longer
            // reaches falls, like bubbles cut off from the top of an upright board.
            heldByCentre = true;
            foreach (var b in board)
            {
                if (b == null || ReferenceEquals(b, centerBall) || colorBalls.Contains(b)) continue;
                if (!connectedBalls.Contains(b)) colorBalls.Add(b);
            }
        }

        if (!heldByCentre && topBorderBalls.Count > 0)
        {
            connectedBalls.Clear();
            foreach (var b in board)
                if (b != null) b.connectTopBalls = false;
            _anchors.Clear();
            _anchors.AddRange(topBorderBalls);
            foreach (var anchor in _anchors)
            {
                if (anchor == null || anchor.destroyed) continue;
                anchor.connectTopBalls = true;
                anchor.connectNearTopBalls();
            }
            foreach (var b in board)
            {
                if (b == null || colorBalls.Contains(b)) continue;
                if (!b.connectTopBalls || b.BallDropWhenNoBallAround()) colorBalls.Add(b);
            }
        }

        // The drop list is kept between checks; a check started while one is dropping gets its own.
        bool ownsFalling = !_fallingInUse;
        var falling = ownsFalling ? _falling : new List<SceneObject>();
        _fallingInUse = true;
        try
        {
            falling.Clear();
            for (int i = colorBalls.Count - 1; i >= 0; i--)
            {
                var b = colorBalls[i];
                if (b == null)
                {
                    colorBalls.RemoveAt(i);
                    continue;
                }
                var box = b.GetComponent<BoxCollider2D>();
                if (box != null) box.Enabled = false;
                falling.Add(b.SceneObject);
            }

            if (falling.Count > 0)
            {
                // Chosen before the drop: falling bubbles lose their kind's tag when they start to fall.
                var bursting = FirstBurstingBubble(falling);
                destroy(falling);
                if (bursting is var (o, isThunder)) Burst(o, isThunder);
            }
            else if (rounded)
            {
                // The last pop of a rounded board may leave the centre bubble alone without anything
                // falling; it must still be set free, or the level could never be won.
                CheckFreeChicken();
            }
        }
        finally
        {
            falling.Clear();
            if (ownsFalling) _fallingInUse = false;
        }

        dropingDown = false;
        if (rounded) CheckBallsBorderCross();
        else if (creatorBall != null) creatorBall.MoveLevelDown();
        GetColorsInGame();
        SetColorsForNewBall();
    }

    // A copy of the top anchors for the walk from them, kept between checks.
    private readonly List<ball> _anchors = new();

    // The bubbles a check drops, kept between checks.
    private readonly List<SceneObject> _falling = new();
    private bool _fallingInUse;

    private static void RemoveFirstCentre(List<ball> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b == null) continue;
            var look = b.GetComponent<ColorBallScript>();
            if (look != null && look.mainColor == BallColor.centerball)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>A falling thunder or fire bubble still bursts: only the first of them in the list.</summary>
    private static (SceneObject Bubble, bool IsThunder)? FirstBurstingBubble(List<SceneObject> falling)
    {
        foreach (var o in falling)
        {
            if (o == null) continue;
            if (o.Tag == "thunder") return (o, true);
            if (o.Tag == "fire") return (o, false);
        }
        return null;
    }

    private void Burst(SceneObject o, bool isThunder)
    {
        if (!isThunder)
        {
            o.SendMessage("DestroyGridFireBall");
            return;
        }
        var effect = Runtime.Find(ThunderParticleMove.ObjectName);
        var move = effect != null ? effect.GetComponent<ThunderParticleMove>() : null;
        if (move != null) move.StartMove(o.Transform.Position.Y);
        var b = o.GetComponent<ball>();
        if (b != null) b.DestroyGridThunderBall();
    }

    /// <summary>Unlinks popped bubbles (layer 0) from their neighbours' lists.</summary>
    public void connectNearBallsGlobalNew()
    {
        if (creatorBall == null) return;
        // Unlinking touches neighbour lists only, never the board list: no copy of it is needed.
        var board = creatorBall.CreatedBalls;
        for (int i = 0; i < board.Count; i++)
        {
            var b = board[i];
            if (b == null || b.SceneObject.Layer != 0) continue;
            // Only the neighbours' lists change here, never this bubble's own: it is read in place.
            var near = b.nearBalls;
            for (int k = 0; k < near.Count; k++)
            {
                var n = near[k];
                if (n == null || ReferenceEquals(n, b.SceneObject)) continue;
                var nb = n.GetComponent<ball>();
                if (nb == null) continue;
                nb.nearBalls.Remove(b.SceneObject);
                nb.countNEarBalls = nb.nearBalls.Count;
            }
            b.nearBalls.Clear();
        }
    }

    /// <summary>Sends the listed bubbles down and counts the special ones as targets.</summary>
    public void destroy(List<SceneObject> b)
    {
        bounceCounter = 0;
        foreach (var o in b)
        {
            if (o == null) continue;
            var bubble = o.GetComponent<ball>();
            if (bubble == null) continue;
            if (!bubble.ballSpecial())
            {
                if (o.Name.StartsWith("ball", StringComparison.Ordinal)) o.Layer = 0;
                if (!bubble.destroyed)
                {
                    bubble.StartFall();
                    if (creatorBall != null) creatorBall.CreatedBalls.Remove(bubble);
                }
                continue;
            }
            bubble.Fly();
            if (creatorBall != null) creatorBall.CreatedBalls.Remove(bubble);
            CountTarget(bubble);
            if (LevelData.mode is ModeGame.Animals or ModeGame.Rounded) CreateCharacterFall(o.Transform.Position);
        }
        CheckFreeChicken();
    }

    /// <summary>Name of the label that shows the collected targets.</summary>
    public const string TargetLabel = "Target";

    /// <summary>Counts a bubble as a collected target, once whether it pops, falls or is freed, and shows the count.</summary>
    internal void CountTarget(ball bubble)
    {
        if (bubble.isAddTarget) return;
        bubble.isAddTarget = true;
        TargetCounter++;
        ShowTargets();
    }

    /// <summary>Shows the target counter as "reached/total" on the <see cref="TargetLabel"/> label.</summary>
    public void ShowTargets() =>
        TextManager.SetText(TargetLabel, TargetText(TargetCounter, TotalTargets));

    /// <summary>"c/t" with c clamped to 0..t.</summary>
    public static string TargetText(int reached, int total) =>
        Math.Clamp(reached, 0, Math.Max(total, 0)).ToString(CultureInfo.InvariantCulture) + "/" +
        total.ToString(CultureInfo.InvariantCulture);

    /// <summary>Pops one bubble.</summary>
    public void destroy(SceneObject obj)
    {
        if (obj.Name.StartsWith("ball", StringComparison.Ordinal)) obj.Layer = 0;
        bounceCounter = 0;
        Runtime.Log.Debug(obj.Name);
        var bubble = obj.GetComponent<ball>();
        if (bubble == null) return;
        bubble.Destroyed = true;
        bubble.growUp();
    }

    /// <summary>Pops every board bubble except the centre bubble.</summary>
    public void destroyAllballs()
    {
        foreach (var child in BubbleChildren())
            if (child.Tag != "centerball") destroy(child);
        CheckFreeChicken();
    }

    /// <summary>Border check of rounded levels: pops bubbles turned onto the border zones.</summary>
    public void CheckBallsBorderCross()
    {
        foreach (var child in BubbleChildren())
        {
            var bubble = child.GetComponent<ball>();
            if (bubble != null) bubble.CheckBallCrossedBorder();
        }
    }

    private List<SceneObject> BubbleChildren()
    {
        var root = Balls;
        if (root is null || root.SceneObject == null)
        {
            var found = Runtime.Find(Board.creatorBall.BallsObjectName);
            root = found != null ? found.Transform : null;
        }
        var result = new List<SceneObject>();
        if (root is null) return result;
        for (int i = 0; i < root.ChildCount; i++) result.Add(root.GetChild(i).SceneObject);
        return result;
    }
}
