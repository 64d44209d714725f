/// <summary>
/// The default sink: the engine console. Until the engine layer's log is wired in, the engine console
/// is the process's standard output (warnings and errors go to standard error).
/// </summary>
public class ConsoleLogger : ILogger
{
    public void debug(string message) => Console.Out.WriteLine(message);

    public void info(string message) => Console.Out.WriteLine(message);

    public void warn(string message) => Console.Error.WriteLine(message);

    public void error(string message) => Console.Error.WriteLine(message);
}
