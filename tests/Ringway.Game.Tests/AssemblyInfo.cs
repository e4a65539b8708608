// The game's service objects are static singletons, as the game's scenes expect; tests share them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
