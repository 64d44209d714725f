namespace Orvex;

/// <summary>The engine version; scripts reach it through the global "_VERSION".</summary>
public static class Version
{
    public const string version = "2.7.0";
    public const string date = "2023-12-07";
}
