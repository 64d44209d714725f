namespace Orvex.Bindings.Tests.Samples;

/// <summary>Listed as an extension class: the wrappers of the types its first parameters accept offer its methods.</summary>
public static class GadgetExtensions
{
    public static int Tripled(this Gadget gadget, int extra = 0) => gadget.Count * 3 + extra;

    // Reaches Gadget through an interface it implements.
    public static string Counted(this ICountable value) => "countable " + value.Count;

    // Closed over its constraint: offered on Gadget as Renamed(string).
    public static T Renamed<T>(this T gadget, string label) where T : Gadget
    {
        gadget.Label = label;
        return gadget;
    }

    // Its type parameter is no parameter type: left out.
    public static T? Find<T>(this Gadget gadget) where T : class => null;
}
