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
    // ---- the one window style ------------------------------------------------------------------
    /// <summary>The dimming laid over the screen behind a window.</summary>
    public static readonly Rgba Backdrop = new(8, 10, 28, 170);
    /// <summary>Text on a window's light panel: dark, with no outline.</summary>
    public static readonly Rgba PanelText = new(62, 42, 104);
    /// <summary>The outline of the light text on a button's green and on the title ribbon.</summary>
    public static readonly Rgba ButtonOutline = new(20, 96, 40), RibbonOutline = new(112, 20, 68);
    public static readonly Rgba RibbonColour = new(217, 58, 134);
    /// <summary>The title ribbon: its height, how far its middle sits below the panel's top edge, and how much wider than the panel it is.</summary>
    public const float RibbonHeight = 150, RibbonDrop = 20, RibbonOverhang = 60, RibbonFontSize = 72;
    /// <summary>How far a pressed button's caption sinks with its face.</summary>
    public const float PressedSink = 7;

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
        return Styled(GameScene.Caption(o, text, fontSize, colour ?? P.TextColour, P.OutlineColour), colour);
    }

    /// <summary>
    /// Gives a label the look of where it sits: dark plain text on a window's light panel, light text
    /// with a dark green outline on a button, light outlined text elsewhere (over the screen's own bars).
    /// </summary>
    public static Label Styled(Label label, Rgba? colour = null)
    {
        for (var t = label.Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Poplar.Engine.Interface.Button>() != null)
            {
                label.Color = colour ?? Rgba.White;
                label.OutlineColor = ButtonOutline;
                return label;
            }
            if (o.GetComponent<PanelSurface>() != null)
            {
                label.Color = colour ?? PanelText;
                label.OutlineWidth = 0;
                return label;
            }
        }
        return label;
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
        PressedLook(rt, button, label);
        return button;
    }

    /// <summary>While held, a button shows its pressed face and its caption sinks with it.</summary>
    public static void PressedLook(GameRuntime rt, Poplar.Engine.Interface.Button button, Label? caption)
    {
        var look = button.SceneObject.AddComponent<ButtonPressedLook>();
        look.button = button;
        look.caption = caption != null ? caption.SceneObject.GetComponent<RectTransform>() : null;
        look.up = button.SceneObject.GetComponent<Image>()?.Sprite;
        look.down = GameSprites.Get(rt, ArtNames.ButtonPressed);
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
        if (name == "Close")
            for (var t = parent.Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<WindowStyle>() is { } style)
                {
                    style.closeButton = button;
                    break;
                }
        return button;
    }

    /// <summary>
    /// A window named <paramref name="name"/> under the canvas, in the game's one window style: a
    /// backdrop dimming the whole screen (and keeping the pointer off what lies behind), a light panel in
    /// its middle with the title on a ribbon across its top, and the open and close animation. Returns
    /// the window and its panel, where the content goes.
    /// </summary>
    public static (SceneObject Window, SceneObject Panel) Window(GameRuntime rt, SceneObject canvas, string name, string title, Vector2 size)
    {
        var window = rt.CreateObject(name, canvas.Transform);
        window.AddComponent<RectTransform>().Stretch();
        window.AddComponent<InterfaceGroup>();
        var dim = window.AddComponent<Image>();
        dim.Color = Backdrop;
        window.AddComponent<CanvasGroup>();
        var panel = Picture(rt, window, "Panel", ArtNames.Panel, P.PanelColour, Vector2.Zero, size);
        panel.RaycastTarget = true;
        if (panel.Sprite is not null) panel.Type = ImageType.Sliced;
        panel.SceneObject.AddComponent<PanelSurface>();
        var ribbon = Picture(rt, panel.SceneObject, "Ribbon", ArtNames.Ribbon, RibbonColour,
            new Vector2(0, size.Y / 2 - RibbonDrop), new Vector2(Math.Min(size.X + RibbonOverhang, 1040), RibbonHeight));
        if (ribbon.Sprite is not null) ribbon.Type = ImageType.Sliced;
        // The title is the panel's child "Title" (the level-start window writes its level number there),
        // drawn over the ribbon in light letters.
        var caption = Text(rt, panel.SceneObject, "Title", title, new Vector2(0, size.Y / 2 - RibbonDrop + 6),
            new Vector2(Math.Min(size.X + RibbonOverhang, 1040) - 160, RibbonHeight - 50), RibbonFontSize);
        caption.Color = Rgba.White;
        caption.OutlineWidth = 4;
        caption.OutlineColor = RibbonOutline;
        var style = window.AddComponent<WindowStyle>();
        style.panel = panel.SceneObject.Transform;
        return (window, panel.SceneObject);
    }

    /// <summary>The window's main button, the one Enter presses.</summary>
    public static Poplar.Engine.Interface.Button Main(Poplar.Engine.Interface.Button button)
    {
        for (var t = button.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<WindowStyle>() is { } style)
            {
                style.mainButton = button;
                break;
            }
        return button;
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
