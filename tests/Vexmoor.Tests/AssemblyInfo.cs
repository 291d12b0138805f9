// Each test drives its own host on its own thread-bound context, and the game's managers live in that
// context, so test classes run in parallel. The classes that measure the whole process or per-frame
// allocations, wait on a real server within wall-clock limits, start processes or X servers, or take over
// the console are in the Sequential collection, which runs alone afterwards (see Sequential.cs).
// Four at a time: the game hosts are busy loops, and the suite shares the machine with other work.
[assembly: Xunit.CollectionBehavior(MaxParallelThreads = 4)]
