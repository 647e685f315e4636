/*
 * Tells headless subcommands from other arguments by exact name and forwards the whole argument
 * array to Cli.HeadlessCommands.
 */
namespace Poplar;

/// <summary>The headless subcommands (simulation, level validation, benchmarks).</summary>
public static class Commands
{
    public static readonly string[] Names = ["sim", "validate", "bench", "play", Poplar.Game.Ads.SampleFeed.Command];

    /// <summary>
    /// Case-sensitive: "sim" matches, "Sim" does not.
    /// </summary>
    public static bool IsCommand(string arg) => Array.IndexOf(Names, arg) >= 0;

    public static int Run(string[] args) => Cli.HeadlessCommands.Run(args);
}
