// The engine loop is reached through a static current runtime, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
