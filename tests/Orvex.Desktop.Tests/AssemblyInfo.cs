// One window per process, and the layer's world is process-wide: these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
