// The engine keeps a current-engine static and the game uses static events: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
