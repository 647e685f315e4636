using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Meta;
using P = Poplar.Game.Scenes.PlayScreenLayout;

namespace Poplar.Game.Scenes;

/// <summary>
/// Building blocks of the title and map screens' interface, in the play screen's look: outlined
/// captions, painted pictures (plain colours where no sprites are loaded), buttons and windows over a
/// dimmed backdrop that keeps the pointer off what lies behind.
/// </summary>
internal static class MenuUi
{
    public static readonly Rgba Backdrop = new(10, 14, 30, 150);

    public static RectTransform Rect(SceneObject o, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchor(anchor ?? new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Label Text(GameRuntime rt, SceneObject parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize, Vector2? anchor = null, Rgba? colour = null)
    {
        var o = rt.CreateObject(name, parent.Transform);
        Rect(o, position, size, anchor);
        return GameScene.Caption(o, text, fontSize, colour ?? P.TextColour, P.OutlineColour);
    }

    public static Image Picture(GameRuntime rt, SceneObject parent, string name, string? sprite, Rgba fallback,
        Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var o = rt.CreateObject(name, parent.Transform);
        Rect(o, position, size, anchor);
        var image = o.AddComponent<Image>();
        var picture = sprite is null ? null : GameSprites.Get(rt, sprite);
        if (picture is not null) image.Sprite = picture;
        else image.Color = fallback;
        image.RaycastTarget = false;
        return image;
    }

    public static Button ButtonWith(GameRuntime rt, SceneObject parent, string name, string caption, Vector2 position, Vector2 size,
        Action onClick, Vector2? anchor = null, float fontSize = P.ButtonFontSize)
    {
        var image = Picture(rt, parent, name, ArtNames.Button, P.ButtonColour, position, size, anchor);
        image.RaycastTarget = true;
        if (image.Sprite is not null) image.Type = ImageType.Sliced;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AddListener(onClick);
        var label = Text(rt, image.SceneObject, "Caption", caption, Vector2.Zero, size, fontSize);
        label.SceneObject.GetComponent<RectTransform>()!.Stretch(20, 12, 20, 16);
        return button;
    }

    /// <summary>A round picture button (close, pause, and the like).</summary>
    public static Button IconButton(GameRuntime rt, SceneObject parent, string name, string sprite, Vector2 position, Vector2 size,
        Action onClick, Vector2? anchor = null)
    {
        var image = Picture(rt, parent, name, sprite, P.ButtonColour, position, size, anchor);
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A window named <paramref name="name"/> under the canvas: a backdrop over the whole screen with a
    /// panel and a title in its middle. Returns the window and its panel, where the content goes.
    /// </summary>
    public static (SceneObject Window, SceneObject Panel) Window(GameRuntime rt, SceneObject canvas, string name, string title, Vector2 size)
    {
        var window = rt.CreateObject(name, canvas.Transform);
        window.AddComponent<RectTransform>().Stretch();
        window.AddComponent<InterfaceGroup>();
        var dim = window.AddComponent<Image>();
        dim.Color = Backdrop;
        var panel = Picture(rt, window, "Panel", ArtNames.Panel, P.PanelColour, Vector2.Zero, size);
        panel.RaycastTarget = true;
        if (panel.Sprite is not null) panel.Type = ImageType.Sliced;
        Text(rt, panel.SceneObject, "Title", title, new Vector2(0, size.Y / 2 - 110), new Vector2(size.X - 120, 110), P.TitleFontSize);
        return (window, panel.SceneObject);
    }

    /// <summary>The loading panel of a scene's loader: over everything, hidden until a load begins.</summary>
    public static LoadLevelManager Loader(GameRuntime rt, SceneObject canvas)
    {
        var panel = rt.CreateObject("LoadingPanel", canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        var image = panel.AddComponent<Image>();
        image.Color = new Rgba(27, 36, 64, 235);
        var text = Text(rt, panel, "Text", LoadLevelManager.LoadingText, Vector2.Zero, new Vector2(800, 140), 80);
        panel.SetActive(false);
        var holder = rt.CreateObject("LoadLevelManager");
        var manager = holder.AddComponent<LoadLevelManager>();
        manager.panel = panel;
        manager.T = text;
        return manager;
    }

    /// <summary>A sound or music switch: its caption says whether it is on.</summary>
    public static SettingsFloatToggle Switch(GameRuntime rt, SceneObject parent, string name, string key, string caption,
        Vector2 position, Vector2 size)
    {
        var button = ButtonWith(rt, parent, name, caption, position, size, () => { });
        var toggle = button.SceneObject.AddComponent<SettingsFloatToggle>();
        toggle.toggleName = key;
        toggle.image = button.SceneObject.GetComponent<Image>();
        toggle.greySprite = GameSprites.Get(rt, ArtNames.ButtonOff);
        button.RemoveAllListeners();
        button.AddListener(toggle.Toggle);
        var label = button.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!;
        button.SceneObject.AddComponent<SwitchCaption>().Set(label, caption, key);
        return toggle;
    }
}

/// <summary>Keeps a switch's caption reading "NAME: ON" or "NAME: OFF" after the stored value.</summary>
public sealed class SwitchCaption : Component
{
    private Label? _label;
    private string _caption = "";
    private string _key = "";

    public void Set(Label label, string caption, string key)
    {
        _label = label;
        _caption = caption;
        _key = key;
    }

    protected override void Update()
    {
        if (_label == null) return;
        string text = _caption + (Runtime.Settings.GetFloat(_key, 0f) > 0f ? ": ON" : ": OFF");
        if (_label.Text != text) _label.Text = text;
    }
}
