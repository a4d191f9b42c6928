// Every world keeps its own state, so the game's tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
