// One real window per process: these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
