// The engine keeps process-wide state (time, input, services, the current world), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
