// Each test makes its own runtime, which owns the engine's services: classes run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
