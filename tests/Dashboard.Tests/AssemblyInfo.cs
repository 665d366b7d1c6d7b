// One browser at a time: the pages are quick, and parallel Chromiums only fight for the machine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
