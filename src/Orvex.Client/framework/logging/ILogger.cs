/// <summary>A log sink: the one place <see cref="logger"/> hands its messages to.</summary>
public interface ILogger
{
    void debug(string message);
    void info(string message);
    void warn(string message);
    void error(string message);
}
