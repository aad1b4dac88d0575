// Managers are single instances per stage and the log is shared, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
