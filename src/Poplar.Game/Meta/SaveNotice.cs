using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// A small line at the foot of the screen while the player's progress cannot be saved (the settings
/// store's last save failed; it tries again at every flush). It goes away once a save succeeds.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string ObjectName = "SaveNotice";

    public const string Text = "Progress is not being saved (see the log); the game keeps trying";

    // Authored look, in the canvas's reference units (1080 × 1920): a dark strip under the top bar.
    public static readonly Vector2 Position = new(0f, -250f);
    public static readonly Vector2 Size = new(1040f, 64f);
    public static readonly Vector2 TextSize = new(1000f, 44f);
    public const float FontSize = 32f;
    public static readonly Rgba Colour = new(255, 214, 102);
    public static readonly Rgba Outline = new(60, 20, 20);
    public static readonly Rgba StripColour = new(27, 36, 64, 200);

    public SceneObject? strip;
    public Label? label;

    /// <summary>Puts the notice under the top bar of <paramref name="canvas"/>, hidden until needed.</summary>
    public static SaveNotice Build(GameRuntime runtime, SceneObject canvas)
    {
        var o = runtime.CreateObject(ObjectName, canvas.Transform);
        Place(o, new Vector2(0.5f, 1f), Position, Size);
        var strip = runtime.CreateObject("Strip", o.Transform);
        Place(strip, new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        var backing = strip.AddComponent<Image>();
        backing.Color = StripColour;
        backing.RaycastTarget = false;
        var textObject = runtime.CreateObject("Text", strip.Transform);
        Place(textObject, new Vector2(0.5f, 0.5f), Vector2.Zero, TextSize);
        var text = textObject.AddComponent<Label>();
        text.Text = Text;
        text.FontSize = FontSize;
        text.Color = Colour;
        text.OutlineWidth = 3;
        text.OutlineColor = Outline;
        text.ShrinkToFit = true;
        text.RaycastTarget = false;
        strip.SetActive(false);
        var notice = o.AddComponent<SaveNotice>();
        notice.strip = strip;
        notice.label = text;
        return notice;
    }

    private static void Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchor(anchor);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>Whether the notice shows now.</summary>
    public bool Showing => strip != null && strip.ActiveSelf;

    protected override void Update()
    {
        if (strip == null) return;
        bool show = Runtime.Settings.ProgressNotSaved;
        if (show != strip.ActiveSelf) strip.SetActive(show);
    }
}
