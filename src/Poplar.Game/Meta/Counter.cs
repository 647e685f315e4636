using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Level;

namespace Poplar.Game.Meta;

/// <summary>A live number on the play or map screen, chosen by its object's name: "Moves", "Lifes" or "Gems".</summary>
public sealed class Counter : Component
{
    /// <summary>The label on its own object.</summary>
    public Label? label;

    protected override void Awake() => label = GetComponent<Label>();

    protected override void Update()
    {
        if (label == null) return;
        switch (SceneObject.Name)
        {
            case "Moves":
                label.Text = LevelData.limitAmountDisplay.ToString(CultureInfo.InvariantCulture);
                break;
            case "Lifes":
                if (PlayerInventory.Instance != null) label.Text = PlayerInventory.Instance.Lifes.ToString(CultureInfo.InvariantCulture);
                break;
            case "Gems":
                if (PlayerInventory.Instance != null) label.Text = PlayerInventory.Instance.Gems.ToString(CultureInfo.InvariantCulture);
                break;
        }
    }
}
