namespace Orvex.Bench;

/// <summary>The host type the bindings benchmark calls, through its generated wrapper and through reflection.</summary>
public sealed class BindingTarget
{
    public double Add(double a, double b) => a + b;
}
