using System.Collections;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;

namespace Poplar.Game.Creatures;

/// <summary>
/// A bubble's kind and look: turns a <see cref="BallColor"/> into the sprite, tag, decoration
/// (small panda, small key, chain, small spider), big single-picture kinds and turning wheels,
/// and keeps the webbed state a spider gives to its neighbours.
/// </summary>
public sealed partial class ColorBallScript : Component
{
    /// <summary>The bubble looks, found by the name "ball_" + kind; entry 6 is the centre-ball picture.</summary>
    public Sprite?[] sprites = [];

    /// <summary>Frames of the large panda's idle animation.</summary>
    public Sprite?[] LargePandaAnimation = [];

    /// <summary>The bubble's kind after <see cref="ConvertColor"/>.</summary>
    public BallColor mainColor;

    /// <summary>Decorations shown in the child "smallpanda".</summary>
    public Sprite? smallPanda, smallKey;

    /// <summary>Looks the key takes when it flies off.</summary>
    public Sprite? smallKeyAnimation, largeKeyAnimation;

    /// <summary>The small spider decoration.</summary>
    public Sprite? smallspider;

    /// <summary>The webbed look.</summary>
    public Sprite? silverBall;

    /// <summary>Wheel pictures of the special bubbles.</summary>
    public Sprite? plus3Wheel, fireWheel, thunderWheel1, thunderWheel2;

    /// <summary>The large panda's frames keep running while this is set.</summary>
    public bool CanAnimation = true;

    /// <summary>The bubble carries a small panda or small key that has not been freed yet.</summary>
    public bool SmallPandaKey;

    /// <summary>The kind a bubble reports as its own.</summary>
    public static BallColor ConvertColor(BallColor color) => throw NotBuilt.Yet(nameof(ConvertColor));

    /// <summary>The decoration code: 0 none, 1 small panda, 2 small key, 3 chain, 4 small spider.</summary>
    public static int PandaKeyBall(BallColor color) => throw NotBuilt.Yet(nameof(PandaKeyBall));

    /// <summary>Gives the bubble its kind and full look.</summary>
    public void SetColor(BallColor color) => throw NotBuilt.Yet(nameof(SetColor));

    /// <summary>Sets only the kind number and the sprite at that index (empty placeholder bubbles).</summary>
    public void SetColor(int color) => throw NotBuilt.Yet(nameof(SetColor));

    /// <summary>Changes only the colour of a bubble on the board: kind, sprite and tag.</summary>
    public void SetColorRemain(BallColor color) => throw NotBuilt.Yet(nameof(SetColorRemain));

    /// <summary>Gives the bubble the webbed look.</summary>
    public void SetSilver() => throw NotBuilt.Yet(nameof(SetSilver));

    /// <summary>Whether the bubble is webbed.</summary>
    public bool IsSpiderActive() => throw NotBuilt.Yet(nameof(IsSpiderActive));

    /// <summary>End of the "spider" clip: webs the ordinary neighbours.</summary>
    public void EndSpiderAnimation() => throw NotBuilt.Yet(nameof(EndSpiderAnimation));

    /// <summary>Re-rolls the bubble's colour among the colours in play.</summary>
    public void ChangeRandomColor() => throw NotBuilt.Yet(nameof(ChangeRandomColor));

    /// <summary>Re-rolls <paramref name="b"/>'s colour when it is no longer in play.</summary>
    public void ChangeColorRemainInGame(ball b) => throw NotBuilt.Yet(nameof(ChangeColorRemainInGame));

    /// <summary>The large panda's idle frames.</summary>
    public IEnumerator StartAnimation() => throw NotBuilt.Yet(nameof(StartAnimation));
}
