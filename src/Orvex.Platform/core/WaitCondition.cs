namespace Platform;

/// <summary>Yielded by a routine to wait until the condition holds; it is checked once per frame from the next one.</summary>
public sealed class WaitCondition(Func<bool> condition)
{
    private readonly Func<bool> m_Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    internal bool Check()
    {
        try
        {
            return m_Condition();
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
            return true;
        }
    }
}
