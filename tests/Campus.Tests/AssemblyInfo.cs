// The executable's tests start game processes and share the console; one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
