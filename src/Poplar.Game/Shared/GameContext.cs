using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game;

/// <summary>
/// Everything one game shares across its scenes and components, owned by the runtime that runs it.
/// The managers' well-known static members (<c>mainscript.Instance</c>, <c>LevelData.mode</c>, …)
/// forward here, to the context of the runtime now running on this thread, so two games on two
/// threads never share a value and nothing of a game outlives its runtime.
/// <para>The class is split by area into partial files beside the code that owns each part.</para>
/// </summary>
public sealed partial class GameContext
{
    public GameContext(GameRuntime runtime)
    {
        Runtime = runtime;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The context of the runtime now running on this thread, made on first use.</summary>
    public static GameContext Current => For(GameRuntime.Current
        ?? throw new InvalidOperationException("No game runtime is running on this thread."));

    /// <summary>The context of a runtime, made on first use.</summary>
    public static GameContext For(GameRuntime runtime)
    {
        if (runtime.GameState is GameContext context) return context;
        context = new GameContext(runtime);
        runtime.GameState = context;
        return context;
    }

    /// <summary>
    /// A link to the one component of a kind that the game's code reaches by name (the play
    /// controller, the board builder, …), read as none once that component is destroyed: <c>?.</c>
    /// and <c>is null</c> on it then agree with the engine's rule that a destroyed object is none.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static T? LiveOrNone<T>(T? link) where T : EngineObject => link is not null && link.IsAlive ? link : null;
}
