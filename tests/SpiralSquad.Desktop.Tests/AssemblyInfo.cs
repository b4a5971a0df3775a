// Scenes are process-wide (one current scene, static singletons), so tests in one assembly run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
