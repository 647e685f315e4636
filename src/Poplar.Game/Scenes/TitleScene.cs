/*
 * Builds the title scene in code: a camera, the player inventory and a canvas holding one
 * full-size window of pictures, labels and buttons. Register only hands Build to the runtime's
 * scene registry under Name, so no object exists until the scene is built. Build works from the
 * outside in, because later steps use earlier objects: the MenuWindows component made with the
 * canvas supplies the handlers for play and quit, and the key handler needs the finished play
 * button. Positions, sizes and most font sizes come from the constants here, the rest from
 * PlayScreenLayout.
 */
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
/// The scene "title", where a plain start opens: the title window "PlayMain" with the game's name,
/// play (the map, loaded directly), the sound and music switches, and quit.
/// </summary>
public static class TitleScene
{
    public const string Name = "title";
    /// <summary>
    /// Also the window's name for scripts, since its InterfaceGroup gets no ScriptName and falls
    /// back to the object's name; renaming it changes paths such as "PlayMain/Play".
    /// </summary>
    public const string WindowName = "PlayMain";
    public const string GameName = "POPLAR";

    public static readonly Vector2 NamePosition = new(0, 470), NameSize = new(900, 240);
    public const float NameFontSize = 200;
    public static readonly Vector2 TaglinePosition = new(0, 300), TaglineSize = new(860, 90);
    public static readonly Vector2 PlayPosition = new(0, -120), PlaySize = new(520, 180);
    /// <summary>
    /// The centres lie 320 units apart and each switch is 300 wide, which leaves a gap of 20
    /// between them; widening SwitchSize past 320 would make them overlap.
    /// </summary>
    public static readonly Vector2 SoundPosition = new(-160, -360), MusicPosition = new(160, -360), SwitchSize = new(300, 120);
    public static readonly Vector2 QuitPosition = new(0, -560), QuitSize = new(300, 120);
    public const float SwitchFontSize = 44;
    /// <summary>Bubbles around the name: position (interface units), size and colour kind.</summary>
    public static readonly (Vector2 At, float Size, int Kind)[] Bubbles =
    [
        (new(-380, 640), 130, 1), (new(-250, 720), 90, 3), (new(330, 660), 120, 2), (new(420, 520), 80, 5),
        (new(-430, 360), 90, 4), (new(370, 250), 100, 3), (new(-300, 80), 70, 2), (new(320, -20), 80, 1),
    ];

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(GameRuntime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().Background = Rgba.FromHex(0x3A2A8C);
        rt.CreateObject("PlayerInventory").AddComponent<PlayerInventory>();

        var canvasObject = rt.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = P.ReferenceResolution;
        canvas.MatchWidthOrHeight = P.MatchWidthOrHeight;
        canvasObject.AddComponent<CanvasScaleHelper>();
        // Kept in a local because the play and quit buttons and the Escape action below bind to
        // methods of this one instance.
        var windows = canvasObject.AddComponent<MenuWindows>();

        var window = rt.CreateObject(WindowName, canvasObject.Transform);
        window.AddComponent<RectTransform>().Stretch();
        window.AddComponent<InterfaceGroup>();
        var backdrop = window.AddComponent<Image>();
        // The lookup can give null, in which case the window gets a plain light blue fill instead
        // of a picture.
        var picture = GameSprites.Get(rt, ArtNames.Background);
        if (picture is not null) backdrop.Sprite = picture;
        else backdrop.Color = Rgba.FromHex(0x9FD8FF);

        // Each kind is a plain colour number, 1 to 5 as in BallColor, and the single size serves
        // as both width and height.
        foreach (var (at, size, kind) in Bubbles)
            MenuUi.Picture(rt, window, "Bubble", ArtNames.PlainBall(kind), new Rgba(120, 160, 255), at, new Vector2(size, size));
        MenuUi.Text(rt, window, "Name", GameName, NamePosition, NameSize, NameFontSize);
        MenuUi.Text(rt, window, "Tagline", "POP THEM ALL!", TaglinePosition, TaglineSize, P.TextFontSize);

        var play = MenuUi.ButtonWith(rt, window, "Play", "PLAY", PlayPosition, PlaySize, windows.PlayMain, fontSize: P.TitleFontSize);
        // Enter plays, as on every window's main button; Escape leaves, as the quit button does.
        var keys = canvasObject.AddComponent<BackKey>();
        keys.mainButton = play;
        keys.otherwise = windows.Quit;
        // The settings key doubles as the switch's object name. The caption size is set afterwards
        // through the child "Caption", so that child and its Label must exist or this line throws.
        MenuUi.Switch(rt, window, SettingsKeys.Sound, SettingsKeys.Sound, "SOUND", SoundPosition, SwitchSize)
            .SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!.FontSize = SwitchFontSize;
        MenuUi.Switch(rt, window, SettingsKeys.Music, SettingsKeys.Music, "MUSIC", MusicPosition, SwitchSize)
            .SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!.FontSize = SwitchFontSize;
        MenuUi.ButtonWith(rt, window, "Quit", "QUIT", QuitPosition, QuitSize, windows.Quit, fontSize: SwitchFontSize);
        MenuUi.Loader(rt, canvasObject);
    }
}
