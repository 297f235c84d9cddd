// The window tests share one virtual display per test and start real processes: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
