using Poplar.Game.Play.Bot;

namespace Poplar.Cli;

/// <summary>
/// The headless commands of the executable: "sim" plays one level from scripted shots or by the bot,
/// "validate" lets the bot play every shipped level, "bench" measures the game's speed. None of them
/// opens a window or a sound device.
/// </summary>
public static class HeadlessCommands
{
    public static int Run(string[] args)
    {
        var rest = args.Skip(1).ToArray();
        CommandResult result;
        try
        {
            result = args[0] switch
            {
                SimRunner.Command => SimRunner.Run(rest),
                ValidateCommand.Command => ValidateCommand.Run(rest),
                BenchCommand.Command => BenchCommand.Run(rest),
                Poplar.Game.Play.Driver.PlayRunner.Command => Poplar.Game.Play.Driver.PlayRunner.Run(rest),
                Poplar.Game.Ads.SampleFeed.Command => Poplar.Game.Ads.SampleFeed.Run(rest),
                _ => CommandResult.BadInput(args[0], "unknown command"),
            };
        }
        catch (Exception e)
        {
            // A fault of the game or the tools, not of the input: one line, and a distinct exit code.
            Console.Error.WriteLine($"poplar {args[0]}: internal error: {e.GetType().Name}: {e.Message}");
            return 1;
        }
        Console.Out.Write(result.Output);
        Console.Out.Flush();
        Console.Error.Write(result.Error);
        return result.ExitCode;
    }
}
