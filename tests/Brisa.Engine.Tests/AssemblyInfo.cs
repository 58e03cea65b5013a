// The log stream is process-wide, so tests that read it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
