/*
 * Builds a demo scene in code: camera, backdrop, swaying board of bubbles, particle burst and a
 * small interface. Build creates the objects in turn, calling BuildBoard and then BuildInterface,
 * which receives the burst because the button's click handler restarts it. Bubbles are children of
 * the board object, so DemoSway moves them all by changing one transform. Sprites are looked up in
 * the atlas, and a missing one leads to a fallback instead of a failure.
 */
using System.Numerics;
using Poplar.Engine.Audio;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Sound;

namespace Poplar;

/// <summary>
/// A small scene that shows the drawing model until the game's own scenes take over: a hex board of
/// bubbles that sways, a title, and a button that counts its clicks with a sound and a burst.
/// </summary>
public static class DemoScene
{
    private static readonly string[] Colours =
    [
        ArtNames.BallBlue, ArtNames.BallGreen, ArtNames.BallRed, ArtNames.BallViolet, ArtNames.BallYellow,
    ];

    /// <summary>
    /// A positive bubble count is spread over a grid sized to fit it; zero or a negative count
    /// gives the fixed board of 11 columns by 12 rows, 132 bubbles.
    /// </summary>
    public static void Build(GameRuntime runtime, Atlas atlas, int bubbles)
    {
        var cam = runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.Background = Rgba.FromHex(0x1B2440);

        // Without this sprite no backdrop object is made, and the camera's background colour is
        // what remains.
        if (atlas.TryGet(ArtNames.Background, out var bgSprite))
        {
            var bg = runtime.CreateObject("Background");
            var r = bg.AddComponent<SpriteRenderer>();
            r.Sprite = bgSprite;
            r.SortingLayerName = SortingLayers.Background;
            var size = bgSprite.WorldSize;
            // Dividing by the sprite's own size makes the backdrop 9.2 by 16.2 units whatever the
            // image's dimensions, a little wider than the 9-unit board.
            bg.Transform.LocalScale = new Vector3(9.2f / size.X, 16.2f / size.Y, 1);
        }

        var board = runtime.CreateObject("Board");
        board.AddComponent<DemoSway>();
        BuildBoard(runtime, atlas, board.Transform, bubbles > 0 ? bubbles : 11 * 12, bubbles > 0);

        var burst = runtime.CreateObject("Burst");
        // Switched off before the component is added, so the burst stays idle until the first
        // click activates it.
        burst.SetActive(false);
        var particles = burst.AddComponent<ParticleBurst>();
        particles.Sprite = atlas.TryGet(ArtNames.BurstParticle, out var p) ? p : null;
        particles.Count = 24;
        particles.StartSize = 0.35f;
        particles.EndSize = 0.05f;
        particles.SpeedMin = 2f;
        particles.SpeedMax = 5f;
        particles.StartColor = Rgba.FromHex(0xFFE066);
        particles.EndColor = Rgba.FromHex(0xFF6B6B, 0);
        particles.SortingLayerName = SortingLayers.Foreground;

        BuildInterface(runtime, atlas, burst);
    }

    private static void BuildBoard(GameRuntime runtime, Atlas atlas, Transform parent, int count, bool fitAll)
    {
        // Columns are chosen so the grid roughly matches a 9 by 11 area, with rows 0.866 of a
        // diameter apart. For 500 bubbles the root is about 21.7, giving 22 columns and, rounded
        // up, 23 rows.
        int cols = fitAll ? Math.Max(11, (int)Math.Ceiling(Math.Sqrt(count * 9.0 / 11.0 / 0.866))) : 11;
        int rows = (count + cols - 1) / cols;
        // The extra half column leaves room for the shifted odd rows. When fitting, the tighter of
        // width and height decides: for 500 bubbles, 9 / 22.5 = 0.4 beats about 0.55.
        float d = fitAll ? MathF.Min(9f / (cols + 0.5f), 11f / (rows * 0.866f + 0.2f)) : 9f / (cols + 0.5f);
        float top = 6.2f;
        int made = 0;
        for (int row = 0; row < rows && made < count; row++)
            for (int col = 0; col < cols && made < count; col++, made++)
            {
                float x = -4.5f + d * (col + 0.5f + (row % 2 == 1 ? 0.5f : 0f));
                float y = top - d * 0.5f - row * d * 0.866f;
                var o = runtime.CreateObject("ball_" + made, parent);
                o.Transform.LocalPosition = new Vector3(x, y, 0);
                var r = o.AddComponent<SpriteRenderer>();
                // Purely arithmetic, so the same count gives the same board. Neighbours in a row
                // differ by 3 modulo 5 and so get different base colours.
                string name = Colours[(row * 7 + col * 3 + row / 3) % Colours.Length];
                if ((row * 11 + col) % 29 == 5) name = ArtNames.BallFire;
                // Tested last, so stone wins over fire where both match. In row 0, column 5 is
                // fire and column 9 is stone.
                if ((row * 11 + col) % 31 == 9) name = ArtNames.BallStone;
                r.Sprite = atlas.TryGet(name, out var s) ? s : atlas.White;
                var size = r.Sprite.WorldSize;
                o.Transform.LocalScale = new Vector3(d / size.X, d / size.Y, 1);
            }
    }

    private static void BuildInterface(GameRuntime runtime, Atlas atlas, SceneObject burst)
    {
        var canvasObject = runtime.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1080, 1920);
        canvas.MatchWidthOrHeight = 0.5f;

        var bar = runtime.CreateObject("TopBar", canvasObject.Transform);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.AnchorMin = new Vector2(0, 1);
        barRect.AnchorMax = new Vector2(1, 1);
        barRect.Pivot = new Vector2(0.5f, 1);
        barRect.SizeDelta = new Vector2(-40, 170);
        barRect.AnchoredPosition = new Vector2(0, -20);
        var barImage = bar.AddComponent<Image>();
        if (atlas.TryGet(ArtNames.Panel, out var panel)) { barImage.Sprite = panel; barImage.Type = ImageType.Sliced; }
        else barImage.Color = Rgba.FromHex(0x2E3A66);

        var title = runtime.CreateObject("Title", bar.Transform);
        title.AddComponent<RectTransform>().Stretch(30, 20, 30, 20);
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Poplar";
        titleLabel.FontSize = 90;
        titleLabel.Color = Rgba.White;
        titleLabel.OutlineWidth = 4;
        titleLabel.OutlineColor = Rgba.FromHex(0x1B2440);
        titleLabel.RaycastTarget = false;

        var buttonObject = runtime.CreateObject("PlayButton", canvasObject.Transform);
        var buttonRect = buttonObject.AddComponent<RectTransform>();
        buttonRect.SetAnchor(new Vector2(0.5f, 0));
        buttonRect.Pivot = new Vector2(0.5f, 0);
        buttonRect.SizeDelta = new Vector2(560, 180);
        buttonRect.AnchoredPosition = new Vector2(0, 120);
        var buttonImage = buttonObject.AddComponent<Image>();
        if (atlas.TryGet(ArtNames.Button, out var buttonSprite)) { buttonImage.Sprite = buttonSprite; buttonImage.Type = ImageType.Sliced; }
        else buttonImage.Color = Rgba.FromHex(0x4CAF50);
        var button = buttonObject.AddComponent<Button>();

        var caption = runtime.CreateObject("Caption", buttonObject.Transform);
        caption.AddComponent<RectTransform>().Stretch(20, 10, 20, 10);
        var captionLabel = caption.AddComponent<Label>();
        captionLabel.Text = "Tap me";
        captionLabel.FontSize = 64;
        captionLabel.ShrinkToFit = true;
        // The caption covers most of the button, so it is kept out of raycasts to let clicks reach
        // the button.
        captionLabel.RaycastTarget = false;

        var sound = buttonObject.AddComponent<AudioSource>();
        SoundData? click = null;
        int clicks = 0;
        button.AddListener(() =>
        {
            clicks++;
            captionLabel.Text = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
            // Fetched on the first click and kept by the closure for later ones.
            click ??= GameSounds.Shared.click;
            sound.PlayOneShot(click);
            burst.Position = new Vector3(runtime.Random.Range(-3f, 3f), runtime.Random.Range(-1f, 4f), 0);
            // Switching off first makes each click a fresh activation, even if the burst is still
            // active from the last one; the position is set beforehand.
            burst.SetActive(false);
            burst.SetActive(true);
        });
    }
}

/// <summary>Sways the demo board gently, so every bubble's transform changes each frame.</summary>
public sealed class DemoSway : Component
{
    protected override void Update()
    {
        // Both values come from absolute time, not from added steps, so they can't drift. The
        // position is overwritten each frame, which keeps the board within 0.08 units of its
        // parent's origin.
        float t = Time.Time;
        Transform.LocalRotation = MathX.FromZ(MathF.Sin(t * 0.8f) * 2.5f);
        Transform.LocalPosition = new Vector3(0, MathF.Sin(t * 1.3f) * 0.08f, 0);
    }
}
