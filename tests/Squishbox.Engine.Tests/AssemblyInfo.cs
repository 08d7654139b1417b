// The world, the journal of the probes and singletons are class-wide; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
