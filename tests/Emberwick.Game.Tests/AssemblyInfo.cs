// The engine keeps process-wide state (the active scene, time, input, preferences, the random generator).
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Every test starts in the default language, whatever the test before it switched to.
[assembly: ChineseByDefault]
