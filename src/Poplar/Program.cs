/*
 * Runs a command when the first argument names one; otherwise parses desktop options and returns 2
 * on a parse error, 0 after help, or the host's own result.
 */
namespace Poplar;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && Commands.IsCommand(args[0])) return Commands.Run(args);
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"poplar: {error}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return DesktopHost.Run(options);
    }
}
