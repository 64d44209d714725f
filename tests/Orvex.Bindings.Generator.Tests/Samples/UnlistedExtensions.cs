namespace Orvex.Bindings.Tests.Samples;

/// <summary>Not on the extension list: its methods never reach a wrapped type, only types served by reflection.</summary>
public static class UnlistedExtensions
{
    public static string Shout(this Gadget gadget) => "GADGET";
}
