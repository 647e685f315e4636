/*
 * Builds the economy windows object by object in code and wires their buttons to the components
 * that do the work. Each builder makes a window through `MenuUi.Window`, switches it off, fills it
 * with pictures, texts and buttons placed by `Layout`, and stores the created parts in the fields
 * of a logic component. The shops create that component on their own window, the calendar puts it
 * on a holder from the caller, and the booster offer fills a panel that must already exist.
 * Nothing is kept here between calls: what changes while a window is in use lives in those
 * components.
 */
using System.Globalization;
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
/// The economy's windows, shared by the map and the play screen: the gem shop "GemsShop" with the
/// store's packs and the purchase confirmation "PurchaseConfirm", the life shop "LiveShop", the daily
/// calendar "DailyReward" and the booster offer "BoosterPanel/Booster_Panel". Their authored values
/// (interface units of the 1080 × 1920 reference screen) sit in <see cref="Layout"/>.
/// </summary>
internal static class EconomyWindows
{
    /// <summary>
    /// These are object names passed to `MenuUi.Window`, except `BoosterPanelName`, which becomes
    /// the script name of the booster window's interface group.
    /// </summary>
    public const string GemsShopName = "GemsShop", LiveShopName = "LiveShop", ConfirmName = "PurchaseConfirm",
        DailyName = "DailyReward", BoosterPanelName = "BoosterPanel", BoosterWindowName = "Booster_Panel";

    /// <summary>
    /// Y grows upwards, so a lower row has a smaller Y. When a size changes, compare it with the
    /// distance between neighbouring positions, because nothing here computes one from the other.
    /// </summary>
    public static class Layout
    {
        public static readonly Vector2 ShopSize = new(860, 1100);
        public static readonly Vector2 BalanceIconPosition = new(-90, 290), BalancePosition = new(60, 290);
        public static readonly Vector2 BalanceIconSize = new(110, 110), BalanceSize = new(240, 110);
        /// <summary>
        /// `PackRows` are 160 apart, so a height of 140 leaves 20 between pack buttons. The life
        /// shop's two buttons use this size too, 170 apart.
        /// </summary>
        public static readonly Vector2 PackButtonSize = new(600, 140);
        // The packs, the stand-in note under them and the advert offer, clear of the window's bottom edge.
        public static readonly float[] PackRows = [140, -20, -180];
        public static readonly Vector2 StandInNotePosition = new(0, -280), StandInNoteSize = new(720, 80);
        public static readonly Vector2 ShopAdvertPosition = new(0, -390);
        public const float NoteFontSize = 34, BalanceFontSize = 70;

        public static readonly Vector2 LiveShopSize = new(860, 1100);
        public static readonly Vector2 NextLifeTextPosition = new(0, 110), NextLifeTimerPosition = new(0, 30);
        public static readonly Vector2 BuyLifesPosition = new(0, -150), AdvertPosition = new(0, -320);

        public static readonly Vector2 ConfirmSize = new(820, 760);
        public static readonly Vector2 ConfirmTextPosition = new(0, 40), ConfirmTextSize = new(720, 380);
        /// <summary>
        /// The two buttons are 360 apart and 320 wide, which leaves a gap of 40.
        /// </summary>
        public static readonly Vector2 ConfirmButtonPosition = new(-180, -260), CancelButtonPosition = new(180, -260);
        public static readonly Vector2 ConfirmButtonSize = new(320, 130);

        public static readonly Vector2 DailySize = new(940, 1400);
        /// <summary>
        /// The step exceeds the cell by 30 both ways. Columns fall at X -260, 0 and 260, rows at Y
        /// 370, 90 and -190.
        /// </summary>
        public static readonly Vector2 CellSize = new(230, 250), CellSpacing = new(260, 280), CellOrigin = new(-260, 370);
        public static readonly Vector2 CellGemPosition = new(0, 0), CellGemSize = new(90, 90);
        public static readonly Vector2 CellDayPosition = new(0, 80), CellRewardPosition = new(0, -80), CellTextSize = new(200, 60);
        public static readonly Vector2 CellCheckPosition = new(70, 70), CellCheckSize = new(70, 70);
        public static readonly Vector2 CountdownPosition = new(0, -440), CountdownSize = new(820, 80);
        /// <summary>
        /// Collect has two places: the middle when it stands alone, and 200 to the left when the
        /// double button shares the row. Side by side they are 400 apart and 360 wide, leaving 40.
        /// </summary>
        public static readonly Vector2 CollectPosition = new(0, -570), CollectWithDoublePosition = new(-200, -570);
        public static readonly Vector2 CollectDoublePosition = new(200, -570), CollectSize = new(360, 130);
        public const float CellFontSize = 44, CountdownFontSize = 44;
        public static readonly Rgba HighlightColour = new(255, 214, 64), EffectColour = new(255, 255, 255);

        public static readonly Vector2 BoosterSize = new(860, 1180);
        public static readonly Vector2 BoosterIconPosition = new(0, 300), BoosterIconSize = new(180, 180);
        public static readonly Vector2 BoosterTextPosition = new(0, 60), BoosterTextSize = new(720, 260);
        /// <summary>
        /// The pair is 370 apart and 330 wide, so 40 stays free between the buttons.
        /// </summary>
        public static readonly Vector2 Buy1Position = new(-185, -180), Buy3Position = new(185, -180), BuySize = new(330, 140);
        public static readonly Vector2 QuickBuyPosition = new(0, -350), QuickBuySize = new(560, 130);
        public static readonly Vector2 BoosterGemsPosition = new(0, -470);
    }

    /// <summary>
    /// The click action comes from the caller because closing differs: the shops only close their
    /// window, while the calendar and the booster offer run a handler of their own component.
    /// </summary>
    private static void CloseButton(GameRuntime rt, SceneObject panel, Action onClick) =>
        MenuUi.IconButton(rt, panel, "Close", ArtNames.Close, MapLooks.CloseButtonPosition, MapLooks.CloseButtonSize, onClick, new Vector2(1, 1));

    /// <summary>A live count of lives or gems (the label's object name chooses which).</summary>
    private static void Balance(GameRuntime rt, SceneObject panel, string counter, string icon, Rgba colour)
    {
        // Only the exact text "Lifes" gives the object name "Heart"; any other counter is named
        // "Gem". The picture itself comes from `icon`, so the two arguments must agree.
        MenuUi.Picture(rt, panel, counter == "Lifes" ? "Heart" : "Gem", icon, colour, Layout.BalanceIconPosition, Layout.BalanceIconSize);
        var label = MenuUi.Text(rt, panel, counter, "0", Layout.BalancePosition, Layout.BalanceSize, Layout.BalanceFontSize);
        // `Counter` must sit on the label's own object, since that object carries the name in
        // `counter`. The "0" is just the starting text.
        label.SceneObject.AddComponent<Counter>();
    }

    /// <summary>The gem shop and its purchase confirmation; returns both windows, hidden.</summary>
    public static (SceneObject Shop, SceneObject Confirm, CustomShop Logic) GemsShop(GameRuntime rt, SceneObject canvas)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, GemsShopName, "GEMS", Layout.ShopSize);
        window.SetActive(false);
        // Added before the buttons because their click actions capture it. The life shop has a
        // separate instance, and only this one is given a confirmation window.
        var shop = window.AddComponent<CustomShop>();
        Balance(rt, panel, "Gems", ArtNames.Gem, new Rgba(224, 30, 120));
        var service = GameContext.For(rt).PurchaseService;
        // Stops at the shorter list. With three rows, a fourth pack gets no button until
        // `PackRows` gains an entry, and with two packs the third row stays empty.
        for (int i = 0; i < service.Packs.Count && i < Layout.PackRows.Length; i++)
        {
            // A fresh local for each pass, so each button keeps its own pack. A click action that
            // used `i` itself would see the value left after the loop.
            var pack = service.Packs[i];
            string price = service.IsStandIn ? "" : "  " + pack.Price;
            MenuUi.ButtonWith(rt, panel, "Pack" + (i + 1).ToString(CultureInfo.InvariantCulture),
                pack.Gems.ToString(CultureInfo.InvariantCulture) + " GEMS" + price, new Vector2(0, Layout.PackRows[i]), Layout.PackButtonSize,
                () => shop.RequestPack(pack));
        }
        if (service.IsStandIn)
            MenuUi.Text(rt, panel, "StandIn", "STAND-IN STORE: NO REAL PAYMENTS", Layout.StandInNotePosition, Layout.StandInNoteSize, Layout.NoteFontSize);
        var advert = MenuUi.ButtonWith(rt, panel, "Advert", "WATCH AN AD: FREE GEMS", Layout.ShopAdvertPosition, Layout.PackButtonSize,
            () => shop.WatchAdvert(RewardedAdsType.GetGems), fontSize: P.TextFontSize);
        window.AddComponent<AdvertButtons>().buttons = [advert.SceneObject];
        CloseButton(rt, panel, () => WindowStyle.Close(window));

        // The confirmation is a second window on the same canvas, not a child of the shop, so each
        // is shown and hidden separately. It has no logic of its own: the shop component holds it
        // and handles both its buttons.
        var (confirm, confirmPanel) = MenuUi.Window(rt, canvas, ConfirmName, "BUY GEMS", Layout.ConfirmSize);
        confirm.SetActive(false);
        shop.confirmWindow = confirm;
        shop.confirmText = MenuUi.Text(rt, confirmPanel, "Text", "", Layout.ConfirmTextPosition, Layout.ConfirmTextSize, P.TextFontSize);
        MenuUi.Main(MenuUi.ButtonWith(rt, confirmPanel, "Confirm", "BUY", Layout.ConfirmButtonPosition, Layout.ConfirmButtonSize, shop.ConfirmPack));
        // This window has no corner button; Cancel is registered as its close button instead. The
        // `!` relies on `MenuUi.Window` having added a `WindowStyle`; without one this line
        // throws.
        confirm.GetComponent<WindowStyle>()!.closeButton = MenuUi.ButtonWith(rt, confirmPanel, "Cancel", "CANCEL", Layout.CancelButtonPosition, Layout.ConfirmButtonSize, shop.CancelPack);
        return (window, confirm, shop);
    }

    /// <summary>The life shop: the lives, the countdown to the next one, two lives for gems, and the advert offer.</summary>
    public static SceneObject LiveShop(GameRuntime rt, SceneObject canvas, Label? topBarTimer)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, LiveShopName, "LIVES", Layout.LiveShopSize);
        window.SetActive(false);
        var shop = window.AddComponent<CustomShop>();
        Balance(rt, panel, "Lifes", ArtNames.Heart, new Rgba(232, 32, 58));
        // The balance size is scaled from 240 × 110 to 720 × 77, a wide, flat box for the caption.
        MenuUi.Text(rt, panel, "NextLifeText", "NEXT LIFE IN", Layout.NextLifeTextPosition, Layout.BalanceSize * new Vector2(3, 0.7f), P.TextFontSize);
        // Found by object name, so this text must match the name given in the line above, or the
        // lookup fails here.
        var caption = panel.Transform.Find("NextLifeText")!.SceneObject.GetComponent<Label>();
        var timer = MenuUi.Text(rt, panel, "Timer", LifeTimer.FullText, Layout.NextLifeTimerPosition, Layout.BalanceSize, Layout.BalanceFontSize);
        // Receives its own label, the caption and the top bar's timer. `topBarTimer` may be null
        // and is passed on as it is.
        var copy = timer.SceneObject.AddComponent<LifeShopTimer>();
        copy.caption = caption;
        copy.RefTimer = topBarTimer;
        copy.Me = timer;
        // The caption and the click use the same constant, so the price shown is the price handed
        // to the purchase.
        MenuUi.ButtonWith(rt, panel, "Buy2Lifes", "+2 LIVES FOR " + CustomShop.TwoLifesPrice.ToString(CultureInfo.InvariantCulture) + " GEMS",
            Layout.BuyLifesPosition, Layout.PackButtonSize, () => shop.Buy2Lifes(CustomShop.TwoLifesPrice), fontSize: P.TextFontSize);
        var advert = MenuUi.ButtonWith(rt, panel, "Advert", "WATCH AN AD: FULL LIVES", Layout.AdvertPosition, Layout.PackButtonSize,
            () => shop.WatchAdvert(RewardedAdsType.GetLifes), fontSize: P.TextFontSize);
        window.AddComponent<AdvertButtons>().buttons = [advert.SceneObject];
        CloseButton(rt, panel, () => WindowStyle.Close(window));
        return window;
    }

    /// <summary>The daily calendar window with its nine day cells; the calendar component goes on <paramref name="holder"/>.</summary>
    public static DailyReward Daily(GameRuntime rt, SceneObject canvas, SceneObject holder, SceneObject mapButton, Label menuTimer,
        AutoOpenWindowPlay? autoOpen)
    {
        var (window, panel) = MenuUi.Window(rt, canvas, DailyName, "DAILY BONUS", Layout.DailySize);
        window.SetActive(false);
        var cells = new DailyDetail[DailyCalendar.Days];
        for (int i = 0; i < cells.Length; i++)
        {
            // Fills row by row, three to a row. Cell 5 has column 2 and row 1, so it stands at X
            // -260 + 520 = 260 and Y 370 - 280 = 90.
            int col = i % 3, row = i / 3;
            var at = Layout.CellOrigin + new Vector2(col * Layout.CellSpacing.X, -row * Layout.CellSpacing.Y);
            // At 256 × 276 the highlight is 26 larger than its cell, yet still fits the 260 × 280
            // step, so neighbouring highlights stay 4 apart.
            var glow = MenuUi.Picture(rt, panel, "Highlight" + (i + 1), ArtNames.Button, Layout.HighlightColour, at, Layout.CellSize + new Vector2(26, 26));
            // Slicing stretches a sprite's middle and keeps its borders, so it applies only when
            // the atlas has the sprite. Otherwise the picture stays as `Picture` made it.
            if (glow.Sprite is not null) { glow.Type = ImageType.Sliced; glow.Color = Layout.HighlightColour; }
            var board = MenuUi.Picture(rt, panel, "Day" + (i + 1), ArtNames.Button, DailyLooks.CellColour, at, Layout.CellSize);
            if (board.Sprite is not null) board.Type = ImageType.Sliced;
            var cell = board.SceneObject.AddComponent<DailyDetail>();
            cell.board = board;
            cell.highLight = glow.SceneObject;
            // The texts and pictures from here on are children of the board, so their positions
            // count from the cell and serve all cells alike.
            cell.txtDay = MenuUi.Text(rt, board.SceneObject, "Day", "", Layout.CellDayPosition, Layout.CellTextSize, Layout.CellFontSize);
            MenuUi.Picture(rt, board.SceneObject, "Gem", ArtNames.Gem, new Rgba(224, 30, 120), Layout.CellGemPosition, Layout.CellGemSize);
            cell.txtReward = MenuUi.Text(rt, board.SceneObject, "Reward", "", Layout.CellRewardPosition, Layout.CellTextSize, Layout.CellFontSize);
            cell.check = MenuUi.Picture(rt, board.SceneObject, "Check", ArtNames.StarFull, P.BarFillColour, Layout.CellCheckPosition, Layout.CellCheckSize).SceneObject;
            cell.check.SetActive(false);
            cells[i] = cell;
        }
        var countdown = MenuUi.Text(rt, panel, "Countdown", "", Layout.CountdownPosition, Layout.CountdownSize, Layout.CountdownFontSize);

        // Placed on the holder, so hiding the window does not switch off the component's own
        // object. It must exist before the buttons below, which take its methods as click actions.
        var daily = holder.AddComponent<DailyReward>();
        daily.dailyScene = window;
        daily.buttonDailyBonus = mapButton;
        daily.txtUpdateTime = countdown;
        daily.txtRemainTimeInMenu = menuTimer;
        daily.dailyDetails = cells;
        daily.autoOpen = autoOpen;
        var collect = MenuUi.Main(MenuUi.ButtonWith(rt, panel, "Collect", "COLLECT", Layout.CollectPosition, Layout.CollectSize, daily.OnDailyRewardPressed));
        var twice = MenuUi.ButtonWith(rt, panel, "CollectDouble", "COLLECT X2", Layout.CollectDoublePosition, Layout.CollectSize, daily.OnDailyDoubleRewardPressed);
        daily.btnCollect = collect.SceneObject.GetComponent<Image>();
        daily.btnCollectDouble = twice.SceneObject.GetComponent<Image>();
        var collectRect = collect.SceneObject.GetComponent<RectTransform>()!;
        // Hands over both places with the rectangle to move: (0, -570) alone and (-200, -570)
        // beside the double button. Collect is built at the first.
        daily.collectPositions = (Layout.CollectPosition, Layout.CollectWithDoublePosition, collectRect);
        var burst = MenuUi.Picture(rt, panel, "GemBurst", ArtNames.Gem, Layout.EffectColour, Layout.CountdownPosition + new Vector2(0, 160), new Vector2(260, 260));
        burst.SceneObject.AddComponent<GemBurst>();
        // Stays off until it is switched on through `effect_gold`.
        burst.SceneObject.SetActive(false);
        daily.effect_gold = burst.SceneObject;
        CloseButton(rt, panel, daily.OnClosePressed);
        return daily;
    }

    /// <summary>The booster offer window "Booster_Panel" under the panel's object "BoosterPanel".</summary>
    public static void BoosterOffer(GameRuntime rt, BoosterPanel panel)
    {
        var holder = panel.SceneObject;
        var (window, box) = MenuUi.Window(rt, holder, BoosterWindowName, "", Layout.BoosterSize);
        // The object is named "Booster_Panel", but its group carries the script name
        // "BoosterPanel". Keep the two names apart when renaming either.
        window.GetComponent<InterfaceGroup>()!.ScriptName = BoosterPanelName;
        window.SetActive(false);
        panel.boosterPanel = window;
        // The window is created with an empty title, so the label is kept for the panel to fill.
        panel.Title = box.Transform.Find("Title")!.SceneObject.GetComponent<Label>();
        panel.Icon = MenuUi.Picture(rt, box, "Icon", ArtNames.BoosterRainbow, P.ButtonColour, Layout.BoosterIconPosition, Layout.BoosterIconSize);
        // The order is plus five, rainbow, bomb, horizontal thunder, vertical thunder. A sprite
        // the atlas lacks leaves a null in its slot, so the later ones keep their index.
        panel.icons =
        [
            GameSprites.Get(rt, ArtNames.BoosterPlus5), GameSprites.Get(rt, ArtNames.BoosterRainbow), GameSprites.Get(rt, ArtNames.BoosterBomb),
            GameSprites.Get(rt, ArtNames.BoosterThunderH), GameSprites.Get(rt, ArtNames.BoosterThunderV),
        ];
        panel.Description = MenuUi.Text(rt, box, "Description", "", Layout.BoosterTextPosition, Layout.BoosterTextSize, P.TextFontSize);
        // The click passes only the amount, never a price. The prices in these two captions are
        // fixed starting texts, and the caption labels are handed to the panel below.
        var buy1 = MenuUi.ButtonWith(rt, box, "Buy1", "1 FOR 12", Layout.Buy1Position, Layout.BuySize, () => panel.PurchaseBooster(1));
        var buy3 = MenuUi.ButtonWith(rt, box, "Buy3", "3 FOR 30", Layout.Buy3Position, Layout.BuySize, () => panel.PurchaseBooster(3));
        panel.Boost1PriceLabel = buy1.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>();
        panel.Boost3PriceLabel = buy3.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>();
        // Calls `PurchaseBooster` without an amount, unlike the two buttons above, and takes the
        // price in its caption from the panel's constant.
        MenuUi.ButtonWith(rt, box, "QuickBuy", "USE ONE NOW FOR " + BoosterPanel.QuickBuyPrice.ToString(CultureInfo.InvariantCulture),
            Layout.QuickBuyPosition, Layout.QuickBuySize, () => panel.PurchaseBooster(), fontSize: P.TextFontSize);
        MenuUi.Picture(rt, box, "Gem", ArtNames.Gem, new Rgba(224, 30, 120), Layout.BoosterGemsPosition + new Vector2(-90, 0), new Vector2(80, 80));
        // `Counter` goes by the object name, so this label must stay "Gems" to show the gem
        // balance.
        MenuUi.Text(rt, box, "Gems", "0", Layout.BoosterGemsPosition + new Vector2(40, 0), new Vector2(200, 80), P.TextFontSize).SceneObject.AddComponent<Counter>();
        CloseButton(rt, box, panel.CancelBuyBooster);
    }
}
