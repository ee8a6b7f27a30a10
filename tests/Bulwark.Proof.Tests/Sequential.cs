// The whole-game runs are heavy and the crash campaign times its kills by the wall clock: the runs
// in this assembly take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
