using System.Numerics;
using System.Text;
using Poplar.Engine.Drawing;
using Poplar.Engine.Input;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Art;

namespace Poplar.Game.Board;

/// <summary>
/// Shown instead of the board when a level file is missing or malformed: a window over a dimmed
/// screen that names the level and the line at fault, with a "Back" button. The button, a tap anywhere,
/// Enter or Escape go back: to the level map when the game has one, otherwise to level 1 (or, when
/// level 1 itself is at fault, it reloads it).
/// </summary>
public sealed class LevelErrorPanel : Component
{
    public const string ObjectName = "LevelErrorPanel";
    public const string TextObjectName = "Text", BackButtonName = "Back";

    /// <summary>Authored looks of the panel, in units of the 1080 × 1920 reference canvas.</summary>
    public static class Looks
    {
        public static readonly Vector2 ReferenceResolution = new(1080, 1920);
        public const int CanvasOrder = 100;
        public static readonly Vector2 WindowSize = new(900, 820);
        public static readonly Vector2 TextPosition = new(0, 90), TextSize = new(760, 520);
        public static readonly Vector2 ButtonPosition = new(0, -290), ButtonSize = new(340, 140);
        public const float FontSize = 44f, ButtonFontSize = 56f;
        /// <summary>Lines longer than this many characters are broken at a space.</summary>
        public const int LineLength = 30;
        public static readonly Rgba Dim = new(10, 8, 30, 170);
        public static readonly Rgba WindowColour = Rgba.FromHex(0x6A4FE0);
        public static readonly Rgba TextColour = Rgba.White;
        public static readonly Rgba OutlineColour = Rgba.FromHex(0x2A1C6E);
    }

    /// <summary>The problem shown.</summary>
    public LevelLoadProblem? Problem { get; private set; }

    /// <summary>The text the panel shows (its label breaks it into lines that fit the window).</summary>
    public string Message { get; private set; } = "";

    /// <summary>The label showing <see cref="Message"/>, once shown.</summary>
    public Label? Text { get; private set; }

    /// <summary>The button that goes back, once shown.</summary>
    public Button? BackButton { get; private set; }

    /// <summary>Where going back leads: the scene name, and the level written to "OpenLevel" first (0 for none).</summary>
    public (string Scene, int Level) BackTarget =>
        Runtime.Scenes.IsRegistered("map") ? ("map", 0) : ("game", 1);

    private bool _leaving;

    public void Show(LevelLoadProblem problem)
    {
        Problem = problem;
        Message = $"Level {problem.Level} cannot be played.\n\n{problem.Message}\n\nTap to go back.";
        Build();
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters at spaces (longer words stay whole).</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            int lineLength = 0;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (lineLength > 0 && lineLength + 1 + word.Length > width)
                {
                    sb.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    sb.Append(' ');
                    lineLength++;
                }
                sb.Append(word);
                lineLength += word.Length;
            }
        }
        return sb.ToString();
    }

    private void Build()
    {
        var rt = Runtime;
        EventSystem.Ensure(rt);
        var canvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = Looks.ReferenceResolution;
        canvas.SortOrder = Looks.CanvasOrder;

        var dim = rt.CreateObject("Dim", Transform);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<Image>().Color = Looks.Dim;

        var window = rt.CreateObject("Window", Transform);
        Place(window, Vector2.Zero, Looks.WindowSize);
        var frame = window.AddComponent<Image>();
        Picture(frame, ArtNames.Panel, Looks.WindowColour);

        var text = rt.CreateObject(TextObjectName, window.Transform);
        Place(text, Looks.TextPosition, Looks.TextSize);
        Text = Caption(text, Wrap(Message, Looks.LineLength), Looks.FontSize);

        var back = rt.CreateObject(BackButtonName, window.Transform);
        Place(back, Looks.ButtonPosition, Looks.ButtonSize);
        var face = back.AddComponent<Image>();
        Picture(face, ArtNames.Button, Looks.WindowColour);
        BackButton = back.AddComponent<Button>();
        BackButton.TargetGraphic = face;
        BackButton.AddListener(GoBack);
        var caption = rt.CreateObject("Caption", back.Transform);
        caption.AddComponent<RectTransform>().Stretch(20, 15, 20, 15);
        Caption(caption, "Back", Looks.ButtonFontSize);
    }

    private static void Place(SceneObject o, Vector2 position, Vector2 size)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private void Picture(Image image, string sprite, Rgba fallback)
    {
        image.Sprite = GameSprites.Get(Runtime, sprite);
        if (image.Sprite is null) image.Color = fallback;
        else image.Type = ImageType.Sliced;
    }

    private static Label Caption(SceneObject o, string text, float size) =>
        Poplar.Game.Scenes.GameScene.Caption(o, text, size, Looks.TextColour, Looks.OutlineColour);

    protected override void Update()
    {
        if (_leaving) return;
        var input = Runtime.Input;
        if (input.PointerReleased || input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Escape))
            GoBack();
    }

    /// <summary>Leaves the level for the map, or for level 1.</summary>
    public void GoBack()
    {
        if (_leaving) return;
        _leaving = true;
        var (scene, level) = BackTarget;
        if (level > 0) Runtime.Settings.SetInt(creatorBall.OpenLevelKey, level);
        Poplar.Game.Meta.LoadLevelManager.LoadLevel(Runtime, scene);
    }
}
