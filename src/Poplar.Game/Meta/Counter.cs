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
                Show(LevelData.limitAmountDisplay);
                break;
            case "Lifes":
                if (PlayerInventory.Instance != null) Show(PlayerInventory.Instance.Lifes);
                break;
            case "Gems":
                if (PlayerInventory.Instance != null) Show(PlayerInventory.Instance.Gems);
                break;
        }
    }

    // The last number written and its text: an unchanged number keeps its string, so the label costs nothing per frame.
    private int _shownBits;
    private bool _shownFloat;
    private string? _shownText;

    private void Show(int value)
    {
        if (!Unchanged(value, false)) _shownText = value.ToString(CultureInfo.InvariantCulture);
        label!.Text = _shownText!;
    }

    private void Show(float value)
    {
        if (!Unchanged(BitConverter.SingleToInt32Bits(value), true)) _shownText = value.ToString(CultureInfo.InvariantCulture);
        label!.Text = _shownText!;
    }

    private bool Unchanged(int bits, bool isFloat)
    {
        if (_shownText is not null && bits == _shownBits && isFloat == _shownFloat && ReferenceEquals(label!.Text, _shownText)) return true;
        _shownBits = bits;
        _shownFloat = isFloat;
        return false;
    }
}
