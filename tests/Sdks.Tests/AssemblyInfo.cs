// Hosts reset process-wide state when they start, so tests that run hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
