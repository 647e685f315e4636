using Poplar.Engine.Scene;
using Poplar.Engine.Tweening;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Meta;

namespace Poplar.Game.Play;

/// <summary>The swap of the launcher bubble and the next bubble.</summary>
public sealed partial class mainscript
{
    /// <summary>Seconds each bubble takes to move to the other cell.</summary>
    public const float SwapDuration = 0.3f;

    /// <summary>
    /// Swaps the bubble in the launcher cell with the one in the next-bubble cell: both glide to the
    /// other cell in 0.3 s, the cells' links are exchanged at once, and the arriving bubble is ready to
    /// fire when its move ends. A swap costs no move. Nothing happens when the next-bubble cell is
    /// empty, or while the launcher bubble is not ready to fire (still moving in, or just swapped in),
    /// or once its shot has begun (it waits a moment at the launcher before it flies).
    /// </summary>
    public void ChangeBoost()
    {
        var launcher = boxCatapult != null ? boxCatapult.GetComponent<Grid>() : null;
        var next = boxSecond != null ? boxSecond.GetComponent<Grid>() : null;
        if (launcher == null || next == null) return;
        var waiting = next.busy;
        if (waiting == null) return;
        var current = launcher.busy;
        var currentBall = current != null ? current.GetComponent<ball>() : null;
        if (current == null || currentBall == null || !currentBall.newBall || currentBall.ShotStarted) return;

        if (SoundBase.Instance != null && SoundBase.Instance.swish.Length > 0) SoundBase.Instance.PlayOneShotSwish(0);

        currentBall.newBall = false;
        currentBall.ResetParent();

        Runtime.Tweens.MoveTo(waiting.Transform, launcher.Transform.Position, SwapDuration, Ease.Linear)
            .OnCompleteMessage(waiting, "newBall");
        Runtime.Tweens.MoveTo(current.Transform, next.Transform.Position, SwapDuration, Ease.Linear);

        next.busy = current;
        launcher.busy = waiting;
    }
}
