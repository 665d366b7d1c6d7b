// Each class starts its own X server and game processes, so classes run side by side; the ones that steer a game
// on the real clock are in RealClockCollection and run alone afterwards.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
