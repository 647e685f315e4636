using System.Numerics;

namespace Poplar.Game.Play;

// Score, combo and stars.
public sealed partial class mainscript
{
    /// <summary>The combo; writing it runs the combo rule (sounds, bugs, rain and double score).</summary>
    public int ComboCount
    {
        get => _ComboCount;
        set => throw NotBuilt.Yet(nameof(ComboCount));
    }

    /// <summary>Awards points: adds them, updates "Scores" and shows a floating label at <paramref name="pos"/>.</summary>
    public void PopupScore(int value, Vector3 pos) => throw NotBuilt.Yet(nameof(PopupScore));

    /// <summary>Updates <see cref="stars"/> and the star markers from the score.</summary>
    public void SetStarComplete() => throw NotBuilt.Yet(nameof(SetStarComplete));
}
