// The world and the game's class-level state are shared by everything in a process,
// so the tests of one assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
