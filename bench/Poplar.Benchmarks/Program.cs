/*
 * Runs the benchmark named by the first argument and exits with 0; a missing or unknown name
 * prints the usage and exits with 2.
 */
using Poplar.Engine.Diagnostics;

namespace Poplar.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "";
        switch (what)
        {
            case "physics":
                Console.WriteLine(PhysicsBench.Run().Format());
                return 0;
            default:
                Console.Error.WriteLine("usage: Poplar.Benchmarks physics");
                return 2;
        }
    }
}
