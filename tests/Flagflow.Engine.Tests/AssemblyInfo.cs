// Runtimes are reached through a thread-static current one and game code keeps class-level state, so test
// classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
