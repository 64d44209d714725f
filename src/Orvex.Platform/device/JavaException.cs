namespace Platform.Device;

/// <summary>A failure on the Java side of the bridge (a missing class, method or field, a call that fits no signature, a released handle).</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message)
    {
    }

    public JavaException(string message, Exception inner) : base(message, inner)
    {
    }
}
