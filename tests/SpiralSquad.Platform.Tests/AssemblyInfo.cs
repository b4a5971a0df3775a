// Scenes are process-wide (one current scene, static singletons), so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
