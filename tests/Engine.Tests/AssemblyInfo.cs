// Game-state tests share static recorders; run them one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
