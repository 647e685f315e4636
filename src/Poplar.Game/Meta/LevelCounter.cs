using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>Counts the starts of the play scene since the program was launched (never stored).</summary>
public sealed class LevelCounter : Component
{
    /// <summary>The live counter.</summary>
    public static LevelCounter? THIS;

    /// <summary>Play-scene starts in this run; the play controller adds one per start.</summary>
    public static int levelsCounted;

    protected override void Start()
    {
        THIS = this;
        Runtime.DontDestroyOnLoad(SceneObject);
    }
}
