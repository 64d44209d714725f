/*
 * A reference type for StaticData, so scripts can assign null to it.
 */
namespace Orvex.Bindings.Tests.Samples;

public sealed class ActorData
{
    public int Id;
}
