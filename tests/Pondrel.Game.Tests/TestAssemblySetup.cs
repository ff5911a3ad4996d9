// Classes that touch the engine's process-wide state (its scene, clocks, preferences, storage folder and log) or the
// game's services root share the serial "GameState" collection (and its two siblings); they run one at a time, after
// the plain classes, which run in parallel with one another.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
