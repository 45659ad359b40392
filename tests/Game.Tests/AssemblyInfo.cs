// Engine and game state is process-wide (time, the scene, static registries), so tests of one
// assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// The classes and their tests run in xunit's order, or in another that KORV_TEST_ORDER_SEED asks for (SeededTestOrder).
[assembly: TestCollectionOrderer("Game.Tests.SeededCollectionOrderer", "Game.Tests")]
[assembly: TestCaseOrderer("Game.Tests.SeededCaseOrderer", "Game.Tests")]
