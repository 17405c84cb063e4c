// The game uses static events and the engine a current-engine static: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
