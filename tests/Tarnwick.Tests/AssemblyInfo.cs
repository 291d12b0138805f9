// Hosts are current per thread and toolkit answers arrive from worker threads; keep the tests one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
