// The engine is single-threaded by design: the argument buffer and the host type registry are
// process-wide and unguarded, so tests of this assembly must never run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
