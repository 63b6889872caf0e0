
// The game keeps class-level state (as its components share it), so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
