namespace Concentric.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Concentric");
        return 0;
    }
}
