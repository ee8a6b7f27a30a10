// The developer aids' switches (offers placing themselves) are static and the drivers differ on
// them: the whole-game runs in this assembly take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
