namespace Orvex;

/// <summary>The dispatcher of one generated member: a switch on the overload number.</summary>
public interface IOrvexFastReflectMethod
{
    /// <summary><paramref name="args"/> holds exactly the overload's parameters, already converted; ref/out results are stored back into it.</summary>
    object? Call(object? target, int methodIndex, object?[] args);
}
