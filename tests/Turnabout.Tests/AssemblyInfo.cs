// The engine's current runtime and the game's single-instance statics are process-wide,
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
