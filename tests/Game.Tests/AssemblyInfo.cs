// Hosts reset the process-wide single instances (RestoringDollState.Inst, Locking.Instance, the
// screenshot notifications) when they start, so tests that run hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
