namespace Orvex;

/// <summary>The one error type of the script engine and the bridge.</summary>
public class ExecutionException : Exception
{
    // Writable on purpose: each script frame the error leaves puts its position in front of the
    // text in place, so one error object carries the whole decorated text on.
    public string message;

    public ExecutionException(string message) : base(message) => this.message = message;

    public ExecutionException(string message, Exception innerException) : base(message, innerException) =>
        this.message = message;

    public override string Message => message;
}
