using Xunit;

// The run state and the sound manager are process-wide statics, as in the game; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
