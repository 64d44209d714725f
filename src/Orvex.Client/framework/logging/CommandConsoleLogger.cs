using System.Text;

/// <summary>
/// The sink of command-line runs: standard output and error, plus the warnings and errors kept so that
/// the command can report them at the end.
/// </summary>
public class CommandConsoleLogger : ILogger
{
    public StringBuilder WarnBuilder { get; } = new();
    public StringBuilder ErrorBuilder { get; } = new();

    public void debug(string message) => Console.Out.WriteLine(message);

    public void info(string message) => Console.Out.WriteLine(message);

    public void warn(string message)
    {
        Console.Out.WriteLine(message);
        lock (WarnBuilder)
            WarnBuilder.Append(message).Append('\n');
    }

    public void error(string message)
    {
        Console.Error.WriteLine(message);
        lock (ErrorBuilder)
            ErrorBuilder.Append(message).Append('\n');
    }
}
