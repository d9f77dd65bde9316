// Hosts reset process-wide statics when made, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
