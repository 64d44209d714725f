namespace Orvex;

/// <summary>Makes typed host callbacks over script functions.</summary>
public interface IOrvexDelegateFactory
{
    /// <summary>A new delegate of exactly <paramref name="delegateType"/> that calls <paramref name="scriptObject"/>.</summary>
    Delegate CreateDelegate(System.Type delegateType, ScriptObject scriptObject);
}
