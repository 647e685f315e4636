using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Play;

namespace Poplar.Game.Meta;

/// <summary>
/// The booster offer of the play scene: a booster button pressed with stock puts the booster into play
/// at once; one pressed with no stock opens the offer window "Booster_Panel", which sells one for 12
/// gems or three for 30 (the player then presses the booster to use it), or one for 6 gems used at
/// once. A purchase never starts without the gems, and a shortfall changes nothing.
/// </summary>
public sealed class BoosterPanel : Component
{
    /// <summary>Prices of one and of three boosters in the window, and of the quick buy (one, used at once).</summary>
    public const int Boost1Price = 12, Boost3Price = 30, QuickBuyPrice = 6;

    /// <summary>The window's titles and descriptions by booster.</summary>
    public const string TitleBomb = "BOMB BUBBLE", TitleRainbow = "RAINBOW BUBBLE", TitleMoreBall = "OUT OF BUBBLES!",
        TitleThunderHBall = "HORIZONTAL BUBBLE", TitleThunderVBall = "VERTICAL BUBBLE";
    public const string DescriptionBomb = "USE FIRE\nBALL WILL\nPOP ANY BUBBLE",
        DescriptionRainbow = "POP BUBBLE OF\nANY COLORS\nAROUND IT",
        DescriptionMoreBall = "TO CONTINUE\nPLAY, WOULD\nYOU LIKE SOME\nMORE BUBBLES?",
        DescriptionThunderHBall = "POP BUBBLE OF\nANY COLOR IN\nHORIZONTAL LINE",
        DescriptionThunderVBall = "POP BUBBLE OF\nANY COLOR IN\nVERTICAL LINE";

    /// <summary>The booster on offer.</summary>
    public BoostType boosterType = BoostType.None;

    /// <summary>The offer window and its parts.</summary>
    public SceneObject? boosterPanel;
    public Label? Title, Description, Boost1PriceLabel, Boost3PriceLabel;
    public Image? Icon;

    /// <summary>Icons by booster, in <see cref="BoostType"/> order.</summary>
    public Poplar.Engine.Drawing.Sprite?[] icons = [];

    public int Boost1 = Boost1Price, Boost3 = Boost3Price;

    public bool Showing => boosterPanel != null && boosterPanel.ActiveInHierarchy;

    /// <summary>The title and description of a booster in the window.</summary>
    public static (string Title, string Description) TextsOf(BoostType type) => type switch
    {
        BoostType.FiveBallsBoost => (TitleMoreBall, DescriptionMoreBall),
        BoostType.ColorBallBoost => (TitleRainbow, DescriptionRainbow),
        BoostType.BombBallBoost => (TitleBomb, DescriptionBomb),
        BoostType.ThunderHBallBoost => (TitleThunderHBall, DescriptionThunderHBall),
        _ => (TitleThunderVBall, DescriptionThunderVBall),
    };

    /// <summary>
    /// Offers booster <paramref name="type"/>: used at once when in stock and the game can take it,
    /// otherwise the offer window opens. Returns whether the booster was used.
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
            OpenWindow(type);
            return false;
        }
        Use(type);
        return true;
    }

    private void OpenWindow(BoostType type)
    {
        Boost1 = Boost1Price;
        Boost3 = Boost3Price;
        var (title, description) = TextsOf(type);
        if (Title != null) Title.Text = title;
        if (Description != null) Description.Text = description;
        if (Icon != null && (int)type < icons.Length && icons[(int)type] is { } sprite) Icon.Sprite = sprite;
        if (Boost1PriceLabel != null) Boost1PriceLabel.Text = "1 FOR " + Boost1.ToString(CultureInfo.InvariantCulture);
        if (Boost3PriceLabel != null) Boost3PriceLabel.Text = "3 FOR " + Boost3.ToString(CultureInfo.InvariantCulture);
        if (boosterPanel == null) return;
        boosterPanel.SetActive(true);
        boosterPanel.Transform.SetAsLastSibling();
        Transform.SetAsLastSibling();
    }

    /// <summary>Puts one booster of the type into play (the pending booster is set only for a bubble booster).</summary>
    private void Use(BoostType type)
    {
        var inventory = PlayerInventory.Instance;
        var main = mainscript.Instance;
        if (inventory == null || main == null) return;
        // The extra moves act at once; a pending booster left behind would make every later shot
        // stop on its first contact like a booster shot.
        if (type != BoostType.FiveBallsBoost) main.boostType = type;
        inventory.UseBoost(type);
    }

    /// <summary>The window's close button: nothing is bought and the window closes.</summary>
    public void CancelBuyBooster()
    {
        var main = mainscript.Instance;
        if (main != null && !(PlayerInventory.Instance?.BoostActivated ?? false)) main.boostType = BoostType.None;
        Hide();
    }

    /// <summary>
    /// Buys one (<paramref name="n"/> = 1) or three boosters of the offered kind for 12 or 30 gems: the
    /// stock becomes exactly that count and the window closes; the booster is used by pressing it again.
    /// With fewer gems than the price nothing is bought. Returns whether it was bought.
    /// </summary>
    public bool PurchaseBooster(int n)
    {
        var inventory = PlayerInventory.Instance;
        if (inventory == null || boosterType is < BoostType.FiveBallsBoost or >= BoostType.None) return false;
        int price = n == 1 ? Boost1 : Boost3;
        int count = n == 1 ? 1 : 3;
        if (!inventory.TryBuyBoost(boosterType, count, price)) return false;
        Hide();
        return true;
    }

    /// <summary>The quick buy: one booster for 6 gems, used at once. With fewer gems nothing happens.</summary>
    public bool PurchaseBooster()
    {
        var inventory = PlayerInventory.Instance;
        if (inventory == null || boosterType is < BoostType.FiveBallsBoost or >= BoostType.None) return false;
        if (!inventory.CanAfford(QuickBuyPrice)) return false;
        Hide();
        if (!CanTakeBooster(boosterType)) return false;
        inventory.BuyBoost(boosterType, 1, QuickBuyPrice);
        Use(boosterType);
        return true;
    }

    private void Hide()
    {
        if (boosterPanel != null) boosterPanel.SetActive(false);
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
