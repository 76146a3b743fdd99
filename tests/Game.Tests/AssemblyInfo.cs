// The game's managers are process-wide single instances and one engine runs per process,
// so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
