namespace Orvex.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("orvex-client: the window host is not built yet.");
        return 1;
    }
}
