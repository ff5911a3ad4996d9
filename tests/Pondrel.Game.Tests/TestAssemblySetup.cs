// Nearly every class here plays on the process-wide state (the scene, the player state, the open archives), and
// archive loads started on worker threads can outlive the test that started them, so this assembly stays serial.
// The engine, stand-in, content host and service assemblies run their classes in parallel.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
