namespace Poplar.Game.Tests;

/// <summary>
/// Test classes that read or write the game's static state (the level settings, the play
/// controller's shared members, ...) join this collection so that they never run in parallel.
/// </summary>
[CollectionDefinition("Static game state", DisableParallelization = true)]
public sealed class StaticStateCollection
{
}
