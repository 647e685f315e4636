using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Play;

/// <summary>On the level-complete window: its label shows the level's final score each time the window opens.</summary>
public sealed class FinalScoreLabel : Component
{
    protected override void OnEnable()
    {
        var label = GetComponent<Label>();
        if (label != null) label.Text = mainscript.score.ToString(CultureInfo.InvariantCulture);
    }
}
