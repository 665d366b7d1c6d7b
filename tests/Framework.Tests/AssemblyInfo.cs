// Each test makes its own host, and what the framework and the engine keep belongs to that host's runtime: classes
// run in parallel (the ones that weigh the process's memory run alone, see ProcessMemoryCollection).
[assembly: CollectionBehavior(DisableTestParallelization = false)]
