// Hosts are current per thread and toolkit answers arrive from worker threads; keep the tests one after another.
// The project finishes within the game tests' run, which the solution's test command runs at the same time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
