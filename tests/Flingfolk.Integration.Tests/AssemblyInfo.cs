// These runs share the game's statics (in-process command lines) and the machine (child processes, the display).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
