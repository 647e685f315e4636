using Poplar.Engine.Scene;

namespace Poplar.Game.Play;

// The fall check and the board clean-up operations.
public sealed partial class mainscript
{
    /// <summary>The fall check: every bubble no longer held by an anchor falls; special ones count as targets.</summary>
    public void destroyAloneBall() => throw NotBuilt.Yet(nameof(destroyAloneBall));

    /// <summary>Unlinks popped bubbles (layer 0) from their neighbours' lists.</summary>
    public void connectNearBallsGlobalNew() => throw NotBuilt.Yet(nameof(connectNearBallsGlobalNew));

    /// <summary>Sends the listed bubbles down and counts the special ones as targets.</summary>
    public void destroy(List<SceneObject> b) => throw NotBuilt.Yet(nameof(destroy));

    /// <summary>Pops one bubble.</summary>
    public void destroy(SceneObject obj) => throw NotBuilt.Yet(nameof(destroy));

    /// <summary>Pops every board bubble except the centre bubble.</summary>
    public void destroyAllballs() => throw NotBuilt.Yet(nameof(destroyAllballs));

    /// <summary>Border check of rounded levels: pops bubbles turned onto the border zones.</summary>
    public void CheckBallsBorderCross() => throw NotBuilt.Yet(nameof(CheckBallsBorderCross));
}
