using Poplar.Cli;

namespace Poplar;

public static class Program
{
    public static int Main(string[] args) => PoplarCommandLine.Run(args, new Terminal(Console.Out, Console.Error));
}
