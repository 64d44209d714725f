namespace Orvex.Client.Tests.Framework;

// Tests that change process-wide state (the facade's sink, the clock, data folders, the tables'
// translation map) must not overlap.
[CollectionDefinition("Statics", DisableParallelization = true)]
public sealed class StaticsCollection;
