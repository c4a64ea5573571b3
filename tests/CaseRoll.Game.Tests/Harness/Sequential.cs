// The game's controllers publish themselves in static fields, one scene at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
