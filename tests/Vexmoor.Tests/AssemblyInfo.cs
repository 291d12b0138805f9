// Each test drives its own host on its own thread-bound context, and the managers' instances live in that
// context. Still sequential: the allocation tests measure the current thread and the whole-run tests their
// timing, a few static scratch buffers (path arrays, no-op delegates) are still shared, and the suite has
// not yet been run often enough in parallel to call it stable.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
