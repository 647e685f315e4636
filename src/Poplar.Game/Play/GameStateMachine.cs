using Poplar.Engine.Scene;

namespace Poplar.Game.Play;

/// <summary>A component that can sit in the scene and does nothing.</summary>
public sealed class GameStateMachine : Component
{
}
