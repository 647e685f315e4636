using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// A booster button of the play screen: pressing it offers its booster through the booster panel.
/// Its icon is dimmed while the booster is out of stock; its count label (a <see cref="TextObject"/>
/// named after the booster) shows the stock.
/// </summary>
public sealed class BoosterButton : Component
{
    public BoostType boostType = BoostType.None;

    /// <summary>The panel it opens.</summary>
    public BoosterPanel? boosterPanel;

    /// <summary>The icon dimmed at no stock.</summary>
    public Image? icon;

    /// <summary>The count label.</summary>
    public TextObject? countLabel;

    /// <summary>The icon's colour with stock and without.</summary>
    public static readonly Rgba InStock = Rgba.White, OutOfStock = new(150, 150, 150, 170);

    private int _shown = int.MinValue;
    private PlayerInventory? _inventory;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button != null) button.AddListener(Press);
        // The stock changes only through the inventory, which says so: nothing to look at each frame.
        _inventory = PlayerInventory.Instance;
        if (_inventory != null) _inventory.CountsChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_inventory != null) _inventory.CountsChanged -= Refresh;
    }

    /// <summary>Offers this button's booster (its click).</summary>
    public void Press()
    {
        if (boosterPanel != null) boosterPanel.ShowBooster(boostType);
        Refresh();
    }

    /// <summary>Shows the stock on the count label and dims the icon at none; only when the stock changed.</summary>
    private void Refresh()
    {
        var inventory = PlayerInventory.Instance;
        if (inventory == null) return;
        int count = inventory.GetBoostCount(boostType);
        if (count == _shown) return;
        _shown = count;
        if (countLabel != null) countLabel.UpdateInfor(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (icon != null) icon.Color = count > 0 ? InStock : OutOfStock;
    }
}
