namespace Poplar;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && Commands.IsCommand(args[0])) return Commands.Run(args);
        bool bare = args.Length > 0 && args[0] == BareWindowCommand;
        var options = DesktopOptions.Parse(bare ? args[1..] : args, out var error);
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
        if (bare)
        {
            var bareOptions = new Poplar.Engine.Raylib.BareWindowOptions(options.WindowWidth, options.WindowHeight,
                options.Frames, options.Seconds, options.VSync);
            return Poplar.Engine.Raylib.BareWindow.Run(bareOptions, StartupPhases.SinceProcessStart, Console.Error);
        }
        return DesktopHost.Run(options);
    }

    /// <summary>
    /// "bare-window": a Raylib window drawing a few quads and nothing of the game, with the window's
    /// size, --frames, --seconds and --no-vsync; "bench --window" measures the game against it.
    /// </summary>
    public const string BareWindowCommand = "bare-window";
}
