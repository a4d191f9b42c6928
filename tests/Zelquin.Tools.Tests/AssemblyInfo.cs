// Every world keeps its own state, so these tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
