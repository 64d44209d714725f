namespace Orvex.Userdata;

/// <summary>
/// When a reflected member has been used often enough to be worth compiling: once, on the use after
/// the first few, so members used once or twice never pay for a compile.
/// </summary>
internal struct CompileCountdown
{
    private const int c_CompileAfter = 4;

    private int m_Uses;

    /// <summary>True exactly once, on the first use past the first few.</summary>
    public bool Due()
    {
        if (m_Uses > c_CompileAfter || ++m_Uses <= c_CompileAfter) return false;
        m_Uses = int.MaxValue;
        return true;
    }
}
