// Test classes run in parallel. Those that use the process-wide state (the current scene, the clock, the storage
// folder, the player state, the log's listeners) are in a collection marked DisableParallelization, which runs
// alone once the parallel ones are done.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
