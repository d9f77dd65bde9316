// Hosts reset process-wide state (dispatcher queue, single instances) when they start, so tests
// that run hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
