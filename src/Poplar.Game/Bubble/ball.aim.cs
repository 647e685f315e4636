#pragma warning disable CS8981 // the game keeps its own lower-case class names
namespace Poplar.Game.Bubble;

/// <summary>The launch event as the stand-alone catapult raises it.</summary>
public sealed partial class ball
{
    /// <summary>Announces a shot made by a catapult holder (one call per shot).</summary>
    internal static void RaiseLaunchedByCatapult() => RaiseLaunched();
}
