using BenchmarkDotNet.Running;

namespace Orvex.Bench;

public static class Program
{
    // `dotnet run -c Release --project bench/Orvex.Bench -- --filter '*'` runs every benchmark;
    // a filter such as '*Interpreter*' picks one group.
    public static void Main(string[] args) =>
        InterpreterSummary.Print(BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args));
}
