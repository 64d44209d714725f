/*
 * Pairs a failure code with its text for the delegates' error callbacks.
 */
namespace halvora;

/// <summary>An SDK failure: its code and message.</summary>
public sealed class HXError
{
    public int Code;
    public string Message = "";

    public HXError()
    {
    }

    public HXError(int code, string message)
    {
        Code = code;
        // Null becomes empty text, matching what the parameterless constructor leaves.
        Message = message ?? "";
    }

    public override string ToString() => "HXError(" + Code + ", " + Message + ")";
}
