// One after another: several classes share static recorders (Recorder.Calls, ContactProbe.Journal), the store
// tests set a process-wide write hook (AtomicFile.AfterTempWritten), and StaticWarmupTests runs every static
// constructor of this assembly. Parallel runs would not shorten the suite either: this project finishes well
// within the game tests' run, which the solution's test command runs at the same time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
