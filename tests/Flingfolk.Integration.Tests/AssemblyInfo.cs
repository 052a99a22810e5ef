// These runs share the machine (child processes, signals, the display and its pointer), so they go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
