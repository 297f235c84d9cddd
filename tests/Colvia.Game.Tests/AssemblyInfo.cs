// Each test makes its own world, and the world is the process's current one (the game's static
// services read it), so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
