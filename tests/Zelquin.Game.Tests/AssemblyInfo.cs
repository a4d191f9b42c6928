// The game keeps run state in static fields (the run flags, the per-scene instances), as its components expect;
// tests that run worlds therefore take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
