// The engine host is process-wide current; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
