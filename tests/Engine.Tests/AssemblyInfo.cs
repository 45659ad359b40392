// Engine and game state is process-wide (time, the scene, static registries), so tests of one
// assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
