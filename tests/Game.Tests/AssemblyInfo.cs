// The game runs on one engine with process-wide state (time, random draws, the hub, the active level):
// tests that step it must not interleave with tests that touch that state from other classes.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
