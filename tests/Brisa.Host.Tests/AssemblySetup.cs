// Host services are process-wide by design (class-wide instances, the asset manager's job lists, the
// log stream), so the host tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
