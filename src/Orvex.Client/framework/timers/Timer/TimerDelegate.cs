namespace Orvex.Timer;

/// <summary>A timer's callback: the timer itself and its current <see cref="Timer.Args"/>.</summary>
public delegate void TimerDelegate(Timer timer, object? args);
