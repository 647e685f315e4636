namespace Poplar.Game.Play;

/// <summary>The swap of the launcher bubble and the next bubble.</summary>
public sealed partial class mainscript
{
    /// <summary>Swaps the bubble in the launcher cell with the one in the next-bubble cell.</summary>
    public void ChangeBoost() => throw NotBuilt.Yet(nameof(ChangeBoost));
}
