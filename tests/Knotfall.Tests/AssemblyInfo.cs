// The tests share the engine's process-wide state (the current engine, its singletons and static
// events), so they run one at a time, all in one collection. A class that only starts other
// processes and touches none of that state may name a collection of its own (the release archive's
// build, half a minute of it): it then runs beside the others.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
[assembly: Xunit.v3.Parallelization(MaxThreads = 2)]
