// Tests share static state (the active scene, time, preferences, the random generator), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
