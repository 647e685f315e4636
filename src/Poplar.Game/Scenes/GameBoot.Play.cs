/*
 * Registers the floating score label as an empty root with its text on a child object.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using P = Poplar.Game.Scenes.PlayScreenLayout;

namespace Poplar.Game.Scenes;

// Templates of the play screen.
public static partial class GameBoot
{
    static partial void RegisterPlayTemplates(GameRuntime runtime)
    {
        runtime.Resources.RegisterTemplate(P.PopupScoreTemplate, rt =>
        {
            var popup = rt.CreateObject("PopupScore");
            // PopupScore searches the children for a Label first and then for a TextRenderer, so
            // this renderer receives the points as its text.
            var text = rt.CreateObject("Text", popup.Transform).AddComponent(new TextRenderer());
            text.Size = P.PopupFontSize;
            text.Color = P.TextColour;
            text.OutlineWidth = 0.04f;
            text.OutlineColor = P.OutlineColour;
            text.SortingLayerName = "UI layer";
            return popup;
        });
    }
}
