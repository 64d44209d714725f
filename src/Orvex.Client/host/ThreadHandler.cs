/// <summary>The work a <see cref="ThreadPool"/> thread runs.</summary>
public delegate void ThreadHandler();
