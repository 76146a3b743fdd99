// One engine runs per process (the scene, the clock and the application state are process-wide),
// so tests that start a host must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
