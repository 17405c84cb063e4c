// The engine keeps static state (GameEngine.Current, static events): tests run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
