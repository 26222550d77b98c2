// Game state is process-wide (the game's singletons); its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
