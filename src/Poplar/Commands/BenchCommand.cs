using Poplar.Game.Play.Bot;

namespace Poplar.Cli;

public static class BenchCommand
{
    public const string Command = "bench";

    public static CommandResult Run(string[] args) => CommandResult.BadInput(Command, "not ready");
}
