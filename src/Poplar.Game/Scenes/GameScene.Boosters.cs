using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Meta;
using P = Poplar.Game.Scenes.PlayScreenLayout;

namespace Poplar.Game.Scenes;

// The booster row of the play screen: the five boosters beside the launcher, each with its stock.
public static partial class GameScene
{
    /// <summary>Authored values of the booster row (interface units of the 1080 × 1920 reference screen).</summary>
    public static class BoosterRowLayout
    {
        /// <summary>The row's object under "Canvas" and the booster panel's.</summary>
        public const string RowName = "Boosters", PanelName = "BoosterPanel";

        /// <summary>The boosters in the row, left to right, with their icons.</summary>
        public static readonly (BoostType Type, string Icon)[] Buttons =
        [
            (BoostType.FiveBallsBoost, ArtNames.BoosterPlus5),
            (BoostType.ColorBallBoost, ArtNames.BoosterRainbow),
            (BoostType.BombBallBoost, ArtNames.BoosterBomb),
            (BoostType.ThunderHBallBoost, ArtNames.BoosterThunderH),
            (BoostType.ThunderVBallBoost, ArtNames.BoosterThunderV),
        ];

        /// <summary>
        /// Button centres. The four bubble boosters stand below the launcher's mouth, one at the left
        /// edge (beside the shooter's character) and three between the swap switch and the right
        /// wall, clear of the pots: an aim is never taken from there, so a button never swallows a
        /// press meant to aim. The extra moves sit in the top bar beside the moves they add to.
        /// Bubble boosters are placed from the bottom centre of the screen, the extra moves from the
        /// top bar's top centre.
        /// </summary>
        public static readonly Vector2[] Positions = [new(-175, -85), new(-468, 190), new(310, 190), new(394, 190), new(478, 190)];

        /// <summary>Whether each button sits in the top bar (else along the bottom of the screen).</summary>
        public static readonly bool[] InTopBar = [true, false, false, false, false];

        public static readonly Vector2 ButtonSize = new(80, 80);

        /// <summary>
        /// The bottom row's height while the banner strip shows: its lowest part (the stock badges)
        /// then sits a little above the strip, and the buttons stay beside the launcher.
        /// </summary>
        public const float BannerRowY = 48;

        /// <summary>The stock badge at the button's lower right.</summary>
        public static readonly Vector2 BadgePosition = new(28, -28);
        public static readonly Vector2 BadgeSize = new(46, 40);
        public const float CountFontSize = 30;
        public static readonly Rgba BadgeColour = new(226, 58, 70);
    }

    private static void BuildBoosterRow(GameRuntime rt, SceneObject canvas)
    {
        var panelObject = rt.CreateObject(BoosterRowLayout.PanelName, canvas.Transform);
        panelObject.AddComponent<RectTransform>().Stretch();
        var panel = panelObject.AddComponent<BoosterPanel>();
        EconomyWindows.BoosterOffer(rt, panel);

        var row = rt.CreateObject(BoosterRowLayout.RowName, canvas.Transform);
        var rowRect = row.AddComponent<RectTransform>();
        rowRect.Stretch(0, 0, 0, 0);
        // Scripts name every booster button "Boosters/" and its booster, wherever it stands.
        row.AddComponent<InterfaceGroup>().IsWindow = false;
        SpaceHasBanner.Carry(row, BoosterRowLayout.BannerRowY);
        var bottom = new Vector2(0.5f, 0f);
        var top = new Vector2(0.5f, 1f);
        var topBar = canvas.Transform.Find(TopBarName);
        SceneObject? topBarGroup = null;
        if (topBar != null)
        {
            topBarGroup = rt.CreateObject(BoosterRowLayout.RowName, topBar);
            topBarGroup.AddComponent<RectTransform>().Stretch();
            topBarGroup.AddComponent<InterfaceGroup>().IsWindow = false;
        }
        for (int i = 0; i < BoosterRowLayout.Buttons.Length; i++)
        {
            var (type, iconName) = BoosterRowLayout.Buttons[i];
            bool inTopBar = BoosterRowLayout.InTopBar[i] && topBarGroup != null;
            var parent = inTopBar ? topBarGroup! : row;
            var icon = Picture(rt, parent, type.ToString(), iconName, P.ButtonColour, BoosterRowLayout.Positions[i],
                BoosterRowLayout.ButtonSize, inTopBar ? top : bottom);
            var button = icon.SceneObject.AddComponent<Button>();
            button.TargetGraphic = icon;

            var badge = Picture(rt, icon.SceneObject, "Badge", ArtNames.Button, BoosterRowLayout.BadgeColour,
                BoosterRowLayout.BadgePosition, BoosterRowLayout.BadgeSize);
            if (badge.Sprite is not null)
            {
                badge.Type = ImageType.Sliced;
                badge.Color = BoosterRowLayout.BadgeColour;
            }
            badge.RaycastTarget = false;
            var count = Text(rt, badge.SceneObject, "Count", "0", Vector2.Zero, BoosterRowLayout.BadgeSize, BoosterRowLayout.CountFontSize);

            var booster = icon.SceneObject.AddComponent<BoosterButton>();
            booster.boostType = type;
            booster.boosterPanel = panel;
            booster.icon = icon;
            booster.countLabel = Register(count, Poplar.Game.Meta.SettingsKeys.Boost(type), booster: true);
        }
    }
}
