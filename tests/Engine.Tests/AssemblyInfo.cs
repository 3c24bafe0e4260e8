// Each test runs on its own engine, and registries live in the engine, so classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 0)]
