namespace Orvex.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("orvex: no commands yet.");
        return 1;
    }
}
