namespace Poplar;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Poplar");
        return 0;
    }
}
