/// <summary>
/// Plain exclusive values, not bit flags; an unassigned field reads None.
/// </summary>
public enum LoggerState
{
    None = 0,
    Init = 1,
    Destroy = 2,
}
