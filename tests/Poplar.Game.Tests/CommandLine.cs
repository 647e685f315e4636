using Poplar.Cli;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests;

/// <summary>The headless commands as the executable runs them: its command line, in process, with the output caught.</summary>
internal static class CommandLine
{
    public static CommandResult Sim(params string[] args) => PoplarCommandLine.Capture(["sim", .. args]);

    public static CommandResult Play(params string[] args) => PoplarCommandLine.Capture(["play", .. args]);
}
