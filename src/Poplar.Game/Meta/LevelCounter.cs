using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>Counts the starts of the play scene since the program was launched (never stored).</summary>
public sealed class LevelCounter : Component
{
    /// <summary>The live counter.</summary>
    public static LevelCounter? THIS
    {
        get => GameContext.Current.LevelCounter;
        set => GameContext.Current.LevelCounter = value;
    }

    /// <summary>Play-scene starts in this run; the play controller adds one per start.</summary>
    public static int levelsCounted
    {
        get => GameContext.Current.LevelsCounted;
        set => GameContext.Current.LevelsCounted = value;
    }

    protected override void Start()
    {
        GameContext.For(Runtime).LevelCounter = this;
        Runtime.DontDestroyOnLoad(SceneObject);
    }
}
