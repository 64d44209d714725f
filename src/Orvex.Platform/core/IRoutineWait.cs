namespace Platform;

/// <summary>Something a routine can yield to wait on, checked once per frame from the next one (web requests, tweens).</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
