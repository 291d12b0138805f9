// Hosts are current per thread, the stand-ins finish on worker threads and some tests check real-time delays;
// keep the tests one after another. The project takes a few seconds, within the game tests' run.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
