// A bot's game runs on the game's process-wide manager statics, so one world at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
