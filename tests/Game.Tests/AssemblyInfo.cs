// The engine is one process-wide world: tests that drive it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
