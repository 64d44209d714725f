namespace Orvex.Library;

/// <summary>The type library's loader. It publishes nothing: there is no global "type".</summary>
public static class LibraryType
{
    public static void Load(Script script)
    {
    }
}
