namespace vexmoor.Tests;

/// <summary>
/// The classes that run alone, after the parallel ones: they measure the whole process (memory) or this thread's
/// allocations per frame, which a loaded machine disturbs; wait on a real server or worker threads within
/// wall-clock limits; start the game or an X server as processes; or redirect the process's console.
/// A new class that does any of these belongs here too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Sequential
{
    public const string Name = "Sequential";
}
