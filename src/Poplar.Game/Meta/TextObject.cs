using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>A label that registers itself with the scene's <see cref="TextManager"/> under <see cref="nameText"/>.</summary>
public sealed class TextObject : Component
{
    /// <summary>The name under which the label is found ("Scores", "Target", a booster name...).</summary>
    public string nameText = "";

    /// <summary>The label shows a booster count and hides itself (and its background) at 0.</summary>
    public bool useForBooster;

    /// <summary>Its own label, looked up on first use and then kept.</summary>
    public Label? text;

    /// <summary>Already registered.</summary>
    public bool add;

    public string GetName => nameText;

    public Label? GetText
    {
        get
        {
            if (text == null) text = GetComponent<Label>();
            return text;
        }
    }

    protected override void OnEnable() => Register();

    protected override void Start() => Register();

    private void Register()
    {
        if (add) return;
        var manager = TextManager.instance;
        if (manager == null) return;
        manager.AddTextObject(this);
        add = true;
    }

    /// <summary>Shows <paramref name="value"/>; a booster label also shows or hides itself by the count.</summary>
    public void UpdateInfor(string value)
    {
        var label = GetText;
        if (label != null) label.Text = value;
        if (!useForBooster) return;

        // Booster counts are always whole numbers; anything else is taken as no stock, so the
        // label hides rather than failing.
        bool show = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count > 0;
        var background = FindParentImage();
        if (background != null) background.Enabled = show;
        if (label != null) label.Enabled = show;
    }

    private Image? FindParentImage()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var image = t.SceneObject.GetComponent<Image>();
            if (image != null) return image;
        }
        return null;
    }
}
