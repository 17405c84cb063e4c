// The engine keeps static state (GameEngine.Current, static events): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
