namespace Concentric.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] == "drop")
        {
            DropBenchmark.Run();
            return 0;
        }

        Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: drop");
        return 2;
    }
}
