// The engine keeps process-wide state (the active scene, time, input, preferences, the random generator).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
