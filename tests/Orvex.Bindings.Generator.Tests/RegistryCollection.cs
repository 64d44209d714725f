namespace Orvex.Bindings.Tests;

/// <summary>Tests that register wrappers or extension classes in the process-wide registry run one at a time.</summary>
[CollectionDefinition("Registry", DisableParallelization = true)]
public sealed class RegistryCollection;
