// The window tests each start the executable in a process of its own, so their classes run side
// by side. Engine and game state is process-wide (time, the scene, static registries): the classes
// that run the engine in this process share the InProcess collection and so run one after another.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
// The longest classes start first (see LongestFirstCollections), so no long one ends the run alone.
[assembly: TestCollectionOrderer("Desktop.Tests.LongestFirstCollections", "Desktop.Tests")]

namespace Desktop.Tests;

[CollectionDefinition(Name)]
public sealed class InProcess
{
    public const string Name = "in-process";
}
