// Game components share process-wide statics (the race manager, the selection state), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
