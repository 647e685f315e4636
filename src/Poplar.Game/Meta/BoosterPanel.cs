using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Play;

namespace Poplar.Game.Meta;

/// <summary>
/// The booster offer of the play scene: a booster button pressed with stock puts the booster into play
/// at once; one pressed with no stock asks for the purchase window, which <see cref="PurchaseWanted"/>
/// opens (nobody answers it yet, so such a press changes nothing).
/// </summary>
public sealed class BoosterPanel : Component
{
    /// <summary>The booster on offer: the last one pressed with no stock.</summary>
    public BoostType boosterType = BoostType.None;

    /// <summary>A booster with no stock was pressed: the purchase window for it opens here.</summary>
    public event Action<BoostType>? PurchaseWanted;

    /// <summary>
    /// Offers booster <paramref name="type"/>: used at once when in stock and the game can take it,
    /// otherwise offered for purchase. Returns whether the booster was used.
    /// </summary>
    public bool ShowBooster(BoostType type)
    {
        if (type is < BoostType.FiveBallsBoost or >= BoostType.None) return false;
        var inventory = PlayerInventory.Instance;
        var main = mainscript.Instance;
        if (inventory == null || main == null || !CanTakeBooster(type)) return false;
        if (inventory.GetBoostCount(type) <= 0)
        {
            boosterType = type;
            PurchaseWanted?.Invoke(type);
            return false;
        }
        // The extra moves act at once; a pending booster left behind would make every later shot
        // stop on its first contact like a booster shot.
        if (type != BoostType.FiveBallsBoost) main.boostType = type;
        inventory.UseBoost(type);
        return true;
    }

    /// <summary>
    /// Whether booster <paramref name="type"/> can go into play now: while playing, and for a bubble
    /// booster only once a bubble stands ready in the launcher (not during its hop, nor once fired), so
    /// a booster is never spent on no bubble.
    /// </summary>
    public bool CanTakeBooster(BoostType type)
    {
        var state = GamePlay.Instance != null ? GamePlay.Instance.GameStatus : GameState.Playing;
        if (state != GameState.Playing) return false;
        if (Aim.Button.AnyWindowOpen(Runtime)) return false;
        if (type == BoostType.FiveBallsBoost) return true;
        var shot = LauncherBubble();
        return shot != null && shot.newBall && !shot.launched && !shot.setTarget && shot.ballShoot;
    }

    /// <summary>The bubble held by the launcher cell, or none.</summary>
    public static ball? LauncherBubble()
    {
        var controller = mainscript.Instance;
        if (controller == null || controller.boxCatapult == null) return null;
        var cell = controller.boxCatapult.GetComponent<Grid>();
        if (cell == null || cell.busy == null) return null;
        return cell.busy.GetComponent<ball>();
    }
}
