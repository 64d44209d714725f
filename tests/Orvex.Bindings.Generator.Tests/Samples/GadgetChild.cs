namespace Orvex.Bindings.Tests.Samples;

/// <summary>Served by its base type's wrapper: its own members stay out of reach of scripts.</summary>
public sealed class GadgetChild : Gadget
{
    public int Extra = 3;

    public override string Who() => "child";

    public string OwnOnly() => "own";
}
