// Hosts are current per thread and the stand-ins finish on worker threads; keep the tests one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
