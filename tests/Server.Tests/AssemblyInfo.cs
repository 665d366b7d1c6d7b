// Each test starts its own server on a free port with its own data folder (and its own PostgreSQL database):
// nothing is shared, so the test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
