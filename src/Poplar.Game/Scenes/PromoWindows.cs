using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Ads;
using Poplar.Game.Art;

namespace Poplar.Game.Scenes;

/// <summary>
/// The map's cross-promotion: the banner window "AdScreen" (the banner "Image", pressed to open the
/// app's page, and a close button) and the icon button "AdIcon" beside the map's buttons, both hidden
/// until the feed's pictures arrive, and the feed component. Authored values in <see cref="Layout"/>.
/// </summary>
internal static class PromoWindows
{
    public const string ScreenName = "AdScreen", IconName = "AdIcon";

    public static class Layout
    {
        public static readonly Rgba Backdrop = new(10, 14, 30, 190);
        public static readonly Vector2 IconPosition = new(100, 330), IconSize = new(150, 150);
        public static readonly Vector2 ClosePosition = new(-80, -260), CloseSize = new(120, 120);
    }

    public static void Build(GameRuntime rt, SceneObject canvas, SceneObject mapGroup)
    {
        var screen = rt.CreateObject(ScreenName, canvas.Transform);
        screen.AddComponent<RectTransform>().Stretch();
        screen.AddComponent<InterfaceGroup>();
        var dim = screen.AddComponent<Image>();
        dim.Color = Layout.Backdrop;
        var banner = MenuUi.Picture(rt, screen, "Image", null, Rgba.White, Vector2.Zero, new Vector2(ServerAds.BannerWidth, 300));
        banner.RaycastTarget = true;
        var press = banner.SceneObject.AddComponent<Button>();
        press.TargetGraphic = banner;

        var icon = MenuUi.IconButton(rt, mapGroup, IconName, ArtNames.Gem, Layout.IconPosition, Layout.IconSize, () => { }, new Vector2(0, 0));
        icon.SceneObject.SetActive(false);

        var holder = rt.CreateObject("ServerAds");
        var feed = holder.AddComponent<ServerAds>();
        feed.XMLURL = GameContext.For(rt).AdConfig.feed;
        feed.AdScreen = screen;
        feed.AdIcon = icon.SceneObject;
        MenuUi.IconButton(rt, screen, "Close", ArtNames.Close, Layout.ClosePosition, Layout.CloseSize, () =>
        {
            var live = rt.Objects.FindAll<ServerAds>().FirstOrDefault(s => s.IsAlive);
            if (live != null) live.CloseAd();
            else screen.SetActive(false);
        }, new Vector2(1, 1));
        screen.SetActive(false);
    }
}
