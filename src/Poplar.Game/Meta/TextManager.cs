using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>The registry of named labels of a scene; any code updates a label by its name.</summary>
public sealed class TextManager : Component
{
    /// <summary>The manager of the current scene.</summary>
    public static TextManager? instance;

    /// <summary>The registered labels, in registration order.</summary>
    public List<TextObject> texts = new();

    protected override void Awake() => throw NotBuilt.Yet(nameof(Awake));

    /// <summary>Appends a label to the registry.</summary>
    public void AddTextObject(TextObject textObject) => throw NotBuilt.Yet(nameof(AddTextObject));

    /// <summary>The first registered label of this exact name, or none.</summary>
    public TextObject? FindTextManager(string name) => throw NotBuilt.Yet(nameof(FindTextManager));
}
