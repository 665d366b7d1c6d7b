// Engine state is global: tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
