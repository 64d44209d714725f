public enum JsonType
{
    /// <summary>The general JSON library: public fields and properties, null members left out.</summary>
    LibraryJson = 0,
    /// <summary>The engine's JSON utility: public fields only, nulls written.</summary>
    EngineJson = 1,
}
