// The engine's facades (Runtime.Current, Log, Time) are process-wide, so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
