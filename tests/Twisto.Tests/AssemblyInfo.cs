// Each test runs its own engines, so test classes run side by side; the window tests share one
// process-wide graphics context and take turns (see WindowCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = -1)]
