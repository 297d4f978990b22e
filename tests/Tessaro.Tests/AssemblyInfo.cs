// The game keeps one runtime per process, as it does on a device; tests therefore run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
