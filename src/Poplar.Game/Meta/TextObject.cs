using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>A label that registers itself with the scene's <see cref="TextManager"/> under <see cref="nameText"/>.</summary>
public sealed class TextObject : Component
{
    /// <summary>The name under which the label is found ("Scores", "Target", a booster name...).</summary>
    public string nameText = "";

    /// <summary>The label shows a booster count and hides itself (and its background) at 0.</summary>
    public bool useForBooster;

    /// <summary>Already registered.</summary>
    public bool add;

    public string GetName => nameText;

    /// <summary>Shows <paramref name="text"/>; a booster label also shows or hides itself by the count.</summary>
    public void UpdateInfor(string text) => throw NotBuilt.Yet(nameof(UpdateInfor));

    protected override void OnEnable() => throw NotBuilt.Yet(nameof(OnEnable));

    protected override void Start() => throw NotBuilt.Yet(nameof(Start));
}
