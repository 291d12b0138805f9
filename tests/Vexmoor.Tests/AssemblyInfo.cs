// Each test drives its own host on its own thread-bound context, and the managers' instances live in that
// context. Still sequential: with parallel runs the soak test (whole-process memory), the intro and online
// tests (a real server within wall-clock limits) failed, and the allocation tests measure the current thread
// against a machine that parallel runs load.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
