// Each test drives its own host on its own thread-bound context; game singletons are per context, but
// a few tests measure whole runs, so keep them sequential for stable timing on small machines.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
