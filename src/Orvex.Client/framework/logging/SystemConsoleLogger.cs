/// <summary>Writes to the process's standard output, errors to standard error.</summary>
public class SystemConsoleLogger : ILogger
{
    public void debug(string message) => Console.Out.WriteLine(message);

    public void info(string message) => Console.Out.WriteLine(message);

    public void warn(string message) => Console.Out.WriteLine(message);

    public void error(string message) => Console.Error.WriteLine(message);
}
