// The game keeps process-wide single instances (GameManager.Instance, isOnline); its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
