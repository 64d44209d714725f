namespace Orvex.Client.Tests.World;

// MapWay's flood keeps its visited marks and queue in statics shared by all maps (main thread only),
// so tests that flood must not run side by side.
[CollectionDefinition("Map", DisableParallelization = true)]
public sealed class MapCollection;
