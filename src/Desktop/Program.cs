namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Desktop entry point: the window backend lands with the engine layer.");
        return 0;
    }
}
