namespace Orvex.Client.Tests.Framework;

// Tests that install a sink on the process-wide facade must not overlap.
[CollectionDefinition("Log", DisableParallelization = true)]
public sealed class LogCollection;
