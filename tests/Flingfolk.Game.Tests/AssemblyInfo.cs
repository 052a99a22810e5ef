// The game keeps its registries and events in statics, so two tests running at once would see each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
