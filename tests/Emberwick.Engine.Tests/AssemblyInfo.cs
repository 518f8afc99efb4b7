// Tests share static state (Scene.Active, Time, Log, Physics.gravity), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
