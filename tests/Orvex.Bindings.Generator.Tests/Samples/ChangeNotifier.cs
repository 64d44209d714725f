namespace Orvex.Bindings.Tests.Samples;

/// <summary>Stands for a change notifier of a boolean.</summary>
public sealed class ChangeNotifier
{
    public bool Value;
}
