// The game's managers are single instances reached through statics, so game tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
