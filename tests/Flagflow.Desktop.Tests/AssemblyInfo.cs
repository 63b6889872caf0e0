
// Engine runtimes are reached through a thread-static current one, and window runs share the display:
// test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
