namespace Orvex.Library;

/// <summary>The type library's loader. It publishes nothing: there is no global "type".</summary>
public static class LibraryType
{
    // Every library loader takes the engine; this one has nothing to register in it.
    public static void Load(Script script)
    {
    }
}
