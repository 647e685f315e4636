using Poplar.Cli;

namespace Poplar;

public static class Program
{
    public static int Main(string[] args) => PoplarCommandLine.Run(args, new Terminal(Console.Out, Console.Error));

    /// <summary>
    /// "bare-window": a Raylib window drawing a few quads and nothing of the game, with the window's
    /// size, --frames, --seconds and --no-vsync; "bench --window" measures the game against it.
    /// </summary>
    public const string BareWindowCommand = "bare-window";
}
