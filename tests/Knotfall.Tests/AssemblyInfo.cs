// Most of these tests share the engine's process-wide state (the current engine, its singletons and
// static events), so they run one at a time, all in the assembly's one collection. A class that only
// starts other processes (the game in a window, the release archives' build) and touches none of that
// state names a collection of its own (Kit/Apart.cs): it then runs beside the others. A collection
// keeps its thread until its last test ends, and all but the main one spend it waiting on processes,
// so the thread count is not bounded: a collection that waited for a thread would start late and end
// late (the release archives' build, the last of the hint-following shards).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
[assembly: Xunit.v3.Parallelization(MaxThreads = -1)]
