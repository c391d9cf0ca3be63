// The game's static accessors (Gameplay.i, Gameplay.CurrentLevel, ...) are process-wide, so game
// scenes are never stepped in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
