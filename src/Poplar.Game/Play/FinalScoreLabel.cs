using System.Globalization;
using Poplar.Engine.Scene;
using Poplar.Game.Meta;

namespace Poplar.Game.Play;

/// <summary>On the level-complete window: shows the level's final score each time the window opens.</summary>
public sealed class FinalScoreLabel : Component
{
    public const string LabelName = "ScoreComplete";

    protected override void OnEnable() =>
        TextManager.SetText(LabelName, mainscript.score.ToString(CultureInfo.InvariantCulture));
}
