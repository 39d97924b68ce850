// The game's class-wide events are static: tests that raise them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
