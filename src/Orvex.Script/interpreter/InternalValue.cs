namespace Orvex.Runtime;

/// <summary>
/// The heap cell of a captured variable. Frames and function objects hold references to cells, never
/// copies, so every holder sees every write.
/// </summary>
public sealed class InternalValue
{
    public ScriptValue value;
}
