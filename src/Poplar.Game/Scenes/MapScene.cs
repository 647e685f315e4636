/*
 * Builds the level map scene entirely in code: Build makes the camera, the path with its points,
 * the avatar, the canvas and its windows, and connects them by setting fields and passing
 * callbacks. The order of its steps carries the wiring, since the points must exist before
 * whatever reads them and the bar before the windows that take its labels and buttons. LevelMap
 * and MenuWindows are the shared hubs that the private builders receive. MenuPlayContent works
 * later, at run time: whenever the level-start window is enabled, it reads the chosen level from
 * the settings and refreshes stars, target text and icon.
 */
using System.Globalization;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using M = Poplar.Game.Meta.MapLooks;
using P = Poplar.Game.Scenes.PlayScreenLayout;
using UiButton = Poplar.Engine.Interface.Button;

namespace Poplar.Game.Scenes;

/// <summary>
/// The scene "map": the level map with its avatar, the top bar (lives with their countdown, gems,
/// the daily reward's button, the level grid), and the windows: the level-start window "MenuPlay",
/// the level grid "CustomLevelMap", the life shop "LiveShop", the gem shop "GemsShop" with its
/// purchase confirmation and the daily calendar "DailyReward".
/// </summary>
public static class MapScene
{
    public const string Name = "map";

    /// <summary>
    /// The first two are aliases of names owned by other classes, so a change there carries over to
    /// the windows built here; only the grid's name is defined in this class.
    /// </summary>
    public const string MenuPlayName = PlayerInventory.MenuPlayName, LiveShopName = EconomyWindows.LiveShopName, GridName = "CustomLevelMap";

    /// <summary>What a level's target asks of the player, by target kind.</summary>
    public static string TargetText(Target target) => target switch
    {
        Target.Cherry => "CLEAR THE TURNING BOARD",
        Target.Animal => "FREE THE PANDAS",
        Target.Key => "COLLECT THE KEYS",
        _ => "BRING DOWN THE BUBBLES",
    };

    /// <summary>Where level <paramref name="level"/> (1 up) stands on the path.</summary>
    public static Vector3 PointPosition(int level)
    {
        // Level 1 gives i = 0 and stands at the origin; level 2 gives x = 2.1 × sin(0.85), about
        // 1.58, and y = 1.7. BuildDots repeats this formula with fractional values of i, so the
        // two must change together or the dots leave the path.
        int i = level - 1;
        return new Vector3(M.PathSway * MathF.Sin(i * M.PathWaves), i * M.PointSpacing, 0f);
    }

    /// <summary>
    /// Passes Build as a delegate, so registering creates no objects by itself.
    /// </summary>
    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(GameRuntime rt)
    {
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.Background = M.SkyColour;
        // This is half the visible height: 3.98 × 16 / 9 is about 7.08, which on a 9:16 screen
        // gives a half-width of 3.98. CameraSize receives the same ratio below.
        cam.OrthographicSize = M.CameraRatioAspect * 16f / 9f;
        var size = camera.AddComponent<CameraSize>();
        size.ratioAspect = M.CameraRatioAspect;

        rt.CreateObject("PlayerInventory").AddComponent<PlayerInventory>();
        // With no shipped levels the map still gets one point, so the path's top and the point
        // array stay valid. BuildGrid applies the same floor, which keeps the grid and the map at
        // the same number of levels.
        int count = Math.Max(1, EmbeddedLevelSource.ShippedCount);

        var world = rt.CreateObject("LevelMapPath");
        var map = world.AddComponent<LevelMap>();
        map.mapCamera = cam;
        map.pathBottom = -M.PathMarginBelow;
        // The camera's range follows from the last point: for 20 levels it stands at 19 × 1.7 =
        // 32.3, so the path runs from -3.5 to 37.3. The backgrounds are laid over the same two
        // bounds.
        map.pathTop = PointPosition(count).Y + M.PathMarginAbove;
        BuildBackgrounds(rt, world, map.pathBottom, map.pathTop);
        BuildDots(rt, world, count);
        // Index is level minus one. The array has to be full before the bonus manager copies its
        // entries and before BuildMenuPlay hands the array itself to the star row.
        map.points = new LevelPoint[count];
        for (int level = 1; level <= count; level++) map.points[level - 1] = BuildPoint(rt, world, level);

        var bonus = world.AddComponent<LevelBonusManager>();
        bonus.hideUIWorldMap = true;
        bonus.levels = [.. map.points];

        var avatar = rt.CreateObject("Avatar");
        var look = avatar.AddComponent<SpriteRenderer>();
        Sized(look, GameSprites.Get(rt, ArtNames.MapAvatar), M.AvatarSize);
        look.SortingLayerName = SortingLayers.Foreground;
        // The points use orders 1 to 3 in this layer for stars, padlock and gift, so 10 keeps the
        // avatar in front of them; a new marker on a point should stay below it.
        look.SortingOrder = 10;
        map.avatar = avatar;
        // Kept on the map because the daily calendar and the rate prompt both take this component
        // further down; it must be set before either is built.
        map.autoOpen = avatar.AddComponent<AutoOpenWindowPlay>();

        var canvasObject = rt.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = M.ReferenceResolution;
        canvas.MatchWidthOrHeight = P.MatchWidthOrHeight;
        canvas.SortOrder = P.WindowCanvasOrder;
        canvasObject.AddComponent<CanvasScaleHelper>();
        // The component is added before its window fields have values, because the bar and the
        // windows need its methods as click handlers. Those handlers are bound to this instance
        // and run only on a press, by which time the assignments below have been made.
        var windows = canvasObject.AddComponent<MenuWindows>();

        // The bar comes first because later windows take parts of it: the life shop gets the lives
        // countdown, and the calendar gets the daily button, its countdown and the four sliding
        // items.
        var (lifeTimer, dailyButton, dailyTimer, barItems) = BuildBar(rt, canvasObject, windows);
        var menuPlay = BuildMenuPlay(rt, canvasObject, windows, map);
        windows.menuPlay = menuPlay;
        windows.levelGrid = BuildGrid(rt, canvasObject, windows, menuPlay);
        windows.liveShop = EconomyWindows.LiveShop(rt, canvasObject, lifeTimer);
        var (gemsShop, confirm, _) = EconomyWindows.GemsShop(rt, canvasObject);
        windows.gemsShop = gemsShop;
        // The calendar is made last: on its first unlock it opens by itself, in front of the rest.
        var daily = EconomyWindows.Daily(rt, canvasObject, rt.CreateObject("DailyReward"), dailyButton, dailyTimer, map.autoOpen);
        // BuildBar gives this button an empty handler, as the calendar does not exist yet at that
        // point; this listener is what makes a press open it.
        dailyButton.GetComponent<UiButton>()!.AddListener(daily.OpenDailyBonus);
        // While the calendar is open the lives and the daily and levels buttons slide off the sides of
        // the bar and the gems come to its middle, where the gifts are seen adding up.
        (daily.heart, daily.gems, daily.dailyButton, daily.settingButton) = barItems;
        daily.heartMove = new Vector2(M.LivesAsideX, 0);
        daily.gemsMove = new Vector2(M.GemsAsideX, 0);
        daily.dailyButtonMove = new Vector2(M.DailyAsideX, 0);
        // The levels button hangs from "Map", not from "TopBar", so BuildBar adds the bar's offset
        // to its position. The same term here gives (790, -95), the height at which the button
        // already stands; without it the button would drift by 10 units while sliding.
        daily.settingMove = M.LevelsAside + new Vector2(0, M.TopBarOffset.Y);
        windows.quitPrompt = BuildQuitPrompt(rt, canvasObject, windows);
        var rate = BuildRatePrompt(rt, canvasObject, map);
        var guard = rt.CreateObject("WindowPlayOpen").AddComponent<WindowPlayOpen>();
        // Holds every window built above except menuPlay, while the back key's list below holds
        // the same ones and menuPlay too. Both arrays take the objects themselves, so they can be
        // filled only once the windows exist, and a new window has to be considered for each list.
        guard.window = [windows.liveShop, windows.levelGrid, gemsShop, confirm, daily.dailyScene!, windows.quitPrompt, rate];
        var keys = canvasObject.AddComponent<BackKey>();
        keys.closable = [menuPlay, windows.liveShop, windows.levelGrid, gemsShop, confirm, daily.dailyScene!, windows.quitPrompt, rate];
        keys.otherwise = windows.AskQuit;
        // Relies on BuildBar having named its root "Map" directly under the canvas; if that name
        // changes, Find has no match and this line fails.
        PromoWindows.Build(rt, canvasObject, canvasObject.Transform.Find("Map")!.SceneObject);
        MenuUi.Loader(rt, canvasObject);
    }

    /// <summary>Scales a renderer's object so its sprite is <paramref name="worldSize"/> units across.</summary>
    private static void Sized(SpriteRenderer r, Sprite? sprite, float worldSize)
    {
        r.Sprite = sprite;
        // Only the width is measured and the scale is uniform, so the sprite keeps its
        // proportions: one 2.1 units wide, asked to be 1.05, gets scale 0.5. A missing sprite
        // counts as 1 unit wide, and the lower bound on the next line prevents a division by zero.
        float w = sprite is null ? 1f : sprite.WorldSize.X;
        r.Transform.LocalScale = Vector3.One * (worldSize / Math.Max(w, 1e-3f));
    }

    private static void BuildBackgrounds(GameRuntime rt, SceneObject world, float bottom, float top)
    {
        // Rounding up makes the last tile reach past the top instead of leaving a bare strip: for
        // 20 levels the span of 40.8 over 14 gives 2.9, so 3 tiles.
        int n = (int)MathF.Ceiling((top - bottom) / M.BackgroundStretch);
        for (int i = 0; i < n; i++)
        {
            // Integer division spreads the themes evenly and in order from bottom to top; 4 themes
            // over 8 tiles would give 0, 0, 1, 1, 2, 2, 3, 3. With fewer tiles than themes, some
            // themes are skipped.
            int theme = Math.Min(i * ArtNames.MapBackgrounds.Length / n, ArtNames.MapBackgrounds.Length - 1);
            var sprite = GameSprites.Get(rt, ArtNames.MapBackgrounds[theme]);
            var o = rt.CreateObject("Background" + (i + 1).ToString(CultureInfo.InvariantCulture), world.Transform);
            // The half step places the tile by its centre: the first one is centred at 3.5 and
            // covers -3.5 to 10.5.
            o.Transform.Position = new Vector3(0, bottom + (i + 0.5f) * M.BackgroundStretch, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = SortingLayers.Background;
            // The extra 1% makes tiles 14.14 tall at a spacing of 14, so neighbours overlap a
            // little and no gap shows between them. Without a sprite there is no size to divide
            // by, and the scale is left alone.
            if (sprite is not null)
                o.Transform.LocalScale = new Vector3(M.BackgroundWidth / sprite.WorldSize.X, M.BackgroundStretch / sprite.WorldSize.Y * 1.01f, 1);
        }
    }

    private static void BuildDots(GameRuntime rt, SceneObject world, int count)
    {
        var sprite = GameSprites.Get(rt, ArtNames.MapPathDot);
        // Stops before the last level, since dots lie between a point and the next one; a single
        // level gets none.
        for (int level = 1; level < count; level++)
        {
            for (int k = 1; k <= M.DotsBetweenPoints; k++)
            {
                // Dividing by one more than the number of dots gives 0.25, 0.5 and 0.75, which
                // keeps dots off the points at 0 and 1. The float literal matters, as integer
                // division would give 0 each time.
                float t = k / (M.DotsBetweenPoints + 1f);
                // Along the same wave as the points, so the dots follow the path's bends.
                float i = level - 1 + t;
                var o = rt.CreateObject("Dot", world.Transform);
                o.Transform.Position = new Vector3(M.PathSway * MathF.Sin(i * M.PathWaves), i * M.PointSpacing, 0);
                var r = o.AddComponent<SpriteRenderer>();
                Sized(r, sprite, M.DotSize);
                r.SortingLayerName = SortingLayers.Default;
            }
        }
    }

    private static LevelPoint BuildPoint(GameRuntime rt, SceneObject world, int level)
    {
        var o = rt.CreateObject("Level" + level.ToString(CultureInfo.InvariantCulture), world.Transform);
        o.Transform.Position = PointPosition(level);
        var point = o.AddComponent<LevelPoint>();
        point.level = level;

        // The look sits on a child because Sized changes the scale of the object it works on; on
        // the point itself it would also scale the number, padlock and stars and their offsets.
        var node = rt.CreateObject("Node", o.Transform);
        var r = node.AddComponent<SpriteRenderer>();
        point.openSprite = GameSprites.Get(rt, ArtNames.MapNode);
        point.lockedSprite = GameSprites.Get(rt, ArtNames.MapNodeLocked);
        // The scale is worked out from the open sprite only, so a locked sprite of another width,
        // shown by the same renderer, would come out at a different size.
        Sized(r, point.openSprite, M.PointSize);
        r.SortingLayerName = SortingLayers.MiddleGround;
        point.node = r;

        var number = rt.CreateObject("Number", o.Transform).AddComponent<TextRenderer>();
        number.Size = M.NumberSize;
        number.OutlineWidth = 0.05f;
        number.OutlineColor = M.NumberOutline;
        number.SortingLayerName = SortingLayers.Foreground;
        number.Text = point.Caption;
        point.number = number;

        var lockIcon = rt.CreateObject("Lock", o.Transform);
        lockIcon.Transform.LocalPosition = M.LockOffset;
        var lr = lockIcon.AddComponent<SpriteRenderer>();
        Sized(lr, GameSprites.Get(rt, ArtNames.MapLock), M.LockSize);
        lr.SortingLayerName = SortingLayers.Foreground;
        lr.SortingOrder = 2;
        point.lockIcon = lockIcon;

        if (LevelBonusManager.IsBonusLevel(level))
        {
            // The gift marker of a bonus level; the map's bonus manager hides it once the gift is collected.
            var gift = rt.CreateObject(LevelBonusManager.MarkerName, o.Transform);
            gift.Transform.LocalPosition = M.GiftOffset;
            var gr = gift.AddComponent<SpriteRenderer>();
            Sized(gr, GameSprites.Get(rt, ArtNames.Gift), M.GiftSize);
            gr.SortingLayerName = SortingLayers.Foreground;
            gr.SortingOrder = 3;
        }

        point.stars = new SceneObject[3];
        point.starSlots = new SceneObject[3];
        var starSprite = GameSprites.Get(rt, ArtNames.StarFull);
        var slotSprite = GameSprites.Get(rt, ArtNames.StarEmpty);
        for (int i = 0; i < 3; i++)
        {
            var slot = rt.CreateObject("StarSlot" + (i + 1).ToString(CultureInfo.InvariantCulture), o.Transform);
            slot.Transform.LocalPosition = M.StarOffsets[i];
            var slotLook = slot.AddComponent<SpriteRenderer>();
            // The slot is drawn a tenth smaller than the star, 0.378 against 0.42 units, so that a
            // star switched on in the same place covers it. Stars start inactive; slots do not.
            Sized(slotLook, slotSprite, M.StarSize * 0.9f);
            slotLook.SortingLayerName = SortingLayers.Foreground;
            point.starSlots[i] = slot;

            var star = rt.CreateObject("Star" + (i + 1).ToString(CultureInfo.InvariantCulture), o.Transform);
            star.Transform.LocalPosition = M.StarOffsets[i];
            var sr = star.AddComponent<SpriteRenderer>();
            Sized(sr, starSprite, M.StarSize);
            sr.SortingLayerName = SortingLayers.Foreground;
            sr.SortingOrder = 1;
            star.SetActive(false);
            point.stars[i] = star;
        }
        return point;
    }

    /// <summary>The map's bar; returns the lives countdown, the daily button and the daily countdown on it.</summary>
    private static (Label LifeTimer, SceneObject DailyButton, Label DailyTimer, (RectTransform Lives, RectTransform Gems, RectTransform Daily, RectTransform Levels) Items)
        BuildBar(GameRuntime rt, SceneObject canvas, MenuWindows windows)
    {
        // The map's own buttons sit under "Map": scripts name them "Map/Levels" and "Map/Quit".
        var bar = rt.CreateObject("Map", canvas.Transform);
        bar.AddComponent<RectTransform>().Stretch();
        bar.AddComponent<InterfaceGroup>().IsWindow = false;
        var top = rt.CreateObject("TopBar", bar.Transform);
        var rect = top.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        // With anchors at both upper corners, this is relative to the parent's width: 20 units
        // less, so 10 free on each side, and 170 high. The pivot on the top edge makes the offset
        // push the bar 10 units down.
        rect.SizeDelta = M.TopBarSize;
        rect.AnchoredPosition = M.TopBarOffset;
        var backing = top.AddComponent<Image>();
        backing.Color = M.TopBarColour;
        var safe = top.AddComponent<ScreenSafeHelper>();
        safe.tallScreen = true;
        // Item positions are measured from the middle of the parent's top edge, so y is negative
        // going down; -85 is the middle of the 170-unit bar.
        var anchor = new Vector2(0.5f, 1f);

        // The heart and the gem open their shops; the lives countdown sits under the lives. Each with
        // its count is a group of the bar's size, which slides as one.
        SceneObject Group(string name)
        {
            var g = rt.CreateObject(name, top.Transform);
            // Stretching the group over the bar keeps its anchor point where the bar's own is, so
            // items in a group and items placed straight on the bar use the same coordinates.
            g.AddComponent<RectTransform>().Stretch();
            return g;
        }
        var lives = Group("Lives");
        MenuUi.IconButton(rt, lives, "Heart", ArtNames.Heart, M.HeartPosition, M.IconSize, windows.OpenLiveShop, anchor);
        MenuUi.Text(rt, lives, "Lifes", "0", M.LivesPosition, M.CountSize, M.CountFontSize, anchor).SceneObject.AddComponent<Counter>();
        var lifeTimer = MenuUi.Text(rt, lives, "LifeTimer", LifeTimer.FullText, M.LifeTimerPosition, M.LifeTimerSize, M.LifeTimerFontSize, anchor);
        lifeTimer.SceneObject.AddComponent<LifeTimerLabel>();
        var wallet = Group("Wallet");
        MenuUi.IconButton(rt, wallet, "Gem", ArtNames.Gem, M.GemPosition, M.IconSize, windows.OpenGemsShop, anchor);
        MenuUi.Text(rt, wallet, "Gems", "0", M.GemsPosition, M.CountSize, M.CountFontSize, anchor).SceneObject.AddComponent<Counter>();
        var daily = MenuUi.ButtonWith(rt, top, "DailyButton", "DAILY", M.DailyPosition, M.DailySize, () => { }, anchor, M.SmallButtonFontSize);
        // Confines the caption to part of the button so the countdown created next has room
        // beneath it. The lookup needs ButtonWith to name its label "Caption".
        daily.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<RectTransform>()!.Stretch(18, 62, 18, 12);
        var dailyTimer = MenuUi.Text(rt, daily.SceneObject, "RemainTime", "", M.DailyTimerPosition, M.DailyTimerSize, M.LifeTimerFontSize);

        var levels = MenuUi.ButtonWith(rt, bar, "Levels", "LEVELS", M.LevelsButtonPosition + new Vector2(0, M.TopBarOffset.Y), M.SmallButtonSize,
            windows.OpenGrid, anchor, M.SmallButtonFontSize);
        var quit = MenuUi.ButtonWith(rt, bar, "Quit", "QUIT", M.QuitButtonPosition, M.QuitButtonSize, windows.AskQuit, new Vector2(1, 0), M.SmallButtonFontSize);
        SpaceHasBanner.Carry(quit.SceneObject, M.QuitBannerY);
        RectTransform R(SceneObject o) => o.GetComponent<RectTransform>()!;
        // Build assigns the four items by position to heart, gems, dailyButton and settingButton.
        // All have the same type, so a changed order would still compile and slide the wrong
        // items.
        return (lifeTimer, daily.SceneObject, dailyTimer, (R(lives), R(wallet), R(daily.SceneObject), R(levels.SceneObject)));
    }

    private static SceneObject BuildMenuPlay(GameRuntime rt, SceneObject canvas, MenuWindows windows, LevelMap map)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, MenuPlayName, "LEVEL", M.MenuPlaySize);
        // Closed before its components are added, so that MenuPlayContent's OnEnable waits until
        // the window is opened, when its fields are filled.
        window.SetActive(false);
        var title = panel.Transform.Find("Title")!.SceneObject;
        title.AddComponent<LoadLevelCurrent>();

        var row = rt.CreateObject("Stars", panel.Transform);
        row.AddComponent<RectTransform>().Stretch();
        var stars = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            MenuUi.Picture(rt, row, "StarSlot" + (i + 1), ArtNames.StarEmpty, P.BarBackColour, M.MenuStarPositions[i], M.MenuStarSize);
            var star = MenuUi.Picture(rt, row, "Star" + (i + 1), ArtNames.StarFull, P.BarFillColour, M.MenuStarPositions[i], M.MenuStarSize);
            star.SceneObject.SetActive(false);
            stars[i] = star.SceneObject;
        }
        var starRow = row.AddComponent<StarWindowPlayShow>();
        (starRow.star1, starRow.star2, starRow.star3) = (stars[0], stars[1], stars[2]);
        // This is the map's own point array, in level order; MenuPlayContent passes level minus
        // one to ShowStar accordingly.
        starRow.Levels = map.points;

        var icon = MenuUi.Picture(rt, panel, "TargetIcon", ArtNames.TargetStar, P.BarFillColour, M.TargetIconPosition, M.TargetIconSize);
        var text = MenuUi.Text(rt, panel, "TargetText", MapScene.TargetText(Target.Top), M.TargetTextPosition, M.TargetTextSize, P.TextFontSize);
        var content = window.AddComponent<MenuPlayContent>();
        content.stars = starRow;
        content.targetIcon = icon;
        content.targetText = text;
        // The order must follow the numeric values of Target, because MenuPlayContent uses the
        // target's number as the index. A new kind needs its sprite at the matching place.
        content.targetSprites =
        [
            GameSprites.Get(rt, ArtNames.TargetStar), GameSprites.Get(rt, ArtNames.BallCenterBall),
            GameSprites.Get(rt, ArtNames.SmallPanda), GameSprites.Get(rt, ArtNames.LargeKeyFly),
        ];

        MenuUi.Main(MenuUi.ButtonWith(rt, panel, "Play", "PLAY", M.PlayButtonPosition, M.PlayButtonSize, windows.Play, fontSize: P.TitleFontSize));
        CloseButton(rt, window, panel, windows);
        return window;
    }

    /// <summary>The quit prompt "PanelQuit": leave the game, or stay.</summary>
    private static SceneObject BuildQuitPrompt(GameRuntime rt, SceneObject canvas, MenuWindows windows)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, MenuWindows.QuitPromptName, "QUIT", M.PromptSize);
        window.SetActive(false);
        MenuUi.Text(rt, panel, "Text", "LEAVE THE GAME?\nYOUR PROGRESS IS SAVED.", M.PromptTextPosition, M.PromptTextSize, P.TextFontSize);
        MenuUi.ButtonWith(rt, panel, "Yes", "QUIT", M.PromptLeftButton, P.ButtonSize, windows.Quit);
        var stay = MenuUi.Main(MenuUi.ButtonWith(rt, panel, "No", "STAY", M.PromptRightButton, P.ButtonSize, () => windows.Close(window)));
        // Staying serves as this window's close button, so closing it that way never quits the
        // game; only the other button calls Quit.
        window.GetComponent<WindowStyle>()!.closeButton = stay;
        return window;
    }

    /// <summary>The rate prompt "RateUs" and the component that decides when it shows.</summary>
    private static SceneObject BuildRatePrompt(GameRuntime rt, SceneObject canvas, LevelMap map)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, RateUs.WindowName, "ENJOYING POPLAR?", M.PromptSize);
        window.SetActive(false);
        var stars = rt.CreateObject("Stars", panel.Transform);
        stars.AddComponent<RectTransform>().Stretch();
        // Five plain pictures centred on the middle one, at x = -230, -115, 0, 115 and 230. They
        // have no click handlers; the answer comes from the two buttons.
        for (int i = 0; i < 5; i++)
            MenuUi.Picture(rt, stars, "Star" + (i + 1), ArtNames.StarFull, P.BarFillColour, new Vector2((i - 2) * M.RateStarSpacing, M.RateStarsY), M.RateStarSize);
        MenuUi.Text(rt, panel, "Text", "PLEASE RATE THE GAME:\nIT HELPS A LOT!", M.RateTextPosition, M.PromptTextSize, P.TextFontSize);
        var holder = rt.CreateObject("RateUsPrompt");
        // The component sits on its own object, as the window starts inactive. The holder is
        // switched off while the fields and buttons are set and switched on at the end, so RateUs
        // does not become active half wired.
        holder.SetActive(false);
        var rate = holder.AddComponent<RateUs>();
        rate.rateWindow = window;
        rate.autoOpen = map.autoOpen;
        rate.map = map;
        MenuUi.Main(MenuUi.ButtonWith(rt, panel, "Rate", "RATE", M.PromptLeftButton, P.ButtonSize, () => rate.OnRateUsPressed(true)));
        var later = MenuUi.ButtonWith(rt, panel, "Later", "LATER", M.PromptRightButton, P.ButtonSize, () => rate.OnRateUsPressed(false));
        window.GetComponent<WindowStyle>()!.closeButton = later;
        holder.SetActive(true);
        return window;
    }

    /// <summary>
    /// Anchored to the panel's upper right corner, so the negative offsets move the button inward.
    /// The window is passed separately from the panel because closing applies to the whole window.
    /// </summary>
    private static void CloseButton(GameRuntime rt, SceneObject window, SceneObject panel, MenuWindows windows) =>
        MenuUi.IconButton(rt, panel, "Close", ArtNames.Close, M.CloseButtonPosition, M.CloseButtonSize,
            () => windows.Close(window), new Vector2(1, 1));

    private static SceneObject BuildGrid(GameRuntime rt, SceneObject canvas, MenuWindows windows, SceneObject menuPlay)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, GridName, "LEVELS", M.GridSize);
        window.SetActive(false);
        var grid = rt.CreateObject("Grid", panel.Transform);
        grid.AddComponent<RectTransform>().Stretch();
        var map = grid.AddComponent<CustomLevelMap>();
        map.howManyLevels = Math.Max(1, EmbeddedLevelSource.ShippedCount);
        map.perPage = M.GridPerPage;
        // The callback makes one button under the parent it is given and captures this window, so
        // that choosing a level can close the grid.
        map.buttonTemplate = parent => GridButton(rt, parent, menuPlay, window);
        // The page turners under the buttons: previous on the left, the page's number, next on the right.
        map.previousButton = MenuUi.ButtonWith(rt, panel, "Previous", "PREV", M.GridPreviousPosition, M.GridPageButtonSize, map.PreviousPage, fontSize: M.GridPageFontSize);
        map.nextButton = MenuUi.ButtonWith(rt, panel, "Next", "NEXT", M.GridNextPosition, M.GridPageButtonSize, map.NextPage, fontSize: M.GridPageFontSize);
        map.pageLabel = MenuUi.Text(rt, panel, "Page", "", M.GridPageLabelPosition, M.GridPageLabelSize, M.GridPageFontSize);
        // Comes after the level count, page size, template, page buttons and label have been set,
        // because the buttons are built from those values.
        map.Make();
        CloseButton(rt, window, panel, windows);
        return window;
    }

    /// <summary>Where the button in place <paramref name="slot"/> of a page sits: rows of <see cref="MapLooks.GridColumns"/> centred across the panel, from the top of the grid's room.</summary>
    public static Vector2 GridSlotPosition(int slot)
    {
        // Slot 0 is centred at (-355, 450): five gaps of 142 halved, and half a cell below the top
        // edge of 525. Slot 29 is column 5, row 4, at (355, -334). The slot counts within one
        // page, from 0.
        int col = slot % M.GridColumns, row = slot / M.GridColumns;
        var origin = new Vector2(-(M.GridColumns - 1) * M.GridSpacing.X / 2, M.GridTop - M.GridCellSize.Y / 2);
        return origin + new Vector2(col * M.GridSpacing.X, -row * M.GridSpacing.Y);
    }

    private static CustomLevel GridButton(GameRuntime rt, SceneObject grid, SceneObject menuPlay, SceneObject gridWindow)
    {
        // The number of existing children serves as the next level's index, so each call must add
        // exactly one direct child to the grid. That is why the page turners hang from the panel:
        // another child here would shift the level names and places.
        int index = grid.Transform.Children.Count;
        // The running index has to become a place within its page first; used directly, index 30
        // would fall in a sixth row at y = -530, on top of the page turners.
        var at = GridSlotPosition(CustomLevelMap.SlotOf(index, M.GridPerPage));
        var image = MenuUi.Picture(rt, grid, "Level" + (index + 1).ToString(CultureInfo.InvariantCulture), ArtNames.Button, P.ButtonColour, at, M.GridCellSize);
        image.RaycastTarget = true;
        // Slicing needs a sprite to cut; without one the image keeps its default type.
        if (image.Sprite is not null) image.Type = ImageType.Sliced;
        var button = image.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = image;
        MenuUi.Text(rt, image.SceneObject, "Number", "", new Vector2(0, 8), M.GridCellSize - new Vector2(30, 50), M.GridFontSize);
        // A locked level shows no stars, so its padlock takes the stars' place and leaves the number clear.
        var lockIcon = MenuUi.Picture(rt, image.SceneObject, "Lock", ArtNames.MapLock, new Rgba(200, 160, 40), M.GridLockPosition, M.GridLockSize);
        var stars = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The three stars sit at x = -44, 0 and 44. At y = -78 their centres lie just below
            // the cell's lower edge of -75, so they overhang the button and use part of the gap
            // between rows.
            var star = MenuUi.Picture(rt, image.SceneObject, "Star" + (i + 1), ArtNames.StarFull, P.BarFillColour, new Vector2((i - 1) * 44, -78), new Vector2(48, 48));
            star.SceneObject.SetActive(false);
            stars[i] = star.SceneObject;
        }
        var custom = image.SceneObject.AddComponent<CustomLevel>();
        custom.levelPanel = menuPlay;
        custom.lockIcon = lockIcon.SceneObject;
        custom.stars = stars;
        // Choosing a level in the grid leaves the grid for the level-start window.
        button.AddListener(() => gridWindow.SetActive(false));
        return custom;
    }
}

/// <summary>Fills the level-start window for the chosen level each time it opens: stars and target.</summary>
public sealed class MenuPlayContent : Component
{
    /// <summary>
    /// Each part is optional: OnEnable skips whatever is missing, and an empty sprite array just
    /// leaves the icon as it was built.
    /// </summary>
    public StarWindowPlayShow? stars;
    public Image? targetIcon;
    public Label? targetText;
    public Sprite?[] targetSprites = [];

    protected override void OnEnable()
    {
        // The chosen level must be stored before the window is activated, as it is read only here;
        // with nothing stored, level 1 is shown.
        int level = Runtime.Settings.GetInt(SettingsKeys.OpenLevel, 1);
        if (stars != null)
        {
            // The window object is reused, so stars from the level shown before have to be cleared
            // first. ShowStar takes an index from 0, hence level minus one.
            stars.HideAllStar();
            stars.ShowStar(level - 1);
        }
        var target = PlayerInventory.TargetOf(Runtime, level);
        if (targetText != null) targetText.Text = MapScene.TargetText(target);
        int k = (int)target;
        // A target number beyond the array, or an entry whose sprite is missing, leaves the icon
        // from the previous opening in place, while the text above is still updated.
        if (targetIcon != null && k < targetSprites.Length && targetSprites[k] is { } sprite) targetIcon.Sprite = sprite;
    }
}
