// The client side keeps process-wide state (the world, request numbers), so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
