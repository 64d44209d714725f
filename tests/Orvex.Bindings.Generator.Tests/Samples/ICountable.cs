/*
 * Lets an extension method reach Gadget through an interface.
 */
namespace Orvex.Bindings.Tests.Samples;

public interface ICountable
{
    int Count { get; }
}
