// Some of these tests swap the process-wide log sink to read what was logged, so test classes run one after
// another (each runtime itself is reached through a thread-static current one and could run beside others).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
