// The layer's world (scenes, frame loop, timing) is process-wide; tests that run frames must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
