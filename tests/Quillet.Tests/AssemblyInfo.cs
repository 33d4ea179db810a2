// The engine is one per process, so tests that drive it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
