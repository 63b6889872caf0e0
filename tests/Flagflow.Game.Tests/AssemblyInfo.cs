// Each game keeps its run on its own runtime, so test classes run side by side. The few that read what belongs
// to the whole process (the log sink they swap, the size of the heap) or count every byte a frame allocates
// (which the process's shared pools and caches, warmed by whatever ran beside, can shift) join one collection
// that runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Flagflow.Game.Tests
{
    /// <summary>Tests that read the process-wide log or heap, or count allocations: nothing else runs while they do.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class ProcessWide
    {
        public const string Name = "Process-wide";
    }
}
