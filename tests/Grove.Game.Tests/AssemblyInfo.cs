// The game's managers are singletons held in static fields: tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
