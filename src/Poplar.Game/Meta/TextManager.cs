using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>The registry of named labels of a scene; any code updates a label by its name.</summary>
public sealed class TextManager : Component
{
    /// <summary>The manager of the current scene.</summary>
    public static TextManager? instance { get => GameContext.Current.Labels; set => GameContext.Current.Labels = value; }

    /// <summary>The registered labels, in registration order.</summary>
    public List<TextObject> texts = new();

    protected override void Awake() => instance = this;

    /// <summary>Appends a label to the registry.</summary>
    public void AddTextObject(TextObject textObject) => texts.Add(textObject);

    /// <summary>The first registered label of this exact name (case-sensitive), or none.</summary>
    public TextObject? FindTextManager(string name)
    {
        foreach (var t in texts)
            if (t != null && t.nameText == name) return t;
        return null;
    }

    /// <summary>
    /// Shows <paramref name="text"/> on the label registered as <paramref name="name"/> in the current
    /// scene; nothing happens when there is no manager or no such label.
    /// </summary>
    public static void SetText(string name, string text)
    {
        var manager = instance;
        if (manager == null) return;
        var label = manager.FindTextManager(name);
        if (label != null) label.UpdateInfor(text);
    }
}
