// Hosts reset the process-wide single instances when they start (the grown-up gate, the game's
// controllers, the stand-in settings), so tests that run hosts must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
