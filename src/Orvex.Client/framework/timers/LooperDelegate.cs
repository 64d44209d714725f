/// <summary>A looper's callback, given the value queued with it.</summary>
public delegate void LooperDelegate(object? args);
