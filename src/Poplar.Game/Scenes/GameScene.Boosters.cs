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
        /// Button centres. The four bubble boosters stand below the launcher's mouth, two beside the
        /// next bubble and two beside the swap switch, clear of the pots: an aim is never taken from
        /// there, so a button never swallows a press meant to aim. The extra moves sit in the top bar
        /// beside the moves they add to. Bubble boosters are placed from the bottom centre of the
        /// screen, the extra moves from the top bar's top centre.
        /// </summary>
        public static readonly Vector2[] Positions = [new(-175, -85), new(-460, 190), new(-340, 190), new(340, 190), new(460, 190)];

        /// <summary>Whether each button sits in the top bar (else along the bottom of the screen).</summary>
        public static readonly bool[] InTopBar = [true, false, false, false, false];

        public static readonly Vector2 ButtonSize = new(96, 96);

        /// <summary>The stock badge at the button's lower right.</summary>
        public static readonly Vector2 BadgePosition = new(34, -34);
        public static readonly Vector2 BadgeSize = new(52, 44);
        public const float CountFontSize = 34;
        public static readonly Rgba BadgeColour = new(226, 58, 70);
    }

    private static void BuildBoosterRow(GameRuntime rt, SceneObject canvas)
    {
        var panelObject = rt.CreateObject(BoosterRowLayout.PanelName, canvas.Transform);
        Rect(panelObject, Vector2.Zero, Vector2.Zero);
        var panel = panelObject.AddComponent<BoosterPanel>();

        var row = rt.CreateObject(BoosterRowLayout.RowName, canvas.Transform);
        var rowRect = row.AddComponent<RectTransform>();
        rowRect.Stretch(0, 0, 0, 0);
        var bottom = new Vector2(0.5f, 0f);
        var top = new Vector2(0.5f, 1f);
        var topBar = canvas.Transform.Find(TopBarName);
        for (int i = 0; i < BoosterRowLayout.Buttons.Length; i++)
        {
            var (type, iconName) = BoosterRowLayout.Buttons[i];
            bool inTopBar = BoosterRowLayout.InTopBar[i] && topBar != null;
            var parent = inTopBar ? topBar!.SceneObject : row;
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
