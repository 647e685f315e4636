using Poplar.Game.Play.Bot;

namespace Poplar.Cli;

public static class ValidateCommand
{
    public const string Command = "validate";

    public static CommandResult Run(string[] args) => CommandResult.BadInput(Command, "not ready");
}
