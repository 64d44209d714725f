namespace Platform;

/// <summary>The whole state of <see cref="GlobalRandom"/>: reading it and putting it back replays the same draws.</summary>
public readonly record struct RandomState(uint X, uint Y, uint Z, uint W);
