// The facade and the consent notifications are static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
