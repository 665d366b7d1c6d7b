// Each test starts its own server; keep them one at a time like every other test assembly.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
