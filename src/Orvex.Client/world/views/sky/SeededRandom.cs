using Platform;

/// <summary>
/// The sky builders' way of drawing random numbers: the shared generator's state is saved, the
/// generator is seeded, and the saved state is put back on dispose, so the same seed always gives the
/// same data and building never changes the sequence the rest of the client sees.
/// </summary>
internal readonly struct SeededRandom : IDisposable
{
    private readonly RandomState m_Saved;

    public SeededRandom(int seed)
    {
        m_Saved = GlobalRandom.State;
        GlobalRandom.InitState(seed);
    }

    public void Dispose() => GlobalRandom.State = m_Saved;

    /// <summary>Where <paramref name="value"/> lies between the extremes; 0 when they are equal (one star, one vertex).</summary>
    public static float Normalise(float value, float min, float max) => max > min ? (value - min) / (max - min) : 0f;
}
