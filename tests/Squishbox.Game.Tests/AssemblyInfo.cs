// Tests share the class-wide current world and the engine's static factories.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
